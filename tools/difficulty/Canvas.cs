namespace Crossblade.Difficulty;

/// <summary>An RGB picture in memory with the few drawing tools a chart needs: rectangles, lines, dots and text.</summary>
internal sealed class Canvas
{
    public Canvas(int width, int height, Rgb background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows top to bottom, each pixel red, green, blue.</summary>
    public byte[] Pixels { get; }

    public Rgb Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void Set(int x, int y, Rgb colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 3;
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
    }

    public void Fill(int x, int y, int width, int height, Rgb colour)
    {
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
                Set(px, py, colour);
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide, drawn as overlapping squares along its length.</summary>
    public void Line(double x0, double y0, double x1, double y1, Rgb colour, int thickness = 1)
    {
        double length = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        int steps = Math.Max(1, (int)Math.Ceiling(length * 2));
        int half = thickness / 2;
        for (int i = 0; i <= steps; i++)
        {
            double t = (double)i / steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t);
            int y = (int)Math.Round(y0 + (y1 - y0) * t);
            Fill(x - half, y - half, thickness, thickness, colour);
        }
    }

    public void Dot(double x, double y, int radius, Rgb colour)
    {
        int cx = (int)Math.Round(x), cy = (int)Math.Round(y);
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                if (dx * dx + dy * dy <= radius * radius) Set(cx + dx, cy + dy, colour);
    }

    /// <summary>Text in the chart's pixel font, its top left at (x, y), each font pixel <paramref name="scale"/> pixels square.</summary>
    public void Text(int x, int y, string text, Rgb colour, int scale = 2)
    {
        int at = x;
        foreach (char c in text)
        {
            var glyph = PixelFont.Glyph(c);
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                    if (glyph[row][col] != ' ') Fill(at + col * scale, y + row * scale, scale, scale, colour);
            at += PixelFont.Advance * scale;
        }
    }

    public static int TextWidth(string text, int scale = 2) => text.Length * PixelFont.Advance * scale;
}
