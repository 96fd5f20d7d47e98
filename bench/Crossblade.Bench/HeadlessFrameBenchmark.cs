using BenchmarkDotNet.Attributes;
using Crossblade.Game.Hosting;

namespace Crossblade.Bench;

/// <summary>One headless frame of level 1 in PLAY: the cost of the frame loop and everything in the scene.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = BenchSessions.InPlay(1);
        BenchSessions.Steps(_session, 60);
    }

    [Benchmark]
    public void Frame() => _session.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
