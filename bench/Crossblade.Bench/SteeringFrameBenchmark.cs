using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;

namespace Crossblade.Bench;

/// <summary>A frame of level 1 in PLAY with the pointer held down and dragged round a circle: steering, sword, trail, camera.</summary>
[MemoryDiagnoser]
public class SteeringFrameBenchmark
{
    private GameSession _session = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _session = BenchSessions.InPlay(1);
        Step(30);
        // The player stands on the road, so that a long measurement never walks off the end of the level.
        var agent = _session.Controller!.playerCharacter!.navMeshAgent!;
        agent.Speed = 0f;
        Press(new Vector2(288, 400));
        // Warm every path: a few seconds of dragging before measuring.
        for (int i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        float a = _frame++ * 0.15f;
        var p = new Vector2(288 + 180 * MathF.Cos(a), 450 + 220 * MathF.Sin(a));
        _session.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Move, p));
        _session.Step(1f / 60f);
    }

    private void Press(Vector2 p) => BenchSessions.Pointer(_session, PointerEventKind.Down, p);

    private void Step(int frames) => BenchSessions.Steps(_session, frames);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
