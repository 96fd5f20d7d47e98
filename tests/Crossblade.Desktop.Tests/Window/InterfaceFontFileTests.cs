/*
 * Writes small files into a temporary folder and checks what InterfaceFontFile.Problem answers for
 * each: null for a usable font, otherwise words saying what is wrong. Some of the bad fonts are
 * cut from the shipped one or have a table's tag spoiled, so the check meets one fault at a time.
 * xUnit builds the class anew for each case and disposes it afterwards, so no case sees another's
 * files.
 */
using System.Diagnostics;
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The check that a file is a font the window can load, asked without a window.</summary>
public sealed class InterfaceFontFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-font-" + Guid.NewGuid().ToString("N"));

    public InterfaceFontFileTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Reads the file again at each call, so WithoutTable can edit its array without touching
    /// another case's bytes.
    /// </summary>
    private static byte[] Shipped => File.ReadAllBytes(InterfaceFont.DefaultPath);

    /// <summary>The shipped font with one table's tag in its directory renamed, so the table is not found.</summary>
    private static byte[] WithoutTable(string tag)
    {
        var bytes = Shipped;
        // The table count is a big-endian 16-bit number: bytes 0x00 0x11 give 17.
        int tables = (bytes[4] << 8) | bytes[5];
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes, tag first, follow a 12-byte header: record 2 starts at byte 44.
            int at = 12 + 16 * i;
            // Only the last letter changes, cmap to cma_, so the file's length and the table
            // offsets stay as they were.
            if (System.Text.Encoding.ASCII.GetString(bytes, at, 4) == tag) bytes[at + 3] = (byte)'_';
        }
        return bytes;
    }

    public static TheoryData<string, Func<byte[]>, string?> Files => new()
    {
        { "the shipped typeface", () => Shipped, null },
        { "an empty file", () => Array.Empty<byte>(), "is empty" },
        { "a text file", () => "Fredoka Bold, honest"u8.ToArray(), "is not a TrueType font: its first bytes are not a font's" },
        { "the first 300 bytes of the font", () => Shipped[..300], "table runs past the end of the file" },
        { "a font collection", () => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12], "it is a font collection" },
        { "a font without its character map", () => WithoutTable("cmap"), "is not a TrueType font: it has no cmap table" },
        { "a font without outlines", () => WithoutTable("glyf"), "it has no glyf table" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_a_font_the_window_can_load_or_says_why_not(string what, Func<byte[]> content, string? expected)
    {
        string path = Path.Combine(_folder, "font.ttf");
        File.WriteAllBytes(path, content());
        string? problem = InterfaceFontFile.Problem(path);
        if (expected == null) Assert.True(problem == null, $"{what}: {problem}");
        else Assert.True(problem != null && problem.Contains(expected, StringComparison.Ordinal), $"{what}: {problem ?? "accepted"}");
    }

    [Fact]
    public void A_missing_file_a_folder_and_a_pipe_are_named_as_such_without_waiting()
    {
        Assert.StartsWith("is missing", InterfaceFontFile.Problem(Path.Combine(_folder, "none.ttf")));
        Assert.Equal("is a directory, not a file", InterfaceFontFile.Problem(_folder));
        // The pipe is made with the mkfifo command, so other systems stop after the first two
        // checks.
        if (!OperatingSystem.IsLinux()) return;
        // Opening a pipe waits for a writer: the check must not open one.
        string pipe = Path.Combine(_folder, "pipe.ttf");
        using (var mkfifo = Process.Start("mkfifo", new[] { pipe })) mkfifo.WaitForExit();
        Assert.Equal("is a named pipe (FIFO), not a regular file", InterfaceFontFile.Problem(pipe));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
