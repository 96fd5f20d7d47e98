using Crossblade.Platform.Animation;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// The standard state machine of humanoid bodies.
/// <list type="bullet">
/// <item>States "Idle" (default), "Walk", "Run", "Attack", "Hit", "Dead", "Confuse", "Dance", playing
///   the clips "idle", "walk", "run", "attack", "hit", "dead", "confuse" and "dance" (their slot names).</item>
/// <item>Bools "walk" and "run" move between Idle, Walk and Run (run wins over walk; back to Idle when both are false).</item>
/// <item>Triggers "attack", "hit", "dead", "confuse" and "dance" lead from any state to their states.
///   Attack, Hit and Confuse return to Idle once their clip has played; Dance loops until another
///   trigger; Dead stays, ignoring every trigger, until the animator is rebound.</item>
/// <item>Floats "idleAnimationSpeed", "walkAnimationSpeed", "runAnimationSpeed", "attackAnimationSpeed",
///   "hitAnimationSpeed", "deadAnimationSpeed" and "confuseAnimationSpeed" (default 1) multiply the speed of their states.</item>
/// </list>
/// </summary>
public static class HumanoidAnimator
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";
    public const string AttackState = "Attack";
    public const string HitState = "Hit";
    public const string DeadState = "Dead";
    public const string ConfuseState = "Confuse";
    public const string DanceState = "Dance";

    public const string WalkBool = "walk";
    public const string RunBool = "run";
    public const string AttackTrigger = "attack";
    public const string HitTrigger = "hit";
    public const string DeadTrigger = "dead";
    public const string ConfuseTrigger = "confuse";
    public const string DanceTrigger = "dance";

    public const string IdleSpeed = "idleAnimationSpeed";
    public const string AttackSpeed = "attackAnimationSpeed";
    public const string HitSpeed = "hitAnimationSpeed";
    public const string WalkSpeed = "walkAnimationSpeed";
    public const string RunSpeed = "runAnimationSpeed";
    public const string DeadSpeed = "deadAnimationSpeed";
    public const string ConfuseSpeed = "confuseAnimationSpeed";

    // Cross-fade times in seconds: quick for reactions, gentler between gaits.
    private const float GaitFade = 0.2f;
    private const float ReturnFade = 0.2f;
    private const float ReactionFade = 0.08f;

    /// <summary>The controller with the clips of <see cref="HumanoidClips"/> in its slots.</summary>
    public static AnimatorController CreateController() => CreateController(
        HumanoidClips.Idle(), HumanoidClips.Walk(), HumanoidClips.Run(), HumanoidClips.Attack(),
        HumanoidClips.Hit(), HumanoidClips.Dead(), HumanoidClips.Confuse(), HumanoidClips.Dance());

    /// <summary>The controller with the given clips in its slots (a slot is named after its clip).</summary>
    public static AnimatorController CreateController(AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip attack,
        AnimationClip hit, AnimationClip dead, AnimationClip confuse, AnimationClip dance)
    {
        var c = new AnimatorController("Humanoid");
        c.AddBool(WalkBool);
        c.AddBool(RunBool);
        c.AddTrigger(AttackTrigger);
        c.AddTrigger(HitTrigger);
        c.AddTrigger(DeadTrigger);
        c.AddTrigger(ConfuseTrigger);
        c.AddTrigger(DanceTrigger);
        foreach (var speed in new[] { IdleSpeed, AttackSpeed, HitSpeed, WalkSpeed, RunSpeed, DeadSpeed, ConfuseSpeed })
            c.AddFloat(speed, 1f);

        var idleState = c.AddState(IdleState, idle, IdleSpeed);
        var walkState = c.AddState(WalkState, walk, WalkSpeed);
        var runState = c.AddState(RunState, run, RunSpeed);
        var attackState = c.AddState(AttackState, attack, AttackSpeed);
        var hitState = c.AddState(HitState, hit, HitSpeed);
        var deadState = c.AddState(DeadState, dead, DeadSpeed);
        var confuseState = c.AddState(ConfuseState, confuse, ConfuseSpeed);
        var danceState = c.AddState(DanceState, dance);
        c.DefaultState = idleState;
        deadState.IgnoresAnyState = true;

        idleState.AddTransition(runState, GaitFade).When(RunBool);
        idleState.AddTransition(walkState, GaitFade).When(WalkBool);
        walkState.AddTransition(runState, GaitFade).When(RunBool);
        walkState.AddTransition(idleState, GaitFade).WhenNot(WalkBool).WhenNot(RunBool);
        runState.AddTransition(walkState, GaitFade).WhenNot(RunBool).When(WalkBool);
        runState.AddTransition(idleState, GaitFade).WhenNot(RunBool).WhenNot(WalkBool);

        c.AddAnyStateTransition(deadState, 0.15f).When(DeadTrigger);
        c.AddAnyStateTransition(hitState, ReactionFade).When(HitTrigger);
        c.AddAnyStateTransition(attackState, 0.1f).When(AttackTrigger);
        c.AddAnyStateTransition(confuseState, 0.15f).When(ConfuseTrigger);
        c.AddAnyStateTransition(danceState, 0.25f).When(DanceTrigger);

        attackState.AddTransition(idleState, ReturnFade, exitTime: 1f);
        hitState.AddTransition(idleState, ReturnFade, exitTime: 1f);
        confuseState.AddTransition(idleState, ReturnFade, exitTime: 1f);
        return c;
    }
}
