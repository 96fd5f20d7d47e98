/*
 * Checks the PNG writer with a small reader of its own, so that a mistake in the writer is not
 * repeated in the check. ReadChunks walks the bytes and verifies each chunk's checksum with
 * SlowCrc, and the tests then look at the chunks' contents. One test compares size and pixels in
 * memory, another covers writing to a path on disk, and Crc32 is also tested directly against
 * known values.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Crossblade.Difficulty.Tests;

/// <summary>The chart's PNG: read back chunk by chunk, its checksums recomputed and its pixels inflated.</summary>
public class PngWriterTests
{
    // CRC-32 bit by bit, straight from its definition (the reflected polynomial 0xEDB88320), to check the table-driven one.
    private static uint SlowCrc(ReadOnlySpan<byte> data)
    {
        // The register starts as all ones and is inverted at the end, so empty input gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            // Bits leave at the low end, and the polynomial is mixed in only when the bit shifted
            // out was 1.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private sealed record Chunk(string Type, byte[] Data);

    private static List<Chunk> ReadChunks(byte[] png)
    {
        // The fixed eight-byte PNG signature comes first, so the chunks begin at offset 8.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<Chunk>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            // The checksum covers the type and the data but not the length field, hence 4 + length
            // bytes starting at the type.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.True(SlowCrc(typeAndData) == stored, $"chunk {type} has a wrong CRC");
            chunks.Add(new Chunk(type, png.AsSpan(at + 8, length).ToArray()));
            // Length, type and checksum take 4 bytes each around the data, so an empty IEND chunk
            // moves on by 12.
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        return chunks;
    }

    [Fact]
    public void The_checksum_is_the_standard_crc32()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0xAE426082u, Crc32.Compute("IEND"u8)); // every PNG ends with these bytes
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(300, 200)]
    public void A_picture_reads_back_as_a_valid_png_with_its_own_size_and_pixels(int width, int height)
    {
        // The sizes run from a single pixel to 300 by 200, where the pattern's byte casts wrap
        // around; that is harmless, as the canvas itself is what the file is compared with.
        var canvas = new Canvas(width, height, new Rgb(250, 240, 230));
        // A pattern that differs pixel by pixel, so a swapped channel, row or column shows.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                canvas.Set(x, y, new Rgb((byte)(x * 7 + y), (byte)(y * 13), (byte)(x ^ y)));
        using var stream = new MemoryStream();
        PngWriter.Write(stream, canvas);

        var chunks = ReadChunks(stream.ToArray());
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(13, header.Length);
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits per channel, colour type 2 (RGB without alpha), then the standard compression
        // and filter methods and no interlacing.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);
        Assert.Empty(chunks[2].Data);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row is one filter byte followed by three bytes per pixel: 7 by 3 pixels give 22
        // bytes a row and 66 in all.
        int stride = 1 + width * 3;
        Assert.Equal(stride * height, raw.Length);
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, raw[y * stride]); // each row unfiltered
            Assert.True(raw.AsSpan(y * stride + 1, width * 3).SequenceEqual(canvas.Pixels.AsSpan(y * width * 3, width * 3)), $"row {y} differs");
        }
    }

    [Fact]
    public void Writing_to_a_file_makes_its_folder_replaces_an_old_chart_whole_and_leaves_no_temporary_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "png-writer-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "deeper", "chart.png");
            PngWriter.Write(path, new Canvas(40, 30, new Rgb(1, 2, 3)));
            long first = new FileInfo(path).Length;
            // The second picture is smaller on purpose: bytes left over from the first would
            // follow IEND and make ReadChunks fail.
            PngWriter.Write(path, new Canvas(4, 3, new Rgb(9, 9, 9)));
            var chunks = ReadChunks(File.ReadAllBytes(path));
            Assert.Equal(4, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
            Assert.NotEqual(first, new FileInfo(path).Length);
            // The folder must hold the chart alone, which also catches a temporary file left
            // beside it.
            Assert.Equal(new[] { "chart.png" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
