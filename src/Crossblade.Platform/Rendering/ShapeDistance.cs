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

    /// <summary>The distance to a box with round corners of <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The distance to a line through <paramref name="points"/> thickened to <paramref name="radius"/>.</summary>
    public static float Polyline(Vector2 p, ReadOnlySpan<Vector2> points, float radius)
    {
        float d = float.MaxValue;
        for (int i = 1; i < points.Length; i++) d = MathF.Min(d, Capsule(p, points[i - 1], points[i], radius));
        return d;
    }

    /// <summary>The distance to a closed polygon (negative inside), whichever way its corners run.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float d = Vector2.DistanceSquared(p, corners[0]);
        float sign = 1f;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var e = corners[j] - corners[i];
            var w = p - corners[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Crossing an edge from below or above flips inside and outside.
            bool above = p.Y >= corners[i].Y, below = p.Y < corners[j].Y, left = e.X * w.Y > e.Y * w.X;
            if ((above && below && left) || (!above && !below && !left)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>
    /// The approximate distance to an ellipse tilted by <paramref name="angle"/> radians (clockwise
    /// on a picture, y down): exact on the outline, scaled by the shorter radius elsewhere, which is
    /// all that filling by samples needs.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float angle)
    {
        // Turned back by the tilt, so that the radii lie along the axes.
        var d = p - centre;
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>The union of two distances with the inner corner between them filled to a round of about <paramref name="k"/>.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }
}
