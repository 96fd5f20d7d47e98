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

    public static int Run(GameSession session, RunOptions options, RunInput input, StopRequest stop)
    {
        using var host = new WindowHost(new WindowOptions { ScreenshotPath = options.ScreenshotFile });
        host.Engine = session.Engine;
        host.DebugViewEnabled = options.DebugView;
        // The built-in player and a replay play alone: a click in the window would change the run.
        host.PointerInputEnabled = !input.IgnoresWindowPointer;
        using var audio = RaylibAudioOutput.TryOpen(session.Engine.Log);
        AudioSystem.For(session.Engine).Output = audio;
        host.ShownChanged += shown => SocialSdkInitializer.instance?.OnGameShownChanged(shown);
        host.BackRequested += () => GameController.instance?.OnBackPressed();
        var timer = new FrameTimer();
        double lingered = 0;
        while (!host.ShouldClose && !stop.IsRequested)
        {
            if (options.Frames.HasValue && session.Frames >= options.Frames.Value) break;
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
            timer.Begin();
            session.Step(dt);
            timer.End();
            host.Draw();
            if (options.UntilEnd && session.Outcome != RunOutcome.Running)
            {
                lingered += dt;
                if (lingered >= LingerSeconds) break;
            }
        }
        // A screenshot that cannot be written costs the exit code, not the summary.
        int code = options.ScreenshotFile == null || ScreenshotOutput.TrySave(host, options.ScreenshotFile) ? Launcher.Ok : Launcher.Failure;
        if (options.Summary) Console.WriteLine(session.Summary(timer.MeanMs, timer.MaxMs));
        return code;
    }
}
