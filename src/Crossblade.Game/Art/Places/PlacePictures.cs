using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using P = Crossblade.Platform.Rendering.PicturePainter;

namespace Crossblade.Game.Art.Places;

/// <summary>
/// The painted, seamlessly repeating pictures of a place: its ground, its road (across the road's
/// width from edge to edge, repeating along it) and its water. Each is painted once per process and
/// shared by every level of that place.
/// </summary>
public static class PlacePictures
{
    /// <summary>Pixels along each side of every picture.</summary>
    public const int Size = 256;

    /// <summary>How many metres of ground one copy of the ground picture covers.</summary>
    public const float GroundTile = 6f;

    /// <summary>How many metres of road, along it, one copy of the road picture covers.</summary>
    public const float RoadTile = 7f;

    /// <summary>How many metres of water one copy of the ripples covers.</summary>
    public const float WaterTile = 8f;

    private static readonly object s_lock = new();
    private static readonly Dictionary<(string, string), Lazy<Picture>> s_made = new();

    public static Picture Ground(PlaceLook look) => Made(look, "Ground", () => PaintGround(look));

    public static Picture Road(PlaceLook look) => Made(look, "Road", () => PaintRoad(look));

    public static Picture Water(PlaceLook look) => Made(look, "Water", () => PaintWater(look));

    // Each picture is painted once, by whoever asks first (the others wait for that one alone), so
    // a host may paint a place's pictures at once on spare cores.
    private static Picture Made(PlaceLook look, string what, Func<Picture> paint)
    {
        Lazy<Picture>? picture;
        lock (s_lock)
        {
            if (!s_made.TryGetValue((look.Name, what), out picture))
                s_made[(look.Name, what)] = picture = new Lazy<Picture>(paint);
        }
        return picture.Value;
    }

    private static Picture Paint(string name, Func<float, float, int, int, Color> colourAt)
    {
        var picture = new Picture(name, Size, Size) { Repeats = true };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                picture.SetPixel(x, y, colourAt((x + 0.5f) / Size, (y + 0.5f) / Size, x, y));
        picture.MarkChanged();
        return picture;
    }

    // ---------------------------------------------------------------- ground

    private static Picture PaintGround(PlaceLook look) => Paint($"{look.Name} ground", (u, v, x, y) =>
    {
        int seed = look.Seed;
        float patches = P.TilingFractal(u * 6f, v * 6f, 6, 4, seed);
        var c = Color.Lerp(look.GroundShade, look.GroundColor, Smooth(0.3f, 0.7f, patches));
        // Fine grain: single pixels a little lighter or darker.
        float grain = (P.Hash(x, y, seed + 7) - 0.5f) * 0.08f;
        switch (look.Ground)
        {
            case GroundPattern.Grass:
                c = Brighten(c, grain + (P.TilingNoise(u * 64f, v * 16f, 64, seed + 3) - 0.5f) * 0.1f);
                c = Scatter(c, u, v, 24, seed + 5, 0.06f, 0.012f, look.GroundDetail);
                break;
            case GroundPattern.Rock:
            {
                float bands = MathF.Sin((v * 5f + patches * 1.6f) * MathF.Tau) * 0.5f + 0.5f;
                c = Color.Lerp(c, look.GroundShade, bands * 0.35f);
                float crack = MathF.Abs(P.TilingFractal(u * 4f, v * 4f, 4, 3, seed + 9) - 0.5f);
                if (crack < 0.012f) c = Color.Lerp(c, Darken(look.GroundShade, 0.35f), 0.7f);
                c = Brighten(c, grain);
                c = Scatter(c, u, v, 20, seed + 11, 0.2f, 0.018f, look.GroundDetail);
                break;
            }
            case GroundPattern.Snow:
            {
                // Drifts: soft ridges lit on one side, shaded on the other.
                float drift = P.TilingFractal(u * 3f, v * 3f, 3, 3, seed + 13);
                float slope = P.TilingFractal(u * 3f + 0.04f, v * 3f, 3, 3, seed + 13) - drift;
                c = Color.Lerp(look.GroundColor, look.GroundShade, Math.Clamp(0.12f - slope * 10f + (0.5f - drift) * 0.3f, 0f, 0.55f));
                c = Brighten(c, grain * 0.4f);
                if (P.Hash(x, y, seed + 17) > 0.996f) c = look.GroundDetail;
                break;
            }
            case GroundPattern.Leaves:
                c = Brighten(c, grain);
                c = Leaves(c, u, v, 20, seed + 19, 0.6f, look);
                break;
        }
        return c;
    });

