using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Trails;

namespace Crossblade.Bench;

/// <summary>
/// One frame of eight swords swinging round circles with their trails on: each trail records its
/// blade, ages out the old moments and rebuilds its ribbon. The ribbons are full (half a second of
/// motion), so every frame adds one moment and drops one, as in a long swing.
/// </summary>
[MemoryDiagnoser]
public class TrailBenchmark
{
    private const int Swords = 8;
    private const float Frame = 1f / 60f;

    private readonly List<Node> _swords = new();
    private Engine _engine = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 5 });
        for (int i = 0; i < Swords; i++)
        {
            var sword = _engine.Scene.CreateNode("Sword" + i);
            var bladeBase = _engine.Scene.CreateNode("Base", sword);
            bladeBase.LocalPosition = new Vector3(0f, 0.2f, 0f);
            var tip = _engine.Scene.CreateNode("Tip", sword);
            tip.LocalPosition = new Vector3(0f, 1.2f, 0f);
            var trail = sword.AddComponent(new BladeTrail { Base = bladeBase, Tip = tip, Color = new Color(1f, 0.4f, 0.2f) });
            trail.StartTrail(0.5f, 0.4f);
            _swords.Add(sword);
        }
        for (int i = 0; i < 120; i++) Step();
    }

    [Benchmark]
    public void TrailFrame() => Step();

    private void Step()
    {
        _angle += 4f * Frame;
        for (int i = 0; i < _swords.Count; i++)
        {
            float a = _angle + i;
            _swords[i].LocalPosition = new Vector3(MathF.Cos(a) * 1.5f + i * 4f, 1f, MathF.Sin(a) * 1.5f);
            _swords[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        _engine.Step(Frame);
    }
}
