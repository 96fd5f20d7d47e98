using Crossblade.Desktop.Cli;
using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>Runs the game without a window at a fixed frame time.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    // A run that nobody plays can wait in MENU for ever; an hour of game time is plenty for any level.
    public const long UntilEndLimit = 60L * 60 * 60;

    public static int Run(GameSession session, RunOptions options)
    {
        long limit = options.Frames ?? (options.UntilEnd ? UntilEndLimit : 0);
        if (options.Frames == null && !options.UntilEnd)
        {
            Console.Error.WriteLine("crossblade: --headless needs --frames N or --until-end to know when to stop.");
            return CommandLine.UsageError;
        }
        var timer = new FrameTimer();
        while (session.Frames < limit)
        {
            if (options.UntilEnd && session.Outcome != RunOutcome.Running) break;
            timer.Begin();
            session.Step(FrameTime);
            timer.End();
        }
        if (options.UntilEnd && options.Frames == null && session.Outcome == RunOutcome.Running)
            Console.Error.WriteLine($"crossblade: the run had not ended after {limit} frames; stopping.");
        if (options.Summary) Console.WriteLine(session.Summary(timer.MeanMs, timer.MaxMs));
        return Launcher.Ok;
    }
}
