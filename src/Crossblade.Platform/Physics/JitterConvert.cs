using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

/// <summary>
/// The one place where System.Numerics values become Jitter2 values and back. Both libraries use
/// right-handed coordinates and Hamilton quaternions stored as (x, y, z, w), so the conversions copy
/// components and nothing else.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    public static MotionType ToJitter(this BodyMode mode) => mode switch
    {
        BodyMode.Static => MotionType.Static,
        BodyMode.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    /// <summary>Copies points into a new Jitter array (shape building only, never per frame).</summary>
    public static JVector[] ToJitter(IReadOnlyList<Vector3> points)
    {
        var result = new JVector[points.Count];
        for (int i = 0; i < result.Length; i++) result[i] = points[i].ToJitter();
        return result;
    }
}
