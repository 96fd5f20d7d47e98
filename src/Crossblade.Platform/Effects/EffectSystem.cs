using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Effects;

/// <summary>
/// Steps every playing <see cref="ParticleBurst"/> once a frame, after the late updates, on game time
/// (a paused game freezes its effects), and has each rebuild its mesh facing the main camera as it
/// stands then. A burst joins when it is enabled and leaves when it finishes, is disabled or is
/// destroyed.
/// </summary>
public sealed class EffectSystem : IFrameSystem
{
    private readonly List<ParticleBurst> _playing = new();
    private readonly CameraBrain _cameras;

    private EffectSystem(CameraBrain cameras)
    {
        _cameras = cameras;
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The bursts with particles still to step, the longest playing first.</summary>
    public IReadOnlyList<ParticleBurst> Playing => _playing;

    /// <summary>
    /// The most particles alive at once over every burst; 0 or less sets no limit (the default).
    /// Past it, the particles of the bursts that have played longest end first, so a new burst
    /// always shows. Only the pictures are cut short: an effect keeps its own life.
    /// </summary>
    public int MaxLiveParticles { get; set; }

    /// <summary>Particles alive over every burst at the last step.</summary>
    public int LiveParticles { get; private set; }

    /// <summary>The engine's effect system, added on first use.</summary>
    public static EffectSystem For(Engine engine)
    {
        var system = engine.GetSystem<EffectSystem>();
        if (system == null)
        {
            // The camera brain is fetched here, not while stepping: adding a facility while the
            // frame walks its facilities would upset that walk.
            system = new EffectSystem(CameraBrain.For(engine));
            engine.AddSystem(system);
        }
        return system;
    }

    internal void Add(ParticleBurst burst)
    {
        if (burst.IsFinished) return;
        if (!_playing.Contains(burst)) _playing.Add(burst);
    }

    internal void Remove(ParticleBurst burst) => _playing.Remove(burst);

    public void Run(Engine engine)
    {
        LiveParticles = 0;
        if (_playing.Count == 0) return;
        // Without a main camera the particles face down the world's z axis, as a camera at rest would see them.
        var rotation = _cameras.FindMain(engine)?.Node.Rotation ?? Quaternion.Identity;
        var (forward, right, up) = CameraProjection.Basis(rotation);
        double now = engine.Clock.Time;
        if (MaxLiveParticles > 0) KeepWithinLimit(now);
        // Backwards, so a burst that finishes can leave without disturbing the walk.
        int live = 0;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var burst = _playing[i];
            burst.Advance(now, forward, right, up);
            live += burst.LiveCount;
            if (burst.IsFinished) _playing.RemoveAt(i);
        }
        LiveParticles = live;
    }

    // Ends the particles over the limit, those of the longest-playing bursts first.
    private void KeepWithinLimit(double now)
    {
        int live = 0;
        for (int i = 0; i < _playing.Count; i++) live += _playing[i].CountLiveAt(now);
        int excess = live - MaxLiveParticles;
        for (int i = 0; i < _playing.Count && excess > 0; i++) excess -= _playing[i].Kill(excess, now);
    }

    /// <summary>Forgets the bursts the unloaded scene destroyed; one on a node kept across the reload plays on.</summary>
    public void OnSceneUnloaded() => _playing.RemoveAll(static b => !b.IsAlive || !b.IsInScene || !b.Node.IsAlive);
}
