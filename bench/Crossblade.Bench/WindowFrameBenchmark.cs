using BenchmarkDotNet.Attributes;
using Crossblade.Desktop.Window;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Display;
using Raylib_cs;
using BareSceneDrawing = Crossblade.BareScene.BareScene;

namespace Crossblade.Bench;

/// <summary>
/// One frame in a real 576 x 1024 window, unpaced: the bare program's scene beside the game's own
/// frame of level 1 in play (input, step, drawing, presenting), so their ratio shows in one run.
/// Needs a display: run under Xvfb (`xvfb-run -a -s "-screen 0 1280x1100x24"`). Each case runs in a
/// process of its own, as raylib allows one window per process.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private const int WarmFrames = 120;

    private BareSceneDrawing? _bare;
    private WindowHost? _host;
    private GameSession? _session;
    private long _frame;

    [GlobalSetup(Target = nameof(BareScene))]
    public void SetupBareScene()
    {
        RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BareSceneDrawing.Width, BareSceneDrawing.Height, "Bare scene");
        _bare = new BareSceneDrawing();
        for (int i = 0; i < WarmFrames; i++) BareScene();
    }

    [GlobalSetup(Target = nameof(GameLevel1))]
    public void SetupGame()
    {
        RequireDisplay();
        _session = BenchSessions.InPlay(1);
        _host = new WindowHost(new WindowOptions { FrameCap = FrameCap.DisplayRate }) { Engine = _session.Engine, PointerInputEnabled = false };
        // The window paces itself to the display; measured here is the work of a frame, not the wait.
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < WarmFrames; i++) GameLevel1();
    }

    [Benchmark]
    public void BareScene() => _bare!.Draw(_frame++);

    [Benchmark]
    public void GameLevel1()
    {
        _host!.BeginFrame();
        _session!.Step(BenchSessions.Dt);
        _host.Draw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_bare != null)
        {
            _bare.Dispose();
            Raylib.CloseWindow();
        }
        _host?.Dispose();
        _session?.Dispose();
    }

    private static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window benchmarks need a display: run them under Xvfb (xvfb-run -a -s \"-screen 0 1280x1100x24\" dotnet run ...).");
    }
}
