using Crossblade.Desktop.Running;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Desktop.Tests.Cli;

public class StartupTimerTests
{
    [Fact]
    public void Phases_are_written_as_debug_lines_in_order_with_their_own_length_and_the_time_since_start()
    {
        // The window and the session both start from Main, each phase timed from the one before it
        // on its own thread; the first frame waits for both.
        double clock = 0;
        var timer = new StartupTimer(() => clock);
        var everything = new List<string>();
        var plain = new List<string>();
        // Main is reached before there is a log: its line waits for one.
        clock = 40;
        timer.Reached(StartupPhase.Main);
        var log = new DebugLog();
        log.AddSink(everything.Add, takesDebug: true);
        log.AddSink(plain.Add);
        timer.Log = log;
        foreach (var (phase, at) in new[] { (StartupPhase.WindowOpen, 150.0), (StartupPhase.Shaders, 300.0), (StartupPhase.DataRead, 420.5), (StartupPhase.ArtPainted, 500.0), (StartupPhase.SceneBuilt, 700.0), (StartupPhase.FirstFrame, 900.4) })
        {
            clock = at;
            timer.Reached(phase);
        }
        // A phase reached again (a second level's scene built) is not a phase of the launch.
        clock = 5000;
        timer.Reached(StartupPhase.SceneBuilt);

        Assert.Equal(new[]
        {
            "Start-up: runtime start to Main took 40.0 ms, 40.0 ms since the process started.",
            "Start-up: window open took 110.0 ms, 150.0 ms since the process started.",
            "Start-up: shaders took 150.0 ms, 300.0 ms since the process started.",
            "Start-up: data read took 380.5 ms, 420.5 ms since the process started.",
            "Start-up: art painted took 79.5 ms, 500.0 ms since the process started.",
            "Start-up: scene built took 200.0 ms, 700.0 ms since the process started.",
            "Start-up: first frame took 200.4 ms, 900.4 ms since the process started.",
        }, everything);
        Assert.Empty(plain);
        Assert.Equal(everything, log.Lines);
    }

    [Fact]
    public void A_headless_run_logs_its_phases_in_the_order_they_happen_and_keeps_them_off_the_terminal()
    {
        string home = Path.Combine(Path.GetTempPath(), "crossblade-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = ProgramRunner.Run(
                new[] { "--headless", "--frames", "2", "--seed", "3", "--prefs", Path.Combine(home, "p.json") },
                new Dictionary<string, string> { ["XDG_STATE_HOME"] = home });
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.DoesNotContain(StartupTimer.Prefix, r.Stderr);
            var phases = LogFileText.Of(Path.Combine(home, "crossblade", "crossblade.log"))
                .Where(l => l.StartsWith(StartupTimer.Prefix, StringComparison.Ordinal))
                .Select(l => l[StartupTimer.Prefix.Length..l.IndexOf(" took ", StringComparison.Ordinal)])
                .ToArray();
            // A headless run opens no window, so it has no window or shader phase.
            Assert.Equal(new[] { "runtime start to Main", "data read", "art painted", "scene built", "first frame" }, phases);
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
