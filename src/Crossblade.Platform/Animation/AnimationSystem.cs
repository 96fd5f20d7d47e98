namespace Crossblade.Platform.Animation;

/// <summary>
/// Runs character animation once per frame, after the updates, timed sequences and tweens: first
/// every enabled <see cref="Animator"/> (by game time, or real time for unscaled ones), then the IK
/// rigs of every built <see cref="RigBuilder"/> on top of the animated pose. Skinning follows later
/// in the frame. Animators join when enabled; rig builders while built and enabled.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<RigBuilder> _rigs = new();

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>The engine's animation system, added on first use.</summary>
    internal static AnimationSystem For(Engine engine)
    {
        var system = engine.GetSystem<AnimationSystem>();
        if (system == null)
        {
            system = new AnimationSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(RigBuilder builder)
    {
        if (!_rigs.Contains(builder)) _rigs.Add(builder);
    }

    internal void Unregister(RigBuilder builder) => _rigs.Remove(builder);

    public void Run(Engine engine)
    {
        var clock = engine.Clock;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        for (int i = 0; i < _rigs.Count; i++)
        {
            var r = _rigs[i];
            if (r.IsActiveAndEnabled) r.Evaluate();
        }
    }

    /// <summary>Drops what the unloaded scene destroyed; bodies kept across the reload keep playing.</summary>
    public void OnSceneUnloaded()
    {
        _animators.RemoveAll(static a => !a.IsAlive || !a.IsInScene);
        _rigs.RemoveAll(static r => !r.IsAlive || !r.IsInScene);
    }
}
