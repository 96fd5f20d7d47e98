using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// The log line written once a run's first frame has been played: in the log file it marks where
/// each run begins, and a script (or a test) that acts on a running program waits for it instead
/// of guessing how long starting takes.
/// </summary>
public static class RunStartLine
{
    public const string Prefix = "Run started: ";

    /// <summary>Writes the line after the first frame of the session; does nothing after any other.</summary>
    public static void AfterStep(GameSession session)
    {
        if (session.Frames != 1) return;
        int level = session.Controller?.requestedLevelNumber ?? session.Engine.Preferences.GetInt("Level");
        session.Engine.Log.Write($"{Prefix}level {level}, seed {session.Engine.Random.Seed}.");
    }
}
