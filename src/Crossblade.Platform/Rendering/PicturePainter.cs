using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Paints pictures from a description of what lies at each point: a colour sampled on a fine grid
/// in every pixel, or a shape given by its signed distance (see <see cref="ShapeDistance"/>) blended
/// in by how much of each pixel it covers. Edges come out smooth either way.
/// </summary>
public static class PicturePainter
{
    /// <summary>Samples per pixel along each side.</summary>
    public const int Samples = 4;

    /// <summary>
    /// Fills a new picture from <paramref name="shade"/>, given points in picture heights from the
    /// top-left corner (y down). Every pixel averages <see cref="Samples"/> × <see cref="Samples"/>
    /// samples, and transparent pixels next to a shape take its colour, so that a window's bilinear
    /// filtering does not draw a dark fringe around it when the picture is scaled.
    /// </summary>
    public static Picture Sampled(string name, int width, int height, Func<Vector2, Color> shade)
    {
        var picture = new Picture(name, width, height);
        const float weight = 1f / (Samples * Samples);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Summed with colour weighted by alpha, so that the clear samples outside a shape
                // thin its edge without darkening it.
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = shade(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples) / height);
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }
                sum *= weight;
                picture.SetPixel(x, y, sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear);
            }
        }
        BleedIntoClear(picture);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// Fills a new picture from <paramref name="colourAt"/>, given fractions of the width (u, from the
    /// left) and of the height (v, from the top). A pixel whose four corners have one colour takes it;
    /// only a pixel on an edge averages <see cref="Samples"/> × <see cref="Samples"/> samples, which is
    /// quick for pictures made of a few flat areas.
    /// </summary>
    public static Picture SampledAtEdges(string name, int width, int height, Func<float, float, Color> colourAt)
    {
        var picture = new Picture(name, width, height);
        const float weight = 1f / (Samples * Samples);
        var corners = new Color[(width + 1) * (height + 1)];
        for (int y = 0; y <= height; y++)
            for (int x = 0; x <= width; x++)
                corners[y * (width + 1) + x] = colourAt((float)x / width, (float)y / height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c00 = corners[y * (width + 1) + x];
                if (c00 == corners[y * (width + 1) + x + 1] && c00 == corners[(y + 1) * (width + 1) + x] && c00 == corners[(y + 1) * (width + 1) + x + 1])
                {
                    picture.SetPixel(x, y, c00);
                    continue;
                }
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    float v = (y + (sy + 0.5f) / Samples) / height;
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / width;
                        var c = colourAt(u, v);
                        sum += new Vector4(c.R, c.G, c.B, c.A);
                    }
                }
                sum *= weight;
                picture.SetPixel(x, y, new Color(sum.X, sum.Y, sum.Z, sum.W));
            }
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// Blends <paramref name="color"/> (made opaque) over the pixels of a box by the coverage of a
    /// signed distance; the box and the distance are in fractions of the picture's width and height.
    /// </summary>
    public static void BlendShape(Picture picture, Vector2 min, Vector2 max, Func<float, float, float> distance, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * picture.Width));
        int x1 = Math.Min(picture.Width - 1, (int)MathF.Ceiling(max.X * picture.Width));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * picture.Height));
        int y1 = Math.Min(picture.Height - 1, (int)MathF.Ceiling(max.Y * picture.Height));
        float pixel = 1f / picture.Width;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = distance((x + 0.5f) / picture.Width, (y + 0.5f) / picture.Height);
                float coverage = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (coverage <= 0f) continue;
                picture.SetPixel(x, y, Color.Lerp(picture.GetPixel(x, y), color with { A = 1f }, coverage));
            }
        }
    }

    /// <summary>
    /// Gives each fully transparent pixel beside a shape the average colour of its visible neighbours
    /// (alpha stays 0). Bilinear filtering blends a texel with its neighbours' colours; left black,
    /// they would show as a dark fringe round every scaled shape.
    /// </summary>
    private static void BleedIntoClear(Picture picture)
    {
        var pixels = picture.Pixels;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (pixels[(y * picture.Width + x) * 4 + 3] != 0) continue;
                float r = 0f, g = 0f, b = 0f;
                int count = 0;
                for (int ny = Math.Max(0, y - 1); ny <= Math.Min(picture.Height - 1, y + 1); ny++)
                {
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(picture.Width - 1, x + 1); nx++)
                    {
                        // Pixels bled into earlier in this pass still have alpha 0, so they are never used as a source.
                        int i = (ny * picture.Width + nx) * 4;
                        if (pixels[i + 3] == 0) continue;
                        r += pixels[i];
                        g += pixels[i + 1];
                        b += pixels[i + 2];
                        count++;
                    }
                }
                picture.SetPixel(x, y, count == 0 ? Color.White with { A = 0f } : new Color(r / (255f * count), g / (255f * count), b / (255f * count), 0f));
            }
        }
    }

    /// <summary>
    /// A repeatable number in 0..1 for a cell of a grid and a seed: the same cell and seed always
    /// give the same number, in every process, so scattered details land where they did last time.
    /// </summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>
    /// Smooth value noise in 0..1 that repeats every <paramref name="period"/> grid cells in both
    /// directions, so a picture painted with it tiles without a seam.
    /// </summary>
    public static float TilingNoise(float x, float y, int period, int seed)
    {
        period = Math.Max(period, 1);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int ax = Wrap(x0, period), bx = Wrap(x0 + 1, period), ay = Wrap(y0, period), by = Wrap(y0 + 1, period);
        float top = Lerp(Hash(ax, ay, seed), Hash(bx, ay, seed), fx);
        float bottom = Lerp(Hash(ax, by, seed), Hash(bx, by, seed), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>
    /// Layers of <see cref="TilingNoise"/>, each twice as fine and half as strong, still repeating
    /// every <paramref name="period"/> cells of the coarsest layer; 0..1.
    /// </summary>
    public static float TilingFractal(float x, float y, int period, int layers, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int i = 0; i < layers; i++)
        {
            sum += TilingNoise(x, y, period, seed + i * 101) * weight;
            total += weight;
            x *= 2f;
            y *= 2f;
            period *= 2;
            weight *= 0.5f;
        }
        return total > 0f ? sum / total : 0f;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
