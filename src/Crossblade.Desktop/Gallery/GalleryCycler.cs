using Crossblade.Game.Art.Bodies;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Gallery;

/// <summary>
/// Plays a gallery body's clips in turn, a few seconds each, through the humanoid controller's
/// own parameters: idle, walk, run, attack, hit, the arms dance, confuse, the hop dance, then
/// death; then it stands up again and starts over. Each body starts at its own step, so one picture
/// shows several clips at once.
/// </summary>
public sealed class GalleryCycler : Component
{
    private static readonly (string label, float seconds, float repeat)[] s_steps =
    {
        ("idle", 2.5f, 0f),
        ("walk", 2.5f, 0f),
        ("run", 2.5f, 0f),
        ("attack", 2.6f, 1.3f),
        ("hit", 2.4f, 0.8f),
        ("dance_arms", 3f, 0f),
        ("confuse", 2.5f, 0f),
        ("dance_hop", 3f, 0f),
        ("dead", 3f, 0f),
    };

    private int _step;
    private float _inStep;
    private float _sinceRepeat;

    public Animator? Animator { get; set; }

    /// <summary>The clip set whose "dance" slot the two dance steps fill.</summary>
    public AnimatorOverrideController? Overrides { get; set; }

    /// <summary>The arms dance and the hop dance.</summary>
    public AnimationClip? DanceArms { get; set; }

    public AnimationClip? DanceHop { get; set; }

    /// <summary>The step this body starts at.</summary>
    public int FirstStep { get; set; }

    /// <summary>The label of the step playing now ("idle", "walk", …).</summary>
    public string CurrentStep => s_steps[_step].label;

    protected override void OnStart()
    {
        _step = ((FirstStep % s_steps.Length) + s_steps.Length) % s_steps.Length;
        Begin();
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _inStep += dt;
        _sinceRepeat += dt;
        var step = s_steps[_step];
        if (_inStep >= step.seconds)
        {
            _step = (_step + 1) % s_steps.Length;
            Begin();
            return;
        }
        if (step.repeat > 0f && _sinceRepeat >= step.repeat)
        {
            _sinceRepeat = 0f;
            Fire(step.label);
        }
    }

    private void Begin()
    {
        _inStep = 0f;
        _sinceRepeat = 0f;
        var a = Animator;
        if (a == null) return;
        string label = s_steps[_step].label;
        a.SetBool(HumanoidAnimator.WalkBool, label == "walk");
        a.SetBool(HumanoidAnimator.RunBool, label == "run");
        if (label is "idle" or "walk" or "run")
        {
            // Only triggers leave Dead and Dance: fade back to standing first.
            if (a.CurrentStateName is HumanoidAnimator.DeadState or HumanoidAnimator.DanceState || a.NextStateName is HumanoidAnimator.DeadState or HumanoidAnimator.DanceState)
                a.CrossFade(HumanoidAnimator.IdleState, 0.5f);
            return;
        }
        Fire(label);
    }

    private void Fire(string label)
    {
        var a = Animator!;
        switch (label)
        {
            case "attack": a.SetTrigger(HumanoidAnimator.AttackTrigger); break;
            case "hit": a.ResetTrigger(HumanoidAnimator.HitTrigger); a.SetTrigger(HumanoidAnimator.HitTrigger); break;
            case "confuse": a.SetTrigger(HumanoidAnimator.ConfuseTrigger); break;
            case "dead": a.SetTrigger(HumanoidAnimator.DeadTrigger); break;
            case "dance_arms":
            case "dance_hop":
                if (Overrides != null) Overrides[HumanoidClips.DanceName] = label == "dance_arms" ? DanceArms : DanceHop;
                a.SetTrigger(HumanoidAnimator.DanceTrigger);
                break;
        }
    }
}
