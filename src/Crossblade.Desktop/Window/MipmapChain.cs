namespace Crossblade.Desktop.Window;

/// <summary>
/// A picture's smaller copies made on the CPU, each level the 2x2 average of the one above, down to
/// one pixel, all levels one after another as a texture upload takes them. The software renderer's
/// own mipmap generation draws with shaders it first compiles, which cost about 80 ms at the first
/// use; this costs a few milliseconds and can run on any thread.
/// </summary>
internal static class MipmapChain
{
    /// <summary>How many levels a picture of this size has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The picture (rows of <paramref name="width"/> pixels of <paramref name="channels"/> bytes)
    /// followed by each smaller level. The game's tiled pictures and the font atlas are powers of
    /// two; a side of one pixel is averaged with itself, and an odd side's last row or column is
    /// left out of the level below, as an exact halving would.
    /// </summary>
    public static byte[] Make(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1 || pixels.Length < width * height * channels)
            throw new ArgumentException("The pixels do not fill the picture's size.", nameof(pixels));
        long total = 0;
        for (int w = width, h = height, level = 0; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, fromWidth = width, fromHeight = height;
        int to = width * height * channels;
        while (fromWidth > 1 || fromHeight > 1)
        {
            int w = Math.Max(1, fromWidth / 2), h = Math.Max(1, fromHeight / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, fromHeight - 1), y1 = Math.Min(2 * y + 1, fromHeight - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, fromWidth - 1), x1 = Math.Min(2 * x + 1, fromWidth - 1);
                    int a = from + (y0 * fromWidth + x0) * channels, b = from + (y0 * fromWidth + x1) * channels;
                    int c = from + (y1 * fromWidth + x0) * channels, d = from + (y1 * fromWidth + x1) * channels;
                    int o = to + (y * w + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += w * h * channels;
            fromWidth = w;
            fromHeight = h;
        }
        return chain;
    }
}
