using Raylib_cs;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>A decoded screenshot: RGBA bytes, rows from the top, read with raylib's own image loader.</summary>
internal sealed class FramePixels
{
    private readonly byte[] _rgba;

    private FramePixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe FramePixels Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidOperationException($"raylib could not read '{path}'.");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImageColors(colors);
            return new FramePixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The pixel under a game screen point (origin bottom-left, y up).</summary>
    public (int R, int G, int B) AtGamePoint(float x, float y) =>
        At(Math.Clamp((int)x, 0, Width - 1), Math.Clamp(Height - 1 - (int)y, 0, Height - 1));

    /// <summary>Mean colour of a square of side 2·radius+1 around a game screen point.</summary>
    public (double R, double G, double B) MeanAround(float x, float y, int radius)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var p = AtGamePoint(x + dx, y + dy);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>The largest difference between the channels of any one pixel (0 for a fully grey picture).</summary>
    public int MaxChannelSpread() => MaxChannelSpread(0, Height);

    /// <summary>The largest channel difference in the rows from <paramref name="fromRow"/> up to (not including) <paramref name="toRow"/>, counted from the top.</summary>
    public int MaxChannelSpread(int fromRow, int toRow)
    {
        int worst = 0;
        for (int i = Math.Max(fromRow, 0) * Width * 4; i < Math.Min(toRow, Height) * Width * 4; i += 4)
        {
            int r = _rgba[i], g = _rgba[i + 1], b = _rgba[i + 2];
            worst = Math.Max(worst, Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)));
        }
        return worst;
    }

    /// <summary>The lowest alpha of any pixel (255 for a fully opaque picture).</summary>
    public int MinAlpha()
    {
        int lowest = 255;
        for (int i = 3; i < _rgba.Length; i += 4) lowest = Math.Min(lowest, _rgba[i]);
        return lowest;
    }

    public static double Brightness((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
