using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>Rotation helpers for the IK solver.</summary>
internal static class RotationMath
{
    /// <summary>The shortest rotation that turns the direction of <paramref name="from"/> onto that of <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        float d = Vector3.Dot(f, t);
        if (d >= 1f - 1e-7f) return Quaternion.Identity;
        if (d <= -1f + 1e-7f)
        {
            // Opposite directions: half a turn about any axis across them.
            var axis = Vector3.Cross(f, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(f, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>The angle in radians between two vectors, robust near 0 and π.</summary>
    public static float Angle(Vector3 a, Vector3 b) => MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b));

    /// <summary>Any unit vector at right angles to <paramref name="v"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, Vector3.UnitZ);
        if (p.LengthSquared() < 1e-8f * Math.Max(v.LengthSquared(), 1e-12f)) p = Vector3.Cross(v, Vector3.UnitX);
        return p.LengthSquared() > 0f ? Vector3.Normalize(p) : Vector3.UnitY;
    }
}
