using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

/// <summary>
/// A one-bone body under a state machine wired as a game wires its bodies' (<see cref="CreateController"/>),
/// with clips that each turn the bone about y to their own angle, so the bone's yaw tells which clip
/// plays and how far it has got.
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
        Controller = CreateController(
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

    /// <summary>
    /// States "Idle" (default), "Walk", "Run", "Attack", "Hit", "Dead", "Confuse" and "Dance" playing
    /// the clips given, in slots named after them. Bools "walk" and "run" move between the gaits (run
    /// wins; both false goes back to Idle) with 0.2 s fades; triggers "attack", "hit", "dead",
    /// "confuse" and "dance" lead from any state to theirs; Attack, Hit and Confuse return to Idle
    /// when their clip has played; Dead ignores every trigger. A float "stateAnimationSpeed" (1) per
    /// state but Dance scales its playback.
    /// </summary>
    public static AnimatorController CreateController(AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip attack,
        AnimationClip hit, AnimationClip dead, AnimationClip confuse, AnimationClip dance)
    {
        var c = new AnimatorController("Body");
        foreach (var b in new[] { "walk", "run" }) c.AddBool(b);
        foreach (var t in new[] { "attack", "hit", "dead", "confuse", "dance" }) c.AddTrigger(t);
        foreach (var speed in new[] { "idleAnimationSpeed", "attackAnimationSpeed", "hitAnimationSpeed", "walkAnimationSpeed", "runAnimationSpeed", "deadAnimationSpeed", "confuseAnimationSpeed" })
            c.AddFloat(speed, 1f);

        var idleState = c.AddState("Idle", idle, "idleAnimationSpeed");
        var walkState = c.AddState("Walk", walk, "walkAnimationSpeed");
        var runState = c.AddState("Run", run, "runAnimationSpeed");
        var attackState = c.AddState("Attack", attack, "attackAnimationSpeed");
        var hitState = c.AddState("Hit", hit, "hitAnimationSpeed");
        var deadState = c.AddState("Dead", dead, "deadAnimationSpeed");
        var confuseState = c.AddState("Confuse", confuse, "confuseAnimationSpeed");
        var danceState = c.AddState("Dance", dance);
        c.DefaultState = idleState;
        deadState.IgnoresAnyState = true;

        idleState.AddTransition(runState, 0.2f).When("run");
        idleState.AddTransition(walkState, 0.2f).When("walk");
        walkState.AddTransition(runState, 0.2f).When("run");
        walkState.AddTransition(idleState, 0.2f).WhenNot("walk").WhenNot("run");
        runState.AddTransition(walkState, 0.2f).WhenNot("run").When("walk");
        runState.AddTransition(idleState, 0.2f).WhenNot("run").WhenNot("walk");

        c.AddAnyStateTransition(deadState, 0.15f).When("dead");
        c.AddAnyStateTransition(hitState, 0.08f).When("hit");
        c.AddAnyStateTransition(attackState, 0.1f).When("attack");
        c.AddAnyStateTransition(confuseState, 0.15f).When("confuse");
        c.AddAnyStateTransition(danceState, 0.25f).When("dance");

        attackState.AddTransition(idleState, 0.2f, exitTime: 1f);
        hitState.AddTransition(idleState, 0.2f, exitTime: 1f);
        confuseState.AddTransition(idleState, 0.2f, exitTime: 1f);
        return c;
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
