using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// Paints the small flag pictures shown beside opponents' names from a <see cref="FlagDescription"/>.
/// </summary>
/// <remarks>
/// <para>The authored form of a flag (the "flag" object of an entry in data/countries.json) is a
/// small description language; every part but "colors" is optional, and the parts are painted in
/// the order listed here, each over the ones before:</para>
/// <code>
/// {
///   "stripes": "horizontal" | "vertical",    // how the field's bands run (default horizontal)
///   "colors": ["#rrggbb", ...],              // the bands, from the top or from the hoist; one colour is a plain field
///   "weights": [1, 2, 1],                    // relative band widths, one per colour (default equal)
///   "saltire": { "color": "#hex", "width": 0.18 },                     // corner-to-corner diagonal cross
///   "cross": { "color": "#hex", "width": 0.2, "x": 0.5, "y": 0.5,      // x 0.36 gives a Nordic cross
///              "outline": "#hex", "outlineWidth": 0.06 },              // optional edging of both bars
///   "triangle": { "color": "#hex", "depth": 0.4 },                     // on the hoist, point at mid height
///   "canton": { "color": "#hex", "width": 0.5, "height": 0.5,          // top-left; height 1 is a hoist band
///               "emblems": [ ... ] },                                  // placed within the canton
///   "emblem": { "shape": "star", "color": "#hex", "size": 0.4, "x": 0.5, "y": 0.5 },
///   "emblems": [ { ... }, ... ]                                        // painted after "emblem", in order
/// }
/// </code>
/// <para>Emblem shapes: "circle", "ring", "star", "cross" (a plus), "diamond", "square" and
/// "crescent" (opening towards the fly). Positions are fractions of the area's width ("x", from the
/// hoist) and height ("y", from the top); a bar's width, an outline and an emblem's size are
/// fractions of the area's height, so that shapes stay round and bars stay even whatever the
/// flag's proportions. Colours are "#rrggbb" or "#rrggbbaa".</para>
/// <para>Each pixel on an edge averages a 4 × 4 grid of samples, so edges are smooth at the 48 × 32 the game shows.</para>
/// </remarks>
internal static class FlagPainter
{
    public const int DefaultWidth = 48;
    public const int DefaultHeight = 32;

    // Proportions of the emblem shapes, in units of the emblem's half-size.
    private const float RingInner = 0.6f;
    private const float CrossArm = 0.3f;
    private const float CrescentCut = 0.8f;
    private const float CrescentShift = 0.38f;
    private const float StarInner = 0.382f;

    private static readonly Vector2[] s_star = StarPoints();

    /// <summary>Paints <paramref name="flag"/> into a new picture of the given size (pixels).</summary>
    public static Picture Paint(FlagDescription flag, int width = DefaultWidth, int height = DefaultHeight, string name = "Flag")
    {
        ArgumentNullException.ThrowIfNull(flag);
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A flag needs at least one pixel across.");
        if (height <= 0) throw new ArgumentOutOfRangeException(nameof(height), height, "A flag needs at least one pixel down.");
        var edges = BandEdges(flag);
        float aspect = (float)width / height;
        return PicturePainter.SampledAtEdges(name, width, height, (u, v) => ColourAt(flag, edges, aspect, u, v));
    }

