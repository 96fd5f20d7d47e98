using System.Numerics;

namespace Crossblade.Platform.Maths;

/// <summary>
/// Rotation, interpolation and geometry helpers in the world's conventions: right-handed, y up,
/// forward is +z, angles in degrees, Euler angles applied z first, then x, then y.
/// </summary>
public static class MathX
{
    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y as near <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation of Euler angles in degrees: <c>Z</c> about the z axis, then <c>X</c> about x, then <c>Y</c> about y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary><see cref="Euler(Vector3)"/> from three angles in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives back
    /// the same rotation. The x angle is taken in [-90, 90] before wrapping (so 270 stands for -90);
    /// looking straight up or down, z is 0 and y carries the whole turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // The entries of the rotation matrix (column vectors) that the z-x-y order leaves readable:
        // m12 = -sin(ax); m02, m22 = sin(ay)cos(ax), cos(ay)cos(ax); m10, m11 = sin(az)cos(ax), cos(az)cos(ax).
        float m02 = 2f * (x * z + w * y);
        float m22 = 1f - 2f * (x * x + y * y);
        float m12 = 2f * (y * z - w * x);
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        float cosX = MathF.Sqrt(m02 * m02 + m22 * m22);
        float ax = MathF.Atan2(-m12, cosX);
        float ay, az;
        if (cosX > 1e-4f)
        {
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: only y ∓ z is defined, so put the whole turn in y (m00 = cos, m20 = -sin).
            float m00 = 1f - 2f * (y * y + z * z);
            float m20 = 2f * (x * z - w * y);
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // -1e-6 + 360 rounds to 360 in float.
        return d >= 360f ? 0f : d;
    }

    /// <summary>
    /// Spherical interpolation from <paramref name="a"/> to <paramref name="b"/> along the shorter
    /// arc, at a constant angular rate; <paramref name="t"/> is clamped to [0, 1].
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    /// <summary>
    /// Normalised linear interpolation from <paramref name="a"/> to <paramref name="b"/> along the
    /// shorter arc; cheaper than <see cref="Slerp"/>, not at a constant rate. <paramref name="t"/> is clamped to [0, 1].
    /// </summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        // q and -q are the same rotation; blending towards the nearer one takes the shorter arc.
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1]; 0 gives <paramref name="a"/> and 1 gives <paramref name="b"/> exactly.</summary>
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        return a * (1f - t) + b * t;
    }

    /// <summary>The rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule); a zero axis gives the identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>
    /// The plane through three points: normal = normalize(cross(b − a, c − a)) (counter-clockwise
    /// a, b, c seen from the side it points to) and <c>D</c> = −dot(normal, a), so that a point p
    /// lies on it when dot(normal, p) + D = 0 and on the normal's side when that is positive.
    /// Three points on one line give a zero normal and D = 0.
    /// </summary>
    public static Plane PlaneFrom3Points(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float lengthSquared = n.LengthSquared();
        if (!(lengthSquared > 1e-20f)) return new Plane(Vector3.Zero, 0f);
        n /= MathF.Sqrt(lengthSquared);
        return new Plane(n, -Vector3.Dot(n, a));
    }

    /// <summary>
    /// <paramref name="current"/> moved in a straight line towards <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/> world units, never past it. A negative maxDelta moves away.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDelta || distance == 0f) return target;
        return current + delta / distance * maxDelta;
    }

    /// <summary>The signed shortest turn in degrees from angle <paramref name="from"/> to angle <paramref name="to"/>, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = Wrap360(to - from);
        return d > 180f ? d - 360f : d;
    }

    internal static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : 0f;
}
