using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// A virtual camera: it places its node at the follow target plus the follow offset and turns it to
/// look at the look-at target. The camera brain makes the enabled virtual camera with the highest
/// priority the live one and copies its pose and lens onto the main <see cref="Camera"/>.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Node? FollowTarget { get; set; }

    public Node? LookAtTarget { get; set; }

    /// <summary>Position relative to the follow target, in world axes or the target's heading (see <see cref="OffsetInTargetHeading"/>).</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 3, -6);

    /// <summary>
    /// When true both offsets, the follow offset and the look-at offset, turn with the follow
    /// target's heading (its rotation about y), so that the camera stays behind the target and
    /// looks the way it faces.
    /// </summary>
    public bool OffsetInTargetHeading { get; set; }

    /// <summary>Lens vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Offset of the aim point from the look-at target, in world units, in world axes or the follow target's heading.</summary>
    public Vector3 LookAtOffset { get; set; }

    public int Priority { get; set; } = 10;

    protected internal override void OnEnable() => CameraBrain.For(Engine).Register(this);

    protected internal override void OnDisable() => CameraBrain.For(Engine).Unregister(this);

    /// <summary>Moves the node to where this camera looks from, now.</summary>
    public void UpdatePose()
    {
        var follow = FollowTarget.OrNull();
        var heading = Quaternion.Identity;
        if (follow != null && OffsetInTargetHeading)
        {
            var f = follow.Forward;
            heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
        }
        if (follow != null) Node.Position = follow.Position + Vector3.Transform(FollowOffset, heading);
        var look = LookAtTarget.OrNull();
        if (look != null)
        {
            var dir = look.Position + Vector3.Transform(LookAtOffset, heading) - Node.Position;
            if (dir.LengthSquared() > 1e-8f) Node.Rotation = Maths.MathX.LookRotation(dir, Vector3.UnitY);
        }
    }
}
