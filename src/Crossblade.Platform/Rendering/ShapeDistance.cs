using System.Numerics;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Signed distances to plain 2D shapes (negative inside), in whatever units the point is given in:
/// the pieces pictures are painted from, a shape being every point whose distance is 0 or less.
/// </summary>
public static class ShapeDistance
{
    /// <summary>The distance to a disc.</summary>
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>The distance to a line from <paramref name="a"/> to <paramref name="b"/> thickened to <paramref name="radius"/>, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>The distance to an arc of <paramref name="radius"/> facing right, spanning ±<paramref name="halfAngle"/> radians, with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float halfAngle, float halfWidth)
    {
        // Across the arc, folded onto one side, and along the way it faces.
        var q = new Vector2(MathF.Abs(p.Y - centre.Y), p.X - centre.X);
        var end = new Vector2(MathF.Sin(halfAngle), MathF.Cos(halfAngle));
        float d = end.Y * q.X > end.X * q.Y ? Vector2.Distance(q, end * radius) : MathF.Abs(q.Length() - radius);
        return d - halfWidth;
    }
}
