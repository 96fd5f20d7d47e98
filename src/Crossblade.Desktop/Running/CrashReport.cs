using System.Text;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Desktop.Running;

/// <summary>
/// What an exception nobody expected leaves behind: a report beside the log (the time, the
/// version, the exception with its stack, the last lines of the log), its path on standard error
/// and in the log, and an exit code that says the run failed. The preferences need nothing done:
/// every save replaces the file whole, so a crash leaves it as the last save wrote it.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that crashed (EX_SOFTWARE: an internal fault).</summary>
    public const int ExitCode = 70;

    public const int KeptLines = 50;

    private static int s_reported;

    /// <summary>The host's wall clock, for the log's lines and the report's name.</summary>
    public static Func<DateTime> Clock { get; } = () => DateTime.UtcNow;

    /// <summary>The last lines of this run's log, timed as in the file.</summary>
    public static RecentLogLines Recent { get; } = new(KeptLines, Clock);

    /// <summary>The run's log, once it has one: the report's path is written there too.</summary>
    public static DebugLog? Log { get; set; }

    /// <summary>Where reports go; the log's folder unless a caller says otherwise.</summary>
    public static string Folder { get; set; } = UserFolders.LogFolder();

    /// <summary>Reports an exception left unhandled on any thread, then ends the program with <see cref="ExitCode"/>.</summary>
    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Report(exception);
            else Report(new InvalidOperationException("An unhandled non-exception object was thrown: " + e.ExceptionObject));
            // Ended here, with our code, rather than by the runtime's abort.
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>Runs the program's work; an exception it lets out is reported and gives <see cref="ExitCode"/>.</summary>
    public static int Guard(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Report(e);
            return ExitCode;
        }
    }

    /// <summary>
    /// Writes the report and says where it is; null when it could not be written anywhere. Only
    /// the first crash of a run is reported: what follows from it would only bury it.
    /// </summary>
    public static string? Report(Exception exception)
    {
        if (Interlocked.Exchange(ref s_reported, 1) == 1) return null;
        string? path = Write(exception, Folder, Clock(), Recent.Snapshot());
        string headline = $"crossblade: the game stopped on an error it did not expect ({exception.GetType().Name}: {exception.Message}).";
        string where = path != null ? $"crossblade: a crash report was written to {path}" : "crossblade: no crash report could be written.";
        if (Log != null)
        {
            Log.WriteError(headline);
            Log.WriteError(where);
        }
        else
        {
            Console.Error.WriteLine(headline);
            Console.Error.WriteLine(where);
        }
        return path;
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception exception, DateTime time, IReadOnlyList<string> lastLines)
    {
        var text = new StringBuilder();
        text.AppendLine("Crossblade crash report");
        text.AppendLine("Time: " + LogLine.Time(time));
        text.AppendLine("Version: " + ProgramVersion.Text);
        text.AppendLine("System: " + ProgramVersion.System);
        text.AppendLine("Thread: " + (Thread.CurrentThread.Name ?? $"#{Environment.CurrentManagedThreadId}"));
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine($"Last {lastLines.Count} log line{(lastLines.Count == 1 ? "" : "s")}:");
        foreach (var line in lastLines) text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>
    /// Writes crash-YYYYMMDD-HHMMSS.txt in <paramref name="folder"/> (the temporary folder when that
    /// cannot be written), never over an earlier report; the path, or null when nothing could be written.
    /// </summary>
    public static string? Write(Exception exception, string folder, DateTime time, IReadOnlyList<string> lastLines)
    {
        byte[] bytes = new UTF8Encoding(false).GetBytes(Text(exception, time, lastLines));
        string stamp = time.ToUniversalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var place in new[] { folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(place);
                for (int n = 1; n <= 100; n++)
                {
                    string path = Path.Combine(place, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                    try
                    {
                        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                        stream.Write(bytes);
                        stream.Flush(flushToDisk: true);
                        return Path.GetFullPath(path);
                    }
                    catch (IOException) when (File.Exists(path))
                    {
                        // A report from the same second is kept; this one takes the next name.
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}
