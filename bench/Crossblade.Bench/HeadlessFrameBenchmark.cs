using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;

namespace Crossblade.Bench;

/// <summary>One headless frame of level 1 in PLAY: the cost of the frame loop and everything in the scene.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(new GameSessionOptions
        {
            DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
            Preferences = new MemoryPreferenceStore(),
            Level = 1,
        });
        for (int i = 0; i < 5; i++) _session.Step(1f / 60f);
        // The first press starts play.
        _session.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, new Vector2(288, 300)));
        _session.Step(1f / 60f);
        _session.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, new Vector2(288, 300)));
        for (int i = 0; i < 60; i++) _session.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _session.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