    /// <summary>The colour of the flag at (u, v): fractions of the width from the hoist and of the height from the top.</summary>
    private static Color ColourAt(FlagDescription flag, float[] edges, float aspect, float u, float v)
    {
        var colors = flag.Colors;
        var c = colors.Count == 0 ? Color.White : colors[Band(edges, flag.Stripes == FlagStripes.Horizontal ? v : u)];
        // Measured in flag heights from the top-left corner, so that shapes keep their proportions.
        var p = new Vector2(u * aspect, v);

        if (flag.Saltire is { } saltire)
        {
            float half = saltire.Width * 0.5f;
            if (DistanceToLine(p, Vector2.Zero, new Vector2(aspect, 1f)) <= half || DistanceToLine(p, new Vector2(0f, 1f), new Vector2(aspect, -1f)) <= half)
                c = saltire.Color;
        }

        if (flag.Cross is { } cross)
        {
            float dx = MathF.Abs(p.X - cross.X * aspect);
            float dy = MathF.Abs(p.Y - cross.Y);
            float half = cross.Width * 0.5f;
            if (cross.Outline is { } outline)
            {
                float edged = half + cross.OutlineWidth;
                if (dx <= edged || dy <= edged) c = outline;
            }
            if (dx <= half || dy <= half) c = cross.Color;
        }

        if (flag.Triangle is { } triangle && p.X <= triangle.Depth * aspect * (1f - 2f * MathF.Abs(p.Y - 0.5f)))
            c = triangle.Color;

        if (flag.Canton is { } canton && u <= canton.Width && v <= canton.Height)
        {
            c = canton.Color;
            c = Emblems(canton.Emblems, c, p, canton.Width * aspect, canton.Height);
        }

        return Emblems(flag.Emblems, c, p, aspect, 1f);
    }

    /// <summary>Paints the emblems of an area that starts at the flag's top-left corner and is <paramref name="w"/> by <paramref name="h"/> flag heights.</summary>
    private static Color Emblems(IReadOnlyList<FlagEmblem> emblems, Color c, Vector2 p, float w, float h)
    {
        for (int i = 0; i < emblems.Count; i++)
        {
            var e = emblems[i];
            float r = e.Size * h * 0.5f;
            if (r <= 0f) continue;
            var q = (p - new Vector2(e.X * w, e.Y * h)) / r;
            if (Inside(e.Shape, q)) c = e.Color;
        }
        return c;
    }

    /// <summary>Whether <paramref name="q"/>, in units of the emblem's half-size from its centre (y down), is inside the shape.</summary>
    private static bool Inside(FlagEmblemShape shape, Vector2 q)
    {
        float ax = MathF.Abs(q.X), ay = MathF.Abs(q.Y);
        return shape switch
        {
            FlagEmblemShape.Circle => q.LengthSquared() <= 1f,
            FlagEmblemShape.Ring => q.LengthSquared() <= 1f && q.LengthSquared() >= RingInner * RingInner,
            FlagEmblemShape.Square => ax <= 1f && ay <= 1f,
            FlagEmblemShape.Diamond => ax + ay <= 1f,
            FlagEmblemShape.Cross => (ax <= CrossArm && ay <= 1f) || (ay <= CrossArm && ax <= 1f),
            FlagEmblemShape.Crescent => q.LengthSquared() <= 1f && (q - new Vector2(CrescentShift, 0f)).LengthSquared() > CrescentCut * CrescentCut,
            FlagEmblemShape.Star => InPolygon(s_star, q),
            _ => false,
        };
    }

    /// <summary>The star's outline: ten corners alternating between the points and the inner notches, the first point straight up.</summary>
    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? 1f : StarInner;
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    /// <summary>The even-odd rule: a ray to the right crosses the outline an odd number of times from inside.</summary>
    private static bool InPolygon(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToLine(Vector2 p, Vector2 origin, Vector2 direction)
    {
        var d = p - origin;
        return MathF.Abs(d.X * direction.Y - d.Y * direction.X) / direction.Length();
    }

    /// <summary>Where each band ends, as a running fraction of the field; equal bands when the weights do not fit the colours.</summary>
    private static float[] BandEdges(FlagDescription flag)
    {
        int count = Math.Max(1, flag.Colors.Count);
        var weights = flag.Weights;
        bool usable = weights != null && weights.Count == count;
        float total = 0f;
        if (usable)
        {
            for (int i = 0; i < count; i++)
            {
                if (!(weights![i] > 0f) || !float.IsFinite(weights[i])) usable = false;
                else total += weights[i];
            }
        }
        var edges = new float[count];
        float run = 0f;
        for (int i = 0; i < count; i++)
        {
            run += usable ? weights![i] / total : 1f / count;
            edges[i] = run;
        }
        edges[count - 1] = 1f;
        return edges;
    }

    private static int Band(float[] edges, float t)
    {
        for (int i = 0; i < edges.Length; i++)
            if (t < edges[i]) return i;
        return edges.Length - 1;
    }
}
