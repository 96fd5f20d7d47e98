using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

/// <summary>
/// A one-bone body under the humanoid state machine, with clips that each turn the bone about y
/// to their own angle, so the bone's yaw tells which clip plays and how far it has got.
/// </summary>
public sealed class AnimationRig
{
    public const float IdleYaw = 0f;
    public const float WalkYaw = 30f;
    public const float RunYaw = 60f;

    /// <summary>The reaction clips turn from 0 to this over their length.</summary>
    public const float ReactionTurn = 90f;

    /// <summary>Length of the attack, hit, dead and confuse clips, in seconds.</summary>
    public const float ReactionLength = 0.5f;

    public AnimationRig(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        Engine = TestEngine.Create();
        Controller = HumanoidAnimator.CreateController(
            Hold("idle", IdleYaw), Hold("walk", WalkYaw), Hold("run", RunYaw),
            Turn("attack", ReactionLength, ReactionTurn), Turn("hit", ReactionLength, ReactionTurn),
            Turn("dead", ReactionLength, ReactionTurn), Turn("confuse", ReactionLength, ReactionTurn),
            Turn("dance", 1f, 360f, loop: true));
        var root = new Node("Body");
        Bone = new Node("Bone");
        Bone.SetParent(root, keepWorldPose: false);
        Bone.LocalPosition = new Vector3(0f, 1f, 0f);
        Animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = Controller;
            a.UpdateMode = mode;
        });
        Engine.Scene.AddRoot(root);
    }

    public Engine Engine { get; }

    public AnimatorController Controller { get; }

    public Animator Animator { get; }

    public Node Bone { get; }

    /// <summary>The bone's turn about y in degrees, in (-180, 180].</summary>
    public float Yaw => Angle(Bone.LocalRotation);

    public string State => Animator.CurrentStateName;

    public void Run(float seconds) => Engine.Run((int)MathF.Round(seconds / TestEngine.Frame));

    public void Step() => Engine.Step(TestEngine.Frame);

    public static float Angle(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
    }

    /// <summary>A looping clip that holds the bone at <paramref name="yaw"/>.</summary>
    public static AnimationClip Hold(string name, float yaw)
    {
        var clip = new AnimationClip(name, 1f, loop: true);
        clip.AddRotationKey("Bone", 0f, MathX.AngleAxis(yaw, Vector3.UnitY));
        return clip;
    }

    /// <summary>A clip that turns the bone evenly from 0 to <paramref name="degrees"/> about y.</summary>
    public static AnimationClip Turn(string name, float length, float degrees, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        const int keys = 8;
        for (int k = 0; k <= keys; k++)
            clip.AddRotationKey("Bone", length * k / keys, MathX.AngleAxis(degrees * k / keys, Vector3.UnitY));
        return clip;
    }
}
