using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Window;
using Crossblade.Game.Art.Interface;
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

    // How long a crash's last frame stays up for a player who presses nothing.
    private const double CrashHoldSeconds = 10;

    public static int Run(RunOptions options)
    {
        var startup = new StartupTimer();
        startup.Reached(StartupPhase.Main);
        if (options.Validate) return Validate(options);
        // Checked before anything runs, so that a mistaken path costs nothing.
        if (OutputPaths.Conflict(options) is { } conflict)
        {
            Console.Error.WriteLine("crossblade: " + conflict);
            return CommandLine.UsageError;
        }
        if (options.WriteIconFile != null) return WriteIcon(options.WriteIconFile);
        if (options.Gallery is { } gallery) return GalleryRunner.Run(options, gallery);
        StartupWork.MakeArtAhead();
        if (!options.Headless) RaylibGlfw.FindAhead();

        // From here on Ctrl+C ends the run in order: the summary printed, the recording kept.
        using var stop = StopRequest.Listen();

        RunRecording? recording = null;
        if (options.ReplayFile != null)
        {
            recording = LoadReplay(options.ReplayFile);
            if (recording == null) return CommandLine.UsageError;
        }

        var log = new DebugLog();
        log.AddSink(DebugLog.StandardErrorSink);
        using var logFile = LogFile.TryOpen(UserFolders.LogFile(), CrashReport.Clock);
        // The header goes to the file only: the terminal shows what it showed before.
        string header = ProgramVersion.HeaderLine(
            options.Headless ? "none (headless)" : "(window opening)",
            options.Headless ? "none (headless)" : "(opening)",
            Path.GetFullPath(options.DataDirectory ?? GameContent.DefaultDataDirectory()));
        logFile?.Write(LogLevel.Info, header);
        CrashReport.Recent.Add(LogLevel.Info, header);
        if (logFile != null) log.AddSink((level, line) => logFile.Write(level, line), takesDebug: true);
        log.AddSink(CrashReport.Recent.Add, takesDebug: true);
        CrashReport.Log = log;
        startup.Log = log;

        // A replay keeps to memory unless a preferences file is named: watching one must not
        // change the player's own progress. The store holds the file's lock until the program ends.
        using var prefs = recording != null && options.PrefsFile == null
            ? null
            : new JsonPreferenceStore(options.PrefsFile ?? JsonPreferenceStore.DefaultPath(), log);
        int? storedLevel = recording != null
            ? (recording.StartPreferences.TryGetValue("Level", out int recorded) ? recorded : null)
            : prefs?.GetInt("Level");
        StartupWork.PaintFirstPlaceAhead(options.DataDirectory, options.Level ?? storedLevel);
        var recorder = options.RecordFile != null ? new RunRecorder() : null;
        var replayer = recording != null ? new RunReplayer(recording) : null;

        GameSession Build() => replayer != null
            ? replayer.CreateSession(options.DataDirectory, log, prefs, recorder, hashState: options.Summary, startup.Listener)
            : new GameSession(new GameSessionOptions
            {
                DataDirectory = options.DataDirectory,
                Seed = options.Seed,
                Level = options.Level,
                Preferences = prefs,
                Log = log,
                Recorder = recorder,
                HashState = options.Summary,
                StartupPhaseReached = startup.Listener,
            });

        // Read here, before the session is built beside the window: the store is not shared across threads.
        var windowOptions = options.Headless ? null : WindowPreferences.Read(prefs, options, log.Write);

        GameSession session;
        WindowHost? window = null;
        Exception? windowFailure = null;
        try
        {
            if (options.Headless) session = Build();
            else (session, window, windowFailure) = StartupWork.BuildBesideWindow(Build, () => WindowRunner.Open(options, startup, windowOptions));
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

        if (window != null) log.WriteDebug($"window open: renderer '{window.RendererName}', {window.Size.Width}x{window.Size.Height}");

        using (session)
        using (window)
        {
            var input = replayer != null ? RunInput.Replay(replayer)
                : options.Autoplay ? RunInput.Autoplay(AutoPlayer.For(session))
                : RunInput.Person;
            int code = Failure;
            try
            {
                if (windowFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(windowFailure);
                code = options.Headless ? HeadlessRunner.Run(session, options, input, stop, startup) : WindowRunner.Run(session, options, input, stop, startup, window);
                // The window opens next time where and as it was left.
                if (window != null && prefs != null)
                {
                    var (windowed, fullScreen) = window.Placement;
                    WindowPreferences.Remember(prefs, windowed, fullScreen);
                }
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("crossblade: " + e.Message);
                code = Failure;
            }
            catch (Exception e)
            {
                string? report = CrashReport.Report(e);
                window?.ShowCrash([
                    "Crossblade stopped on an error.",
                    $"{e.GetType().Name}: {e.Message}",
                    report != null ? "A report was written to " + report : "No report could be written.",
                    "Press any key or click to close.",
                ], TestCrash.HoldSeconds(CrashHoldSeconds));
                code = CrashReport.ExitCode;
            }
            finally
            {
                // A run that stopped on an error is kept too: its recording shows how it got there.
                if (recorder != null && code != CommandLine.UsageError && !SaveRecording(recorder.Recording, options.RecordFile!))
                    code = Failure;
            }
            return code;
        }
    }

    /// <summary>Reads the recording to replay; null, with the reason on standard error, when it cannot be used.</summary>
    private static RunRecording? LoadReplay(string path)
    {
        try
        {
            return RunRecordingFile.Load(path);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"crossblade: {path} is not a recording that can be replayed: {e.Message}");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"crossblade: there is no recording at {path}.");
        }
        catch (NotARegularFileException e)
        {
            Console.Error.WriteLine($"crossblade: the recording {path} {e.Reason}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A message that names the path already is not told it twice.
            Console.Error.WriteLine(e.Message.StartsWith(path + " ", StringComparison.Ordinal)
                ? $"crossblade: the recording {e.Message}"
                : $"crossblade: the recording {path} cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Writes the recording; false, with the reason on standard error, when it cannot be. Then a
    /// copy goes to the temporary folder, so that the run is not lost.
    /// </summary>
    private static bool SaveRecording(RunRecording recording, string path)
    {
        // An earlier recording at that place is worth more than one of nothing.
        if (recording.FrameCount == 0)
        {
            Console.Error.WriteLine($"crossblade: no frame was played, so nothing was recorded to {path}.");
            return true;
        }
        try
        {
            RunRecordingFile.Save(recording, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crossblade: the recording could not be written to {path}: {e.Message}");
        }
        string fallback = Path.Combine(Path.GetTempPath(), $"crossblade-recording-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.json");
        try
        {
            RunRecordingFile.Save(recording, fallback);
            Console.Error.WriteLine($"crossblade: the recording was kept as {fallback} instead.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crossblade: nor could it be kept in the temporary folder: {e.Message}");
        }
        return false;
    }

    private static int WriteIcon(string path)
    {
        try
        {
            WindowIcon.WritePng(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crossblade: the icon could not be written: {e.Message}");
            return Failure;
        }
        Console.WriteLine($"{path}: the icon, {CrossedBladesIcon.LargestSize} x {CrossedBladesIcon.LargestSize}.");
        return Ok;
    }

    private static int Validate(RunOptions options)
    {
        string data = options.DataDirectory ?? GameContent.DefaultDataDirectory();
        var problems = ContentValidator.Validate(data);
        // The window always reads the program's own typeface, whatever --data names.
        string? font = InterfaceFontFile.Problem(InterfaceFont.DefaultPath);
        if (font != null) problems.Add(new DataProblem(InterfaceFont.DefaultPath, "", "the interface font " + font));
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
