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

    public static int Run(GameSession session, RunOptions options)
    {
        using var host = new WindowHost(new WindowOptions { ScreenshotPath = options.ScreenshotFile });
        host.Engine = session.Engine;
        host.DebugViewEnabled = options.DebugView;
        using var audio = RaylibAudioOutput.TryOpen(session.Engine.Log);
        AudioSystem.For(session.Engine).Output = audio;
        host.ShownChanged += shown => SocialSdkInitializer.instance?.OnGameShownChanged(shown);
        var timer = new FrameTimer();
        double lingered = 0;
        while (!host.ShouldClose)
        {
            if (options.Frames.HasValue && session.Frames >= options.Frames.Value) break;
            float dt = host.BeginFrame();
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
        if (options.ScreenshotFile != null) host.SaveScreenshot(options.ScreenshotFile);
        if (options.Summary) Console.WriteLine(session.Summary(timer.MeanMs, timer.MaxMs));
        return Launcher.Ok;
    }
}
