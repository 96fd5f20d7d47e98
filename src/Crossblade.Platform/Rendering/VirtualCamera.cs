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

    /// <summary>The punches, kicks and shakes played on this camera's view while it is live (see <see cref="CameraMotion"/>).</summary>
    public CameraMotion Motion { get; } = new();

    /// <summary>
    /// A node to keep in the picture, or none. While set (with <see cref="OffsetInTargetHeading"/>
    /// on), the camera turns from the follow target's heading towards the direction of this node,
    /// closing <see cref="FramingSpeed"/> × frame time of the angle between them each frame, and
    /// never lags so far that the node is nearer than <see cref="FramingMargin"/> to an edge of the
    /// screen: where easing alone would leave it there, the camera turns on at once by just enough.
    /// Cleared, the camera eases back behind the follow target's heading.
    /// </summary>
    public Node? FramedTarget { get; set; }

    /// <summary>Per second; the fraction of the remaining turn closed per frame is this × the frame time.</summary>
    public float FramingSpeed { get; set; } = 6f;

    /// <summary>How far inside the screen's edges the framed node is kept, as a fraction of the screen's width and height.</summary>
    public float FramingMargin { get; set; } = 0.1f;

    // How far the camera is turned from the follow target's heading to frame the framed node, in radians.
    private float _framingTurn;

    // Halving the remaining turn this many times keeps the node within a thousandth of it of the margin.
    private const int FramingSteps = 10;

    protected internal override void OnEnable() => CameraBrain.For(Engine).Register(this);

    protected internal override void OnDisable() => CameraBrain.For(Engine).Unregister(this);

    /// <summary>Moves the node to where this camera looks from, now.</summary>
    internal void UpdatePose()
    {
        var follow = FollowTarget.OrNull();
        if (follow == null || !OffsetInTargetHeading)
        {
            _framingTurn = 0f;
            PlaceAt(Quaternion.Identity);
            return;
        }
        var f = follow.Forward;
        float own = MathF.Atan2(f.X, f.Z);
        var framed = FramedTarget.OrNull();
        float wanted = 0f;
        if (framed != null)
        {
            var toFramed = framed.Position - follow.Position;
            if (toFramed.X * toFramed.X + toFramed.Z * toFramed.Z > 1e-6f) wanted = WrapAngle(MathF.Atan2(toFramed.X, toFramed.Z) - own);
        }
        float from = _framingTurn;
        float turn = WrapAngle(wanted - from);
        float t = Maths.MathX.Clamp01(FramingSpeed * Clock.DeltaTime);
        PlaceAt(Heading(own + from + turn * t));
        if (framed != null && !InFrame(framed.Position))
        {
            // Easing alone leaves the node too near an edge: turn on towards it by just enough.
            float lo = t, hi = 1f;
            for (int i = 0; i < FramingSteps; i++)
            {
                float mid = 0.5f * (lo + hi);
                PlaceAt(Heading(own + from + turn * mid));
                if (InFrame(framed.Position)) hi = mid;
                else lo = mid;
            }
            t = hi;
            PlaceAt(Heading(own + from + turn * t));
        }
        _framingTurn = WrapAngle(from + turn * t);
    }

    private static Quaternion Heading(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    // An angle in radians brought into (−π, π].
    private static float WrapAngle(float radians)
    {
        float a = MathF.IEEERemainder(radians, 2f * MathF.PI);
        return a <= -MathF.PI ? a + 2f * MathF.PI : a;
    }

    private void PlaceAt(Quaternion heading)
    {
        var follow = FollowTarget.OrNull();
        if (follow != null) Node.Position = follow.Position + Vector3.Transform(FollowOffset, heading);
        var look = LookAtTarget.OrNull();
        if (look != null)
        {
            var dir = look.Position + Vector3.Transform(LookAtOffset, heading) - Node.Position;
            if (dir.LengthSquared() > 1e-8f) Node.Rotation = Maths.MathX.LookRotation(dir, Vector3.UnitY);
        }
    }

    private bool InFrame(Vector3 world)
    {
        var screen = Engine.Screen;
        var p = CameraProjection.WorldToScreenPoint(Node.Position, Node.Rotation, FieldOfView, screen.Width, screen.Height, world);
        float mx = FramingMargin * screen.Width, my = FramingMargin * screen.Height;
        return p.Z > 0f && p.X >= mx && p.X <= screen.Width - mx && p.Y >= my && p.Y <= screen.Height - my;
    }
}
