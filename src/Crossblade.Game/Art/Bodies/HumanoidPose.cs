using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// A whole-body pose being sketched for a clip key: one local rotation per humanoid bone and an
/// offset of the hips, set through helpers that speak in body terms (raise the arm, swing the leg
/// forward, bend the knee) for the T-pose skeleton of <see cref="HumanoidBuilder"/>.
/// </summary>
/// <remarks>
/// Angles are degrees. Torso bones take pitch (positive leans forward), yaw (positive turns to
/// the body's left) and roll (positive tips the top towards the body's right).
/// </remarks>
internal sealed class HumanoidPose
{
    public const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    public const int LeftUpperArm = 5, LeftLowerArm = 6, LeftHand = 7, RightUpperArm = 8, RightLowerArm = 9, RightHand = 10;
    public const int LeftUpperLeg = 11, LeftLowerLeg = 12, LeftFoot = 13, RightUpperLeg = 14, RightLowerLeg = 15, RightFoot = 16;

    public Quaternion[] Rotations { get; } = new Quaternion[HumanoidBones.Count];

    /// <summary>The hips' offset from their bind position, in hip heights (see <see cref="PositionTrack"/>).</summary>
    public Vector3 HipsOffset { get; set; }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Pitch, yaw and roll of a torso or head bone.</summary>
    public void Torso(int bone, float pitch, float yaw = 0f, float roll = 0f) => Rotations[bone] = MathX.Euler(pitch, yaw, roll);

    /// <summary>
    /// An upper arm: <paramref name="down"/> lowers it from straight out (90 hangs it at the side,
    /// negative raises it), <paramref name="forward"/> then swings it forward about the shoulders'
    /// line, <paramref name="across"/> turns it in front of the body.
    /// </summary>
    public void Arm(bool left, float down, float forward = 0f, float across = 0f)
    {
        float side = left ? -1f : 1f;
        Rotations[left ? LeftUpperArm : RightUpperArm] = MathX.Euler(-forward, across * side, down * side);
    }

    /// <summary>Bends the elbow so the forearm comes forward of the upper arm.</summary>
    public void Elbow(bool left, float bend, float twist = 0f)
    {
        float side = left ? -1f : 1f;
        Rotations[left ? LeftLowerArm : RightLowerArm] = MathX.Euler(0f, bend * side, twist * side);
    }

    /// <summary>
    /// Turns a hand: <paramref name="cock"/> bends the wrist the way the elbow bends, which tips a
    /// held sword from across the fist (0) into line with the forearm (90); <paramref name="roll"/>
    /// turns the hand about the forearm (palm up for positive).
    /// </summary>
    public void Hand(bool left, float cock, float roll = 0f)
    {
        float side = left ? -1f : 1f;
        Rotations[left ? LeftHand : RightHand] = MathX.Euler(roll * side, -cock * side, 0f);
    }

    /// <summary>An upper leg: <paramref name="forward"/> swings it forward, <paramref name="outward"/> spreads it to its side.</summary>
    public void Leg(bool left, float forward, float outward = 0f)
    {
        float side = left ? 1f : -1f;
        Rotations[left ? LeftUpperLeg : RightUpperLeg] = MathX.Euler(-forward, 0f, outward * side);
    }

    /// <summary>Bends the knee so the shin folds back.</summary>
    public void Knee(bool left, float bend) => Rotations[left ? LeftLowerLeg : RightLowerLeg] = MathX.Euler(bend, 0f, 0f);

    /// <summary>Points the toes down (positive) or up.</summary>
    public void Foot(bool left, float pitch) => Rotations[left ? LeftFoot : RightFoot] = MathX.Euler(pitch, 0f, 0f);

    /// <summary>Arms down at the sides, elbows and knees a little soft: the pose every clip leaves alone what it does not move.</summary>
    public void Rest()
    {
        Reset();
        Arm(true, 78f, 4f);
        Arm(false, 78f, 4f);
        Elbow(true, 14f);
        Elbow(false, 14f);
        Leg(true, 0f, 2f);
        Leg(false, 0f, 2f);
    }
}