    // ---------------------------------------------------------------- road

    private static Picture PaintRoad(PlaceLook look) => Paint($"{look.Name} road", (u, v, x, y) =>
    {
        int seed = look.Seed + 1000;
        float patches = P.TilingFractal(u * 4f, v * 4f, 4, 4, seed);
        float grain = (P.Hash(x, y, seed + 7) - 0.5f) * 0.08f;
        var c = Color.Lerp(look.RoadShade, look.RoadColor, Smooth(0.25f, 0.75f, patches));
        switch (look.Road)
        {
            case RoadPattern.Sand:
                c = Brighten(c, grain);
                c = Ruts(c, u, v, seed, 0.25f, 0.07f, look.RoadShade);
                c = Scatter(c, u, v, 22, seed + 5, 0.12f, 0.01f, new Color(0.62f, 0.6f, 0.56f));
                break;
            case RoadPattern.Dust:
                c = Brighten(c, grain);
                c = Ruts(c, u, v, seed, 0.5f, 0.08f, look.RoadShade);
                c = Scatter(c, u, v, 26, seed + 5, 0.2f, 0.009f, new Color(0.7f, 0.56f, 0.42f));
                break;
            case RoadPattern.PackedSnow:
            {
                // Streaks pressed along the road, then two icy ruts.
                float streak = P.TilingNoise(u * 48f, v * 3f, 48, seed + 3);
                c = Brighten(c, (streak - 0.5f) * 0.12f + grain * 0.5f);
                c = Ruts(c, u, v, seed, 0.6f, 0.08f, Color.Lerp(look.RoadShade, new Color(0.42f, 0.4f, 0.4f), 0.5f));
                break;
            }
            case RoadPattern.Dirt:
                c = Brighten(c, grain);
                c = Ruts(c, u, v, seed, 0.45f, 0.08f, look.RoadShade);
                c = Leaves(c, u, v, 18, seed + 19, 0.2f, look);
                break;
            case RoadPattern.Flagstones:
                c = Flagstones(u, v, seed, look, grain);
                break;
        }
        return Edges(c, u, v, seed, look);
    });

    /// <summary>Where the road meets the ground: a ragged border where the ground's colour takes over.</summary>
    private static Color Edges(Color road, float u, float v, int seed, PlaceLook look)
    {
        float fromEdge = MathF.Min(u, 1f - u);
        float ragged = (P.TilingFractal(v * 12f, u < 0.5f ? 0f : 5f, 12, 3, seed + 31) - 0.5f) * 0.05f;
        if (look.Road == RoadPattern.Flagstones)
        {
            // A kerb of darker stone, then the ground.
            if (fromEdge < 0.012f) return look.GroundShade;
            if (fromEdge < 0.05f) return Darken(look.RoadShade, 0.2f);
            return road;
        }
        float t = Smooth(0.02f, 0.075f, fromEdge + ragged);
        return Color.Lerp(Color.Lerp(look.GroundShade, look.GroundColor, 0.5f), road, t);
    }

    /// <summary>Two wheel tracks along the road (v), a little wavy, at a third and two thirds of the way across.</summary>
    private static Color Ruts(Color c, float u, float v, int seed, float depth, float width, Color shade)
    {
        float wave = (P.TilingNoise(v * 6f, 0.5f, 6, seed + 41) - 0.5f) * 0.03f;
        float a = MathF.Abs(u - 0.32f - wave), b = MathF.Abs(u - 0.68f - wave);
        float rut = 1f - Smooth(width * 0.35f, width * 0.5f, MathF.Min(a, b));
        return Color.Lerp(c, shade, rut * depth);
    }

    private static Color Flagstones(float u, float v, int seed, PlaceLook look, float grain)
    {
        const int rows = 8;
        // Each row of flags has its own joints, the rows laid in a running bond.
        float rowF = v * rows;
        int row = (int)MathF.Floor(rowF);
        float inRow = rowF - row;
        int across = 5 + (int)(P.Hash(row, 0, seed) * 2f);
        float shift = P.Hash(row, 1, seed);
        float col = u * across + shift;
        int stone = (int)MathF.Floor(col);
        float inCol = col - stone;
        float joint = MathF.Min(MathF.Min(inRow, 1f - inRow) * 1.6f, MathF.Min(inCol, 1f - inCol) * across / rows * 1.6f);
        float tint = P.Hash(stone, row + 17, seed);
        var c = Color.Lerp(look.RoadShade, look.RoadColor, 0.35f + tint * 0.6f);
        c = Brighten(c, grain + (P.TilingFractal(u * 8f, v * 8f, 8, 3, seed + 5) - 0.5f) * 0.14f);
        // Worn edges darken into the mortar.
        float edge = Smooth(0.0f, 0.06f, joint);
        return Color.Lerp(Darken(look.RoadShade, 0.45f), c, edge);
    }

