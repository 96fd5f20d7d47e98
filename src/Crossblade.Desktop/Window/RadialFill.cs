using System.Numerics;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The part of a rectangle a clock hand sweeps: from 12 o'clock, clockwise, through a fraction of a
/// full turn. The shape is the rectangle cut by the sweep (a round picture in it shows a pie slice),
/// given as its outline along the rectangle's edges, so a fan of triangles from the centre fills it
/// exactly. Coordinates have y up, as the interface's layout does.
/// </summary>
internal static class RadialFill
{
    /// <summary>The most points an outline has: the top middle, four corners, and where the sweep ends.</summary>
    public const int MaxPoints = 6;

    /// <summary>
    /// Writes the outline of the swept part into <paramref name="points"/>, from the top middle
    /// clockwise, and returns how many points it has (0 when nothing is swept). Consecutive points,
    /// with the rectangle's centre, make the triangles of the fan.
    /// </summary>
    public static int Outline(Vector2 min, Vector2 max, float amount, Span<Vector2> points)
    {
        if (!(amount > 0f) || !(max.X > min.X) || !(max.Y > min.Y)) return 0;
        amount = MathF.Min(amount, 1f);
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float sweep = amount * MathF.Tau;
        // The angle of the top-right corner seen from the centre, clockwise from straight up.
        float corner = MathF.Atan2(half.X, half.Y);

        int count = 0;
        points[count++] = new Vector2(centre.X, max.Y);
        if (sweep > corner) points[count++] = new Vector2(max.X, max.Y);
        if (sweep > MathF.PI - corner) points[count++] = new Vector2(max.X, min.Y);
        if (sweep > MathF.PI + corner) points[count++] = new Vector2(min.X, min.Y);
        if (sweep > MathF.Tau - corner) points[count++] = new Vector2(min.X, max.Y);
        points[count++] = centre + Edge(sweep, half);
        return count;
    }

    /// <summary>Where a ray from the centre at the given angle (clockwise from up) leaves the rectangle, from the centre.</summary>
    private static Vector2 Edge(float angle, Vector2 half)
    {
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float toSide = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        float toTopOrBottom = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return direction * MathF.Min(toSide, toTopOrBottom);
    }
}
