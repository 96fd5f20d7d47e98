using Crossblade.Desktop.Cli;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Running;

/// <summary>Turns the parsed options into a run: validation, a headless run or the window.</summary>
public static class Launcher
{
    public const int Ok = 0;
    public const int Failure = 1;

    public static int Run(RunOptions options)
    {
        if (options.Validate) return Validate(options);
        if (options.Gallery) return GalleryRunner.Run(options);

        var log = new DebugLog();
        log.AddSink(DebugLog.StandardErrorSink);
        using var logFile = LogFile.TryOpen(UserFolders.LogFile());
        if (logFile != null) log.AddSink(logFile.Write);

        string prefsPath = options.PrefsFile ?? JsonPreferenceStore.DefaultPath();
        var prefs = new JsonPreferenceStore(prefsPath, log);

        GameSession session;
        try
        {
            session = new GameSession(new GameSessionOptions
            {
                DataDirectory = options.DataDirectory,
                Seed = options.Seed,
                Level = options.Level,
                Preferences = prefs,
                Log = log,
            });
        }
        catch (DataException e)
        {
            Console.Error.WriteLine("crossblade: the game data cannot be used:");
            foreach (var p in e.Problems) Console.Error.WriteLine("  " + p);
            return Failure;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("crossblade: " + e.Message);
            return Failure;
        }

        using (session)
        {
            try
            {
                return options.Headless ? HeadlessRunner.Run(session, options) : WindowRunner.Run(session, options);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("crossblade: " + e.Message);
                return Failure;
            }
        }
    }

    private static int Validate(RunOptions options)
    {
        string data = options.DataDirectory ?? GameContent.DefaultDataDirectory();
        var problems = ContentValidator.Validate(data);
        if (problems.Count == 0)
        {
            Console.WriteLine($"{Path.GetFullPath(data)}: all data files are valid.");
            return Ok;
        }
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.Error.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {Path.GetFullPath(data)}.");
        return Failure;
    }
}
