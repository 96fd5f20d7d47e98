/*
 * Launches the built game as a separate process on a virtual X display and judges it from outside,
 * by exit code, stderr, log, preferences and screenshots. xUnit builds a new instance for each
 * test, so the constructor gives each one its own folder, and Dispose removes it after the display
 * is released. The tests point DISPLAY at the virtual screen and XDG_STATE_HOME at that folder,
 * which is where the log and crash reports are then read. Most wait for the process to end before
 * looking; the crash test starts it without waiting, because it has to click in the live window.
 */
using Crossblade.Desktop.Running;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// A window launch, which opens its window while the game is built beside it: its phases are
/// logged in the order they end, and data that cannot be used is told as before.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowLaunchTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    /// <summary>
    /// The GUID keeps runs apart: a log or preferences file left by another test would upset the
    /// exact phase list and the single crash report expected below.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-launch-" + Guid.NewGuid().ToString("N"));

    public WindowLaunchTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Every_phase_of_a_window_launch_is_logged_once_and_the_first_frame_comes_last()
    {
        // XDG_STATE_HOME here replaces the shared folder that ProgramRunner sets by default, so
        // the log read below holds this launch alone.
        var r = ProgramRunner.Run(new[] { "--frames", "5", "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display, ["XDG_STATE_HOME"] = _folder });
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Keeps the phase name between the prefix and " took ": a text of prefix, "shaders", "
        // took " and a duration yields "shaders".
        var phases = LogFileText.Of(Path.Combine(_folder, "crossblade", "crossblade.log"))
            .Where(l => l.StartsWith(StartupTimer.Prefix, StringComparison.Ordinal))
            .Select(l => l[StartupTimer.Prefix.Length..l.IndexOf(" took ", StringComparison.Ordinal)])
            .ToList();
        // Sorting takes the order out of this check, since the two threads may interleave
        // differently on each run. Comparing whole lists still catches a missing, extra or
        // repeated phase.
        Assert.Equal(new[] { "art painted", "data read", "first frame", "runtime start to Main", "scene built", "shaders", "window open" }, phases.Order(StringComparer.Ordinal));
        Assert.Equal("runtime start to Main", phases[0]);
        Assert.Equal("first frame", phases[^1]);
        // Each thread's own phases keep their order, however the two run beside each other.
        Assert.True(phases.IndexOf("window open") < phases.IndexOf("shaders"));
        Assert.True(phases.IndexOf("data read") < phases.IndexOf("art painted") && phases.IndexOf("art painted") < phases.IndexOf("scene built"));
    }

    [Fact]
    public void Unusable_data_is_told_and_the_window_opened_beside_it_closes_again()
    {
        var r = ProgramRunner.Run(new[] { "--frames", "5", "--prefs", Path.Combine(_folder, "p.json"), "--data", Path.Combine(_folder, "no-such-data") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display, ["XDG_STATE_HOME"] = _folder });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("the game data cannot be used", r.Stderr);
        Assert.Contains("the data folder does not exist", r.Stderr);
        // The ready line is logged once a first frame has been played, so its absence shows the
        // launch stopped before play.
        Assert.DoesNotContain(ProgramRunner.ReadyLine, r.Stderr);
    }

    [Fact]
    public void The_window_opens_again_as_it_was_left_and_a_place_off_every_monitor_comes_back_on_screen()
    {
        string prefs = Path.Combine(_folder, "window.json");
        var env = new Dictionary<string, string> { ["DISPLAY"] = _screen.Display, ["XDG_DATA_HOME"] = _folder, ["XDG_STATE_HOME"] = _folder };
        string first = Path.Combine(_folder, "first.png"), second = Path.Combine(_folder, "second.png"), full = Path.Combine(_folder, "full.png");

        var r = ProgramRunner.Run(new[] { "--frames", "10", "--window", "640x800", "--prefs", prefs, "--screenshot", first }, env);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((640, 800), Size(first));
        var stored = Stored(prefs);
        // The preferences hold full screen as a number, 0 for windowed and 1 for full screen.
        Assert.Equal((640, 800, 0), (stored[WindowPreferences.WidthKey], stored[WindowPreferences.HeightKey], stored[WindowPreferences.FullScreenKey]));

        // As if the monitor it was on had been unplugged since.
        stored[WindowPreferences.XKey] = 40000;
        stored[WindowPreferences.YKey] = -30000;
        File.WriteAllText(prefs, System.Text.Json.JsonSerializer.Serialize(stored));
        // No --window this time, so 640x800 can only come from the stored preferences.
        r = ProgramRunner.Run(new[] { "--frames", "10", "--prefs", prefs, "--screenshot", second }, env);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((640, 800), Size(second));
        stored = Stored(prefs);
        Assert.InRange(stored[WindowPreferences.XKey], 0, 4000);
        Assert.InRange(stored[WindowPreferences.YKey], 0, 4000);

        // Full screen is remembered too, and the size to go back to stays the window's.
        r = ProgramRunner.Run(new[] { "--frames", "120", "--fullscreen", "--prefs", prefs }, env);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(1, Stored(prefs)[WindowPreferences.FullScreenKey]);
        // Run without --fullscreen, so the stored 1 alone must bring full screen back. The picture
        // has to exceed 640x800 both ways, while the stored size stays at 640x800.
        r = ProgramRunner.Run(new[] { "--frames", "120", "--prefs", prefs, "--screenshot", full }, env);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var (width, height) = Size(full);
        Assert.True(width > 640 && height > 800, $"a full-screen picture of {width}x{height}");
        stored = Stored(prefs);
        Assert.Equal((640, 800, 1), (stored[WindowPreferences.WidthKey], stored[WindowPreferences.HeightKey], stored[WindowPreferences.FullScreenKey]));
    }

    private static (int Width, int Height) Size(string png)
    {
        var frame = FramePixels.Load(png);
        return (frame.Width, frame.Height);
    }

    /// <summary>
    /// Reads the preferences as a flat map of whole numbers; a value of another kind makes the
    /// deserializer throw and the test fail.
    /// </summary>
    private static Dictionary<string, int> Stored(string prefs) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;

    [Fact]
    public void A_crash_in_the_window_writes_its_report_holds_its_message_until_a_click_and_fails()
    {
        // The frame count is far beyond the crash at frame 30, so the run does not reach a normal
        // end first.
        using var program = ProgramRunner.Start(new[] { "--autoplay", "--frames", "100000", "--seed", "3", "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string>
            {
                ["DISPLAY"] = _screen.Display,
                ["XDG_STATE_HOME"] = _folder,
                [TestCrash.Variable] = "frame:30",
                // Far longer than any test waits: only the click can end it.
                [TestCrash.HoldVariable] = "3600",
            });
        string window = XInput.GameWindow(program);
        // Waiting for the report line first gives the next check its meaning: the crash has
        // happened, yet the process is still alive.
        program.WaitForLine("a crash report was written to", TimeSpan.FromMinutes(5));
        Assert.False(program.HasExited, "the program ended without holding its message");
        XInput.MoveTo(window, 100, 100);
        // A click that lands before the message is up is not counted; the next one is.
        for (int i = 0; i < 240 && !program.HasExited; i++)
        {
            // Up to 240 clicks half a second apart give the message about two minutes to appear
            // and be dismissed. The loop ends early once the process exits.
            XInput.Click();
            Thread.Sleep(500);
        }
        var r = program.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(r.ExitCode == CrashReport.ExitCode, $"exit {r.ExitCode}: {r.Stderr}");
        // Single also fails on a second report, so one crash must write exactly one file, and
        // stderr must name that same path.
        string report = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "crossblade"), "crash-*.txt"));
        Assert.Contains("a crash report was written to " + report, r.Stderr);
        Assert.Contains("WindowRunner.Run", File.ReadAllText(report));
        var log = LogFileText.Of(Path.Combine(_folder, "crossblade", "crossblade.log"));
        Assert.StartsWith("==== crossblade ", log[0]);
        Assert.Matches(@"^window open: renderer '.+', \d+x\d+$", Assert.Single(log, l => l.StartsWith("window open:", StringComparison.Ordinal)));
    }

    public void Dispose()
    {
        _screen.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
