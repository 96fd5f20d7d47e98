using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

/// <summary>
/// Bends a chain of two bones (<see cref="Root"/> → <see cref="Mid"/> → <see cref="Tip"/>, an upper
/// arm, forearm and hand) so that the tip reaches <see cref="Target"/>: exactly when the target is
/// within reach, otherwise as far towards it as the straightened chain goes. An optional
/// <see cref="Hint"/> says which way the middle joint (the elbow) points.
/// </summary>
/// <remarks>
/// A constraint does nothing by itself: a <see cref="RigBuilder"/> evaluates it each frame, after
/// the animators, with the weight of its <see cref="Rig"/> times <see cref="Weight"/>; the solved
/// local rotations are blended with the animated ones by that weight (0: the animated pose, 1: the
/// solved one). On bones no animator writes, the constraint starts each frame from the pose it
/// found before its own last change, so the weight never accumulates from frame to frame.
/// </remarks>
public sealed class TwoBoneIKConstraint : Component
{
    private Node? _wroteRoot;
    private Node? _wroteMid;
    private Node? _wroteTip;
    private Quaternion _animatedRoot;
    private Quaternion _animatedMid;
    private Quaternion _animatedTip;
    private Quaternion _solvedRoot;
    private Quaternion _solvedMid;
    private Quaternion _solvedTip;

    /// <summary>The first bone of the chain (the upper arm).</summary>
    public Node? Root { get; set; }

    /// <summary>The middle bone (the forearm); its node sits at the middle joint.</summary>
    public Node? Mid { get; set; }

    /// <summary>The end of the chain (the hand); its node is the point that reaches the target.</summary>
    public Node? Tip { get; set; }

    /// <summary>The node the tip reaches for; without one the constraint leaves the pose alone.</summary>
    public Node? Target { get; set; }

    /// <summary>A node the middle joint bends towards, or null to keep the animated bend direction.</summary>
    public Node? Hint { get; set; }

    /// <summary>How much the solution replaces the animated pose, 0..1.</summary>
    internal float Weight { get; set; } = 1f;

    /// <summary>How much the tip also takes the target's rotation, 0..1 (0: it keeps its own).</summary>
    internal float TargetRotationWeight { get; set; }

    /// <summary>How fully the middle joint turns towards <see cref="Hint"/>, 0..1.</summary>
    internal float HintWeight { get; set; } = 1f;

    /// <summary>Solves the chain and blends the result with the animated pose by <paramref name="weight"/>.</summary>
    internal void Solve(float weight)
    {
        var root = Root;
        var mid = Mid;
        var tip = Tip;
        if (!Alive(root) || !Alive(mid) || !Alive(tip))
        {
            Forget();
            return;
        }
        RestoreIfUntouched();
        _animatedRoot = root!.LocalRotation;
        _animatedMid = mid!.LocalRotation;
        _animatedTip = tip!.LocalRotation;
        Forget();

        weight = MathX.Clamp01(weight);
        var target = Target;
        if (weight <= 0f || !Alive(target)) return;

        SolveWorld(root, mid, tip, target!.Position);
        float turn = MathX.Clamp01(TargetRotationWeight);
        if (turn > 0f) tip.Rotation = MathX.Slerp(tip.Rotation, target.Rotation, turn);
        if (weight < 1f)
        {
            var r = root.LocalRotation;
            var m = mid.LocalRotation;
            var t = tip.LocalRotation;
            root.LocalRotation = MathX.Slerp(_animatedRoot, r, weight);
            mid.LocalRotation = MathX.Slerp(_animatedMid, m, weight);
            tip.LocalRotation = MathX.Slerp(_animatedTip, t, weight);
        }
        _wroteRoot = root;
        _wroteMid = mid;
        _wroteTip = tip;
        _solvedRoot = root.LocalRotation;
        _solvedMid = mid.LocalRotation;
        _solvedTip = tip.LocalRotation;
    }

    /// <summary>Gives the bones back the pose found before the last solve, where nothing has changed them since.</summary>
    internal void Release()
    {
        RestoreIfUntouched();
        Forget();
    }

    private void RestoreIfUntouched()
    {
        // A bone still holding exactly what we wrote has not been animated since: undo our change.
        if (Alive(_wroteRoot) && _wroteRoot!.LocalRotation == _solvedRoot) _wroteRoot.LocalRotation = _animatedRoot;
        if (Alive(_wroteMid) && _wroteMid!.LocalRotation == _solvedMid) _wroteMid.LocalRotation = _animatedMid;
        if (Alive(_wroteTip) && _wroteTip!.LocalRotation == _solvedTip) _wroteTip.LocalRotation = _animatedTip;
    }

    private void Forget()
    {
        _wroteRoot = null;
        _wroteMid = null;
        _wroteTip = null;
    }

    // Every world pose is read and written through the nodes, which keep their world poses, so
    // reading a bone's position costs nothing once its parent's is known.
    private void SolveWorld(Node root, Node mid, Node tip, Vector3 target) => SolveThroughNodes(root, mid, tip, target);

    /// <summary>
    /// The solve for any chain, reading and writing every world pose through the nodes.
    /// </summary>
    internal void SolveThroughNodes(Node root, Node mid, Node tip, Vector3 target)
    {
        var a = root.Position;
        var b = mid.Position;
        var c = tip.Position;
        var ab = b - a;
        var bc = c - b;
        float lab = ab.Length();
        float lbc = bc.Length();
        var at = target - a;
        float lat = at.Length();
        if (lab < 1e-6f || lbc < 1e-6f || lat < 1e-6f) return;

        // The reach the middle joint must make, kept a hair inside the straight and folded limits.
        float reach = Math.Clamp(lat, MathF.Abs(lab - lbc) * 1.0001f + 1e-5f, (lab + lbc) * 0.9999f);
        var ba = -ab;
        var axis = Vector3.Cross(ba, bc);
        if (axis.LengthSquared() < 1e-10f * lab * lab * lbc * lbc)
        {
            // A straight chain has no bend plane of its own: bend towards the hint, or anywhere.
            var side = Alive(Hint) ? Hint!.Position - a : RotationMath.Perpendicular(ab);
            axis = Vector3.Cross(ba, side);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(ba, RotationMath.Perpendicular(ab));
        }
        axis = Vector3.Normalize(axis);
        float current = RotationMath.Angle(ba, bc);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - reach * reach) / (2f * lab * lbc), -1f, 1f));
        var bend = Quaternion.CreateFromAxisAngle(axis, wanted - current);
        mid.Rotation = Quaternion.Normalize(bend * mid.Rotation);

        var newTip = b + Vector3.Transform(bc, bend);
        var aim = RotationMath.FromTo(newTip - a, at);
        root.Rotation = Quaternion.Normalize(aim * root.Rotation);

        float hintWeight = MathX.Clamp01(HintWeight);
        if (Alive(Hint) && hintWeight > 0f)
        {
            // Turn the whole chain about the root-to-target line until the elbow faces the hint.
            var line = at / lat;
            var elbow = Vector3.Transform(ab, aim);
            var toHint = Hint!.Position - a;
            var pe = elbow - line * Vector3.Dot(elbow, line);
            var ph = toHint - line * Vector3.Dot(toHint, line);
            if (pe.LengthSquared() > 1e-10f && ph.LengthSquared() > 1e-10f)
            {
                float angle = MathF.Atan2(Vector3.Dot(line, Vector3.Cross(pe, ph)), Vector3.Dot(pe, ph));
                root.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(line, angle * hintWeight) * root.Rotation);
            }
        }
    }

    private static bool Alive(Node? node) => node != null && node.IsAlive;
}
