namespace Crossblade.Platform.Trails;

/// <summary>
/// Samples every enabled <see cref="BladeTrail"/> once a frame, after the late updates, so a trail
/// records its blade where the blade is drawn, and rebuilds its ribbon. Ages are measured in game
/// time: a paused game freezes its trails. Trails join when they are enabled and leave when they
/// are disabled or destroyed.
/// </summary>
internal sealed class TrailSystem : IFrameSystem
{
    private readonly List<BladeTrail> _trails = new();

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The trails sampled each frame.</summary>
    internal IReadOnlyList<BladeTrail> Trails => _trails;

    /// <summary>The engine's trail system, added on first use.</summary>
    internal static TrailSystem For(Engine engine)
    {
        var system = engine.GetSystem<TrailSystem>();
        if (system == null)
        {
            system = new TrailSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    internal void Add(BladeTrail trail)
    {
        if (!_trails.Contains(trail)) _trails.Add(trail);
    }

    internal void Remove(BladeTrail trail) => _trails.Remove(trail);

    public void Run(Engine engine)
    {
        double now = engine.Clock.Time;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Advance(now);
    }

    /// <summary>Forgets the trails the unloaded scene destroyed; a trail on a node kept across the reload goes on.</summary>
    public void OnSceneUnloaded() => _trails.RemoveAll(static t => !t.IsAlive || !t.IsInScene || !t.Node.IsAlive);
}
