using Crossblade.Desktop.Cli;
using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>Runs the game without a window at a fixed frame time (a replay runs with its recorded times).</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    // A run that nobody plays can wait in MENU for ever; an hour of game time is plenty for any
    // level, and a run still going then fails under --until-end.
    public const long UntilEndLimit = 60L * 60 * 60;

    public static int Run(GameSession session, RunOptions options) => Run(session, options, RunInput.Person, StopRequest.None);

    public static int Run(GameSession session, RunOptions options, RunInput input, StopRequest stop, StartupTimer? startup = null)
    {
        bool replaying = input.Replayer != null;
        if (options.Frames == null && !options.UntilEnd && !replaying)
        {
            Console.Error.WriteLine("crossblade: --headless needs --frames N or --until-end to know when to stop.");
            return CommandLine.UsageError;
        }
        // Nothing shows the game, yet the settings show what a window would be asked for.
        var window = WindowPreferences.Read(session.Engine.Preferences, options);
        session.Engine.Display.SetFrameCap(window.FrameCap);
        session.Engine.Display.SetFullScreen(window.FullScreen);
        session.Engine.Display.SetSmoothEdges(window.SmoothEdges);
        // A replay stops after its last frame in any case.
        long limit = options.Frames ?? (options.UntilEnd && !replaying ? UntilEndLimit : long.MaxValue);
        using var wav = AudioOutFile.Attach(session, options.AudioOutFile);
        var frames = new FrameTimer();
        var steps = new FrameTimer();
        while (session.Frames < limit && !input.IsFinished && !stop.IsRequested)
        {
            if (options.UntilEnd && session.Outcome != RunOutcome.Running) break;
            frames.Begin();
            float dt = input.BeforeStep(session, FrameTime);
            steps.Begin();
            session.Step(dt);
            steps.End();
            RunStartLine.AfterStep(session);
            TestCrash.AfterFrame(session.Frames);
            frames.End();
            if (session.Frames == 1) startup?.Reached(StartupPhase.FirstFrame);
        }
        int code = Launcher.Ok;
        if (stop.IsRequested) Console.Error.WriteLine($"crossblade: stopped after {session.Frames} frames, as asked.");
        else code = UntilEnd.Judge(session, options, replayEnded: replaying && input.IsFinished);
        // Sound that cannot be written costs the exit code, not the summary.
        if (!AudioOutFile.TryFinish(session, wav, options.AudioOutFile)) code = Launcher.Failure;
        if (options.Summary) Console.WriteLine(session.Summary(FrameTimer.Of(frames, steps)));
        return code;
    }
}
