namespace Crossblade.Platform.Navigation;

/// <summary>An axis-aligned box around a polygon, for quick rejection in queries.</summary>
internal readonly record struct NavBounds(float MinX, float MinY, float MinZ, float MaxX, float MaxY, float MaxZ)
{
    /// <summary>Squared distance from a point to the box (0 inside).</summary>
    public float DistanceSquared(System.Numerics.Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(MinX - p.X, 0f), p.X - MaxX);
        float dy = MathF.Max(MathF.Max(MinY - p.Y, 0f), p.Y - MaxY);
        float dz = MathF.Max(MathF.Max(MinZ - p.Z, 0f), p.Z - MaxZ);
        return dx * dx + dy * dy + dz * dz;
    }

    public bool Overlaps(NavBounds o, float slackXz, float slackY) =>
        MinX - slackXz <= o.MaxX && o.MinX - slackXz <= MaxX &&
        MinZ - slackXz <= o.MaxZ && o.MinZ - slackXz <= MaxZ &&
        MinY - slackY <= o.MaxY && o.MinY - slackY <= MaxY;
}
