/*
 * Runs the program headless through ProgramRunner and checks what a run leaves behind: its exit
 * code, its standard error, the log folder and the preferences file. Headless builds the arguments
 * and Environment the variables, which send the program's state into a temporary folder and say
 * whether it is to crash. LogFolder is where the tests then look for the log and the reports.
 * xUnit makes a new instance for each test case, so the constructor and Dispose give every case an
 * empty folder of its own.
 */
using System.Text.RegularExpressions;
using Crossblade.Desktop.Running;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// A run that crashes (thrown on purpose through the test hook) leaves a report beside the log,
/// says where it is, fails with its own exit code and leaves the preferences as the last save wrote them.
/// </summary>
public sealed partial class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Must stay in step with Environment: the program adds its own folder name below the
    /// XDG_STATE_HOME set there.
    /// </summary>
    private string LogFolder => Path.Combine(_folder, "state", "crossblade");

    /// <summary>
    /// With null no crash is asked for, and the tests that pass it expect exit code 0.
    /// </summary>
    private Dictionary<string, string> Environment(string? crash) => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_folder, "state"),
        [TestCrash.Variable] = crash ?? "",
    };

    /// <summary>
    /// The fixed seed and level make two runs play alike, which the comparison of their preferences
    /// depends on. The frame count is only an upper limit: a crash asked for at frame 120 ends a
    /// run of 600 early.
    /// </summary>
    private static string[] Headless(string prefs, int frames) =>
        ["--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--level", "2", "--prefs", prefs];

    [GeneratedRegex(@"^crash-\d{8}-\d{6}\.txt$")]
    private static partial Regex ReportName();

    /// <summary>
    /// The second value shows where the exception was thrown: the headless loop's own method, or
    /// the runtime's entry point of a separate thread. Frame 120 lies well inside the 600 frames,
    /// so the crash comes before the run can end by itself.
    /// </summary>
    [Theory]
    [InlineData("frame:120", "HeadlessRunner.Run")]
    [InlineData("thread:120", "Thread.StartCallback")]
    public void A_crash_in_the_frame_loop_or_on_another_thread_writes_a_report_beside_the_log(string crash, string stackFrame)
    {
        var r = ProgramRunner.Run(Headless(Path.Combine(_folder, "p.json"), 600), Environment(crash));

        // Assert.True with a message, rather than Assert.Equal, so that a failure shows what the
        // program wrote to standard error.
        Assert.True(r.ExitCode == CrashReport.ExitCode, $"exit {r.ExitCode}: {r.Stderr}");
        // The pattern is wider than the report's real name, so a second or half-written file with
        // another ending makes Assert.Single fail.
        var reports = Directory.GetFiles(LogFolder, "crash-*");
        string report = Assert.Single(reports);
        Assert.Matches(ReportName(), Path.GetFileName(report));
        Assert.Contains($"a crash report was written to {report}", r.Stderr);

        string text = File.ReadAllText(report);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z", text);
        Assert.Contains("Version: " + ProgramVersion.Text, text);
        Assert.Contains(nameof(TestCrashException) + ": A crash asked for by " + TestCrash.Variable, text);
        Assert.Contains(stackFrame, text);
        // The last lines of the log come with it, as the file has them, this run's header first.
        var lastLines = text[(text.IndexOf("log lines:", StringComparison.Ordinal) + "log lines:".Length)..]
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The two lines needed at least are the ones checked next, the header and the ready line;
        // KeptLines is the most a report may carry.
        Assert.InRange(lastLines.Length, 2, CrashReport.KeptLines);
        Assert.Contains("==== crossblade", lastLines[0]);
        // Compared by its end because a timestamp and a level stand before the text of each log
        // line.
        Assert.Contains(lastLines, l => l.EndsWith(ProgramRunner.ReadyLine + "level 2, seed 3.", StringComparison.Ordinal));
        Assert.All(lastLines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (DEBUG|INFO |WARN |ERROR) ", l));
        // The log file has the crash too.
        Assert.Contains(LogFileText.Of(Path.Combine(LogFolder, UserFolders.LogFileName)), l => l.Contains(report, StringComparison.Ordinal));
    }

    [Fact]
    public void The_preferences_a_crash_leaves_are_those_a_run_stopped_at_the_same_frame_leaves()
    {
        string crashed = Path.Combine(_folder, "crashed", "p.json");
        string stopped = Path.Combine(_folder, "stopped", "p.json");
        // Frame 9000 is both where this run crashes and where the next one stops; 100000 only has
        // to lie beyond it.
        var crash = ProgramRunner.Run(Headless(crashed, 100000), Environment("frame:9000"));
        var stop = ProgramRunner.Run(Headless(stopped, 9000), Environment(null));
        Assert.True(crash.ExitCode == CrashReport.ExitCode, crash.Stderr);
        Assert.True(stop.ExitCode == 0, stop.Stderr);
        Assert.Equal(File.ReadAllText(stopped), File.ReadAllText(crashed));
        // No half-written save is left beside it.
        Assert.Equal(Directory.GetFiles(Path.GetDirectoryName(stopped)!).Select(Path.GetFileName).Order(StringComparer.Ordinal),
            Directory.GetFiles(Path.GetDirectoryName(crashed)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_run_starts_its_log_with_a_header_and_keeps_the_terminal_as_it_was()
    {
        var r = ProgramRunner.Run(Headless(Path.Combine(_folder, "p.json"), 3), Environment(null));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The folder is new for this test, so the first line of the log can only come from this
        // run.
        string header = LogFileText.Of(Path.Combine(LogFolder, UserFolders.LogFileName))[0];
        Assert.StartsWith("==== crossblade " + ProgramVersion.Text + " | os ", header);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, header);
        Assert.Contains("| renderer none (headless) | window none (headless) | data ", header);
        Assert.EndsWith("| data " + Path.Combine(AppContext.BaseDirectory, "data"), header);
        Assert.DoesNotContain("====", r.Stderr);
        Assert.DoesNotMatch(@"\d{4}-\d\d-\d\dT", r.Stderr);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