    // ---------------------------------------------------------------- water

    private static Picture PaintWater(PlaceLook look) => Paint($"{look.Name} water", (u, v, x, y) =>
    {
        int seed = look.Seed + 2000;
        // Long soft swells, with bright crests where two sets of ripples meet.
        float swell = P.TilingFractal(u * 4f, v * 8f, 4, 3, seed);
        float ripple = P.TilingNoise(u * 16f + swell * 3f, v * 32f, 16, seed + 3);
        float crest = Smooth(0.72f, 0.9f, ripple * 0.6f + swell * 0.5f);
        float value = 0.72f + swell * 0.2f + crest * 0.25f;
        return new Color(value, value, value);
    });

    // ---------------------------------------------------------------- details

    /// <summary>Round specks (flowers, pebbles) on a grid of cells: about <paramref name="share"/> of the cells hold one.</summary>
    private static Color Scatter(Color c, float u, float v, int cells, int seed, float share, float radius, Color colour)
    {
        float cu = u * cells, cv = v * cells;
        int ix = (int)MathF.Floor(cu), iy = (int)MathF.Floor(cv);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = Wrap(ix + dx, cells), cy = Wrap(iy + dy, cells);
                if (P.Hash(cx, cy, seed) > share) continue;
                var centre = new Vector2(ix + dx + P.Hash(cx, cy, seed + 1), iy + dy + P.Hash(cx, cy, seed + 2)) / cells;
                float r = radius * (0.6f + 0.8f * P.Hash(cx, cy, seed + 3));
                float d = Vector2.Distance(new Vector2(u, v), centre);
                if (d < r)
                {
                    float shade = 0.8f + 0.2f * (1f - d / r);
                    return Color.Lerp(c, new Color(colour.R * shade, colour.G * shade, colour.B * shade), Smooth(r, r * 0.6f, d));
                }
            }
        }
        return c;
    }

    /// <summary>Fallen leaves: small turned ovals in autumn colours on a grid of cells.</summary>
    private static Color Leaves(Color c, float u, float v, int cells, int seed, float share, PlaceLook look)
    {
        float cu = u * cells, cv = v * cells;
        int ix = (int)MathF.Floor(cu), iy = (int)MathF.Floor(cv);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = Wrap(ix + dx, cells), cy = Wrap(iy + dy, cells);
                for (int k = 0; k < 2; k++)
                {
                    int s = seed + k * 50;
                    if (P.Hash(cx, cy, s) > share) continue;
                    var centre = new Vector2(ix + dx + P.Hash(cx, cy, s + 1), iy + dy + P.Hash(cx, cy, s + 2));
                    float angle = P.Hash(cx, cy, s + 3) * MathF.PI;
                    var d = new Vector2(cu, cv) - centre;
                    float along = d.X * MathF.Cos(angle) + d.Y * MathF.Sin(angle);
                    float across = -d.X * MathF.Sin(angle) + d.Y * MathF.Cos(angle);
                    float e = along * along / 0.09f + across * across / 0.025f;
                    if (e < 1f)
                    {
                        float pick = P.Hash(cx, cy, s + 4);
                        var leaf = pick < 0.4f ? look.GroundDetail : pick < 0.75f ? new Color(0.95f, 0.62f, 0.15f) : new Color(0.75f, 0.2f, 0.1f);
                        // A darker vein down the middle.
                        return MathF.Abs(across) < 0.02f ? Darken(leaf, 0.25f) : Brighten(leaf, (0.5f - e) * 0.1f);
                    }
                }
            }
        }
        return c;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Color Brighten(Color c, float amount) => new(Math.Clamp(c.R + amount, 0f, 1f), Math.Clamp(c.G + amount, 0f, 1f), Math.Clamp(c.B + amount, 0f, 1f), c.A);

    private static Color Darken(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}
