using Crossblade.Desktop.Cli;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// What <c>--until-end</c> makes of a run that has stopped: the run ended (the level completed or
/// the fail countdown expired) is a success; a run stopped short by a frame limit or by the end of
/// its recording did not do what was asked, so it fails, with the reason on standard error. A run
/// stopped by Ctrl+C or by closing the window was stopped by its player and is no failure.
/// </summary>
public static class UntilEnd
{
    /// <summary>The exit code of a run that stopped for the reason given: <see cref="Launcher.Ok"/> unless it stopped short under --until-end.</summary>
    public static int Judge(GameSession session, RunOptions options, bool replayEnded)
    {
        if (!options.UntilEnd || session.Outcome != RunOutcome.Running) return Launcher.Ok;
        if (replayEnded)
        {
            Console.Error.WriteLine($"crossblade: the recording ended after {session.Frames} frames, before the run did; --until-end counts that as a failure.");
            return Launcher.Failure;
        }
        string limit = options.Frames.HasValue ? "the limit set by --frames" : "an hour of game time, the longest a run may take";
        string why = session.Controller?.gameState == GameController.GameState.MENU
            ? "Nobody pressed to start play: --autoplay lets the built-in player play."
            : "The level was neither completed nor lost in that time.";
        Console.Error.WriteLine($"crossblade: the run had not ended after {session.Frames} frames ({limit}), so it was stopped there; --until-end counts that as a failure. {why}");
        return Launcher.Failure;
    }
}
