using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Platform;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Bench;

/// <summary>
/// One frame with ten particle bursts of forty particles in flight, seen by a main camera: each
/// burst works out where its particles are and rebuilds its camera-facing mesh. Half of them streak
/// along their motion like sparks, half tumble like chips. Their lifetimes are long, so every
/// measured frame has all of them playing.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmark
{
    private const int Bursts = 10;
    private const int Particles = 40;
    private const float Frame = 1f / 60f;

    private Engine _engine = null!;
    private EffectSystem _effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 5 });
        var eye = _engine.Scene.CreateNode("Main Camera");
        eye.Position = new Vector3(0f, 2f, -8f);
        eye.Rotation = MathX.LookRotation(new Vector3(0f, 1f, 0f) - eye.Position, Vector3.UnitY);
        eye.AddComponent<Camera>();
        for (int i = 0; i < Bursts; i++)
        {
            var node = new Node("Burst" + i) { LocalPosition = new Vector3(i - Bursts / 2f, 1f, 0f) };
            node.AddComponent(new ParticleBurst
            {
                Count = Particles,
                Lifetime = 1e6f,
                LifetimeSpread = 10f,
                Speed = 0.5f,
                SpeedSpread = 0.2f,
                Gravity = i % 2 == 0 ? 0.2f : 0f,
                Drag = i % 3 == 0 ? 0.5f : 0f,
                Stretch = i % 2 == 0 ? 0.05f : 0f,
                Spin = 90f,
                Glow = 0.5f,
                EndColor = new Color(1f, 0.5f, 0.2f, 0f),
            });
            _engine.Scene.AddRoot(node);
        }
        for (int i = 0; i < 10; i++) _engine.Step(Frame);
        _effects = EffectSystem.For(_engine);
        if (_effects.Playing.Count != Bursts) throw new InvalidOperationException("every burst should be playing");
    }

    /// <summary>The whole frame: the engine's own steps plus the effects.</summary>
    [Benchmark]
    public void EffectFrame() => _engine.Step(Frame);

    /// <summary>The effect step alone: every burst's particles placed and its mesh rebuilt.</summary>
    [Benchmark]
    public void EffectStep() => _effects.Run(_engine);
}
