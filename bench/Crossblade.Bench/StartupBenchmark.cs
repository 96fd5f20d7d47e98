using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Storage;

namespace Crossblade.Bench;

/// <summary>
/// The game's own part of start-up, headless and cold: each launch is a fresh process that builds
/// one session (data read, scene and templates built, the art painted, first use of everything
/// compiled) and, in the second case, plays its first frame too. The window's part (opening it,
/// compiling shaders, uploading, drawing the first menu) is measured from outside by bench/measure.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
[MemoryDiagnoser]
public class StartupBenchmark
{
    [Benchmark]
    public void SessionBuilt()
    {
        using var session = NewSession();
    }

    [Benchmark]
    public void SessionToFirstFrame()
    {
        using var session = NewSession();
        session.Step(BenchSessions.Dt);
    }

    private static GameSession NewSession() => new(new GameSessionOptions
    {
        DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
        Preferences = new MemoryPreferenceStore(),
        Level = 1,
    });
}
