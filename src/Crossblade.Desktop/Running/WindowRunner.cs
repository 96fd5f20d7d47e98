using Crossblade.Game.Flow;
using Crossblade.Desktop.Audio;
using Crossblade.Desktop.Cli;
using Crossblade.Platform.Audio;
using Crossblade.Desktop.Window;
using Crossblade.Game.Hosting;
using Crossblade.Game.Services;

namespace Crossblade.Desktop.Running;

/// <summary>Runs the game in the desktop window.</summary>
public static class WindowRunner
{
    // After the run ends the window stays a moment, so the grey-out and the popup can be seen.
    private const double LingerSeconds = 1.0;

    public static int Run(GameSession session, RunOptions options) => Run(session, options, RunInput.Person, StopRequest.None);

    /// <summary>Opens the game's window on this thread (raylib's thread from then on).</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    public static WindowHost Open(RunOptions options, StartupTimer? startup = null) => new(new WindowOptions
    {
        ScreenshotPath = options.ScreenshotFile,
        WindowOpened = () => startup?.Reached(StartupPhase.WindowOpen),
        ShadersReady = () => startup?.Reached(StartupPhase.Shaders),
    });

    /// <summary>Runs the session in <paramref name="window"/> (which stays the caller's to close), or in a window of its own.</summary>
    public static int Run(GameSession session, RunOptions options, RunInput input, StopRequest stop, StartupTimer? startup = null, WindowHost? window = null)
    {
        using var owned = window == null ? Open(options, startup) : null;
        var host = window ?? owned!;
        host.Engine = session.Engine;
        host.DebugViewEnabled = options.DebugView;
        // The built-in player and a replay play alone: a click in the window would change the run.
        host.PointerInputEnabled = !input.IgnoresWindowPointer;
        // The device plays what the frames render; --audio-out keeps the same samples.
        using var audio = RaylibAudioOutput.TryOpen(session.Engine.Log);
        if (audio != null) AudioSystem.For(session.Engine).AddOutput(audio);
        using var wav = AudioOutFile.Attach(session, options.AudioOutFile);
        // A replay places the holds it recorded; the window it is watched in must not add its own.
        if (input.Replayer == null) host.ShownChanged += shown => SocialSdkInitializer.instance?.OnGameShownChanged(shown);
        // The built-in player plays on while the window is in the background (a virtual screen may
        // give it no focus at all); a person's game waits for them.
        if (!input.IgnoresWindowPointer) host.FocusChanged += session.OnWindowFocusChanged;
        host.BackRequested += () => GameController.instance?.OnBackPressed();
        // A frame is timed whole, from reading the input to presenting the picture (paced to the
        // display), and the game's step inside it on its own.
        var frames = new FrameTimer();
        var steps = new FrameTimer();
        var spread = new FrameSpread();
        int maxTriangles = 0, maxDrawCalls = 0, maxShadowTriangles = 0, maxShadowDrawCalls = 0;
        double lingered = 0;
        bool stoppedByPlayer = false;
        while (true)
        {
            if (host.ShouldClose || stop.IsRequested)
            {
                stoppedByPlayer = true;
                break;
            }
            if (options.Frames.HasValue && session.Frames >= options.Frames.Value) break;
            frames.Begin();
            float dt = host.BeginFrame();
            if (input.IsFinished)
            {
                // The replay is over: its last frame stays on screen a moment, unchanged.
                host.Draw();
                lingered += dt;
                if (lingered >= LingerSeconds) break;
                continue;
            }
            dt = input.BeforeStep(session, dt);
            steps.Begin();
            session.Step(dt);
            steps.End();
            RunStartLine.AfterStep(session);
            host.Draw();
            frames.End();
            if (session.Frames == 1) startup?.Reached(StartupPhase.FirstFrame);
            else spread.Add(frames.LastMs);
            var counts = host.Renderer.LastCounts;
            maxTriangles = Math.Max(maxTriangles, counts.TotalTriangles);
            maxDrawCalls = Math.Max(maxDrawCalls, counts.TotalDrawCalls);
            maxShadowTriangles = Math.Max(maxShadowTriangles, counts.ShadowTriangles);
            maxShadowDrawCalls = Math.Max(maxShadowDrawCalls, counts.ShadowDrawCalls);
            if (options.UntilEnd && session.Outcome != RunOutcome.Running)
            {
                lingered += dt;
                if (lingered >= LingerSeconds) break;
            }
        }
        session.Engine.Log.WriteDebug(spread.Line());
        int code = stoppedByPlayer ? Launcher.Ok : UntilEnd.Judge(session, options, replayEnded: input.IsFinished);
        // A screenshot that cannot be written costs the exit code, not the summary.
        if (options.ScreenshotFile != null && !ScreenshotOutput.TrySave(host, options.ScreenshotFile)) code = Launcher.Failure;
        if (!AudioOutFile.TryFinish(session, wav, options.AudioOutFile)) code = Launcher.Failure;
        if (audio != null) AudioSystem.For(session.Engine).RemoveOutput(audio);
        if (options.Summary) Console.WriteLine(session.Summary(FrameTimer.Of(frames, steps), new RenderLoad(maxTriangles, maxDrawCalls, maxShadowTriangles, maxShadowDrawCalls)));
        return code;
    }
}
