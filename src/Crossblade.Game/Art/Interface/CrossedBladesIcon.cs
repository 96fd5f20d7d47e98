using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using static Crossblade.Platform.Rendering.ShapeDistance;

namespace Crossblade.Game.Art.Interface;

/// <summary>
/// The game's own icon, for the window, the task bar and a desktop's launcher: two swords crossed
/// over a deep blue disc, each with a steel blade, a gold guard and pommel and a leather grip, every
/// part outlined dark as the tutorial hand is. The corners outside the disc are clear.
/// </summary>
public static class CrossedBladesIcon
{
    /// <summary>The sizes a window is given (pixels, square), largest first: the system picks the one that fits.</summary>
    public static IReadOnlyList<int> Sizes { get; } = new[] { 256, 128, 64, 48, 32, 16 };

    /// <summary>The size of the icon file beside the published program (pixels, square).</summary>
    public const int LargestSize = 256;

    private const float DiscRadius = 0.47f;
    private const float DiscRim = 0.03f;
    private const float Outline = 0.022f;

    // One sword standing upright in the middle of the picture, tip up; the two icons' swords are this one turned ±45°.
    private static readonly Vector2[] s_blade = { new(0.5f, 0.07f), new(0.546f, 0.16f), new(0.546f, 0.665f), new(0.454f, 0.665f), new(0.454f, 0.16f) };
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    private static readonly Color s_discTop = new(0.25f, 0.34f, 0.62f);
    private static readonly Color s_discBottom = new(0.09f, 0.12f, 0.3f);
    private static readonly Color s_discRim = new(0.05f, 0.06f, 0.15f);
    private static readonly Color s_outline = new(0.06f, 0.06f, 0.1f);
    private static readonly Color s_steelLit = new(0.96f, 0.97f, 1f);
    private static readonly Color s_steelShade = new(0.6f, 0.65f, 0.74f);
    private static readonly Color s_fuller = new(0.5f, 0.55f, 0.66f);
    private static readonly Color s_goldLit = new(1f, 0.85f, 0.36f);
    private static readonly Color s_goldShade = new(0.78f, 0.5f, 0.08f);
    private static readonly Color s_grip = new(0.45f, 0.26f, 0.14f);
    private static readonly Color s_gripBand = new(0.3f, 0.16f, 0.08f);

    /// <summary>The icon at <paramref name="size"/> pixels square, named "Interface.Icon.<paramref name="size"/>".</summary>
    public static Picture Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is at least one pixel across.");
        return PicturePainter.Sampled($"Interface.Icon.{size}", size, size, static p =>
        {
            var c = Disc(p);
            // The sword whose tip points to the upper left lies behind the other.
            c = Sword(c, Turn(p, -MathF.PI / 4f));
            c = Sword(c, Turn(p, MathF.PI / 4f));
            return c;
        });
    }

    private static Color Disc(Vector2 p)
    {
        float d = Circle(p, s_centre, DiscRadius);
        if (d > 0f) return Color.Clear;
        if (d > -DiscRim) return s_discRim;
        return Color.Lerp(s_discTop, s_discBottom, (p.Y - 0.1f) / 0.8f);
    }

    /// <summary>The upright sword over <paramref name="below"/>, at a point of its own frame.</summary>
    private static Color Sword(Color below, Vector2 q)
    {
        var c = below;
        // The blade is lit from its left edge; a darker groove runs down its middle.
        float blade = Polygon(q, s_blade);
        if (blade <= 0f)
        {
            c = blade > -Outline ? s_outline : Color.Lerp(s_steelLit, s_steelShade, (q.X - 0.454f) / 0.092f);
            if (blade <= -Outline && Capsule(q, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.62f), 0.009f) <= 0f) c = s_fuller;
        }
        c = Part(c, Capsule(q, new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.835f), 0.03f), GripAt(q));
        c = Part(c, Capsule(q, new Vector2(0.355f, 0.68f), new Vector2(0.645f, 0.68f), 0.033f), Gold(q, 0.68f, 0.033f));
        c = Part(c, Circle(q, new Vector2(0.5f, 0.875f), 0.045f), Gold(q, 0.875f, 0.045f));
        return c;
    }

    /// <summary>A part over what lies below: its outline along the inside of its edge, then its fill.</summary>
    private static Color Part(Color below, float distance, Color fill)
    {
        if (distance > 0f) return below;
        return distance > -Outline ? s_outline : fill;
    }

    // Gold, lit from above: light at the top of a part of this half-height around y, deep at its bottom.
    private static Color Gold(Vector2 q, float y, float halfHeight) => Color.Lerp(s_goldLit, s_goldShade, 0.5f + 0.5f * (q.Y - y) / halfHeight);

    // Leather wound round the grip: darker bands across it.
    private static Color GripAt(Vector2 q) => MathF.Abs(MathF.IEEERemainder((q.Y - 0.7f) / 0.034f, 1f)) < 0.18f ? s_gripBand : s_grip;

    // The point turned about the picture's middle by the angle (clockwise on screen, y being down).
    private static Vector2 Turn(Vector2 p, float angle)
    {
        var v = p - s_centre;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos) + s_centre;
    }
}
