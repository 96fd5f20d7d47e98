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

    /// <summary>The bursts with particles still to step.</summary>
    public IReadOnlyList<ParticleBurst> Playing => _playing;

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
        if (_playing.Count == 0) return;
        // Without a main camera the particles face down the world's z axis, as a camera at rest would see them.
        var rotation = _cameras.FindMain(engine)?.Node.Rotation ?? Quaternion.Identity;
        var (forward, right, up) = CameraProjection.Basis(rotation);
        double now = engine.Clock.Time;
        // Backwards, so a burst that finishes can leave without disturbing the walk.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var burst = _playing[i];
            burst.Advance(now, forward, right, up);
            if (burst.IsFinished) _playing.RemoveAt(i);
        }
    }

    /// <summary>Forgets the bursts the unloaded scene destroyed; one on a node kept across the reload plays on.</summary>
    public void OnSceneUnloaded() => _playing.RemoveAll(static b => !b.IsAlive || !b.IsInScene || !b.Node.IsAlive);
}
