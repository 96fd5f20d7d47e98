/*
 * Runs the program to record a game, replays the recording in a new process and compares the JSON
 * summaries the two print. WithoutFrameTimes parses a summary and strips its timings, so that the
 * rest can be compared as text. Other tests cover files that are no recording, options that clash
 * with --replay, a recording path that cannot be written, and a run ended by an interrupt. Files
 * are kept in a folder per test, apart from the fallback recording, whose place the program picks.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>--autoplay, --record and --replay, run as a real process.</summary>
public class RecordReplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-replay-cli-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_folder);

    private string Prefs => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void An_autoplayed_recorded_run_replays_to_the_same_summary_without_touching_the_users_preferences()
    {
        // The runs folder is not created here, so recording also has to create the missing parent
        // folder.
        string recording = Path.Combine(_folder, "runs", "first.json");
        File.WriteAllText(Prefs, "{ \"Money\": 40, \"Level\": 2 }");
        var recorded = ProgramRunner.Run("--headless", "--autoplay", "--frames", "600", "--record", recording, "--summary", "--prefs", Prefs);
        Assert.Equal(0, recorded.ExitCode);
        Assert.True(File.Exists(recording), recorded.Stderr);
        // Only the finished recording may be left in the folder; a temporary file beside it would
        // fail this.
        Assert.Equal(new[] { "first.json" }, Directory.GetFiles(Path.GetDirectoryName(recording)!).Select(Path.GetFileName));
        var expected = WithoutFrameTimes(recorded.Stdout);
        Assert.Equal("PLAY", expected["state"]!.GetValue<string>());
        // Level 2 comes from the preferences written above, as no --level is given.
        Assert.Equal(2, expected["level"]!.GetValue<int>());

        // The user's own preferences live under the config folder: a replay must leave them alone.
        string config = Path.Combine(_folder, "config");
        // The replay gets no --prefs, so anything it stored would go to the default place, which
        // both variables redirect into this test's folder. The config folder is never created
        // here, so its mere existence afterwards shows a write.
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config, ["APPDATA"] = config };
        var replayed = ProgramRunner.Run(new[] { "--headless", "--replay", recording, "--summary" }, env);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(expected.ToJsonString(), WithoutFrameTimes(replayed.Stdout).ToJsonString());
        Assert.False(Directory.Exists(config), "the replay wrote preferences into the user's config folder");

        // The recording holds 600 frames; --frames 100 must end the replay early rather than be
        // ignored or refused.
        var part = ProgramRunner.Run(new[] { "--headless", "--replay", recording, "--frames", "100", "--summary" }, env);
        Assert.Equal(0, part.ExitCode);
        Assert.Equal(100, WithoutFrameTimes(part.Stdout)["frames"]!.GetValue<long>());
    }

    /// <summary>
    /// Each row is a file name, its content and a part of the expected message; null content means
    /// the file is not written. In cut.json the text stops inside the second entry of frames: entry
    /// 0 is whole and entry 1 is not, so the message says frame 1.
    /// </summary>
    public static TheoryData<string, string?, string> BadRecordings => new()
    {
        { "notes.json", "just some notes", "is not a recording that can be replayed: The file is not valid JSON" },
        { "prefs.json", "{ \"Money\": 40 }", "is not a recording that can be replayed: The file is not a recording" },
        { "cut.json", "{\"format\":\"crossblade-replay\",\"version\":2,\"seed\":1,\"frames\":[0.016,[0.016,[[\"d\",1", "ends in frame 1" },
        { "later.json", "{\"format\":\"crossblade-replay\",\"version\":9,\"seed\":1,\"frames\":[]}", "version 9, newer than this game reads" },
        { "missing.json", null, "there is no recording at" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_file_that_is_not_a_recording_gets_a_clear_message_and_exit_code_2(string name, string? content, string message)
    {
        string path = Path.Combine(_folder, name);
        if (content != null) File.WriteAllText(path, content);
        var r = ProgramRunner.Run("--headless", "--replay", path, "--summary", "--prefs", Prefs);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Contains(path, r.Stderr);
        // Lines of a .NET stack trace begin this way, so an unhandled exception cannot pass as a
        // clear message.
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
    }

    [Theory]
    [InlineData("--seed 3", "--replay takes the seed from the recording; it cannot be used with --seed")]
    [InlineData("--seed 1", "it cannot be used with --seed")]
    [InlineData("--level 2", "it cannot be used with --level")]
    [InlineData("--autoplay", "it cannot be used with --autoplay")]
    public void Replay_with_an_option_it_overrides_is_a_usage_error(string option, string message)
    {
        // This file is never created. A missing recording also ends with exit code 2, so the
        // message check is what shows that the clash of options is reported first.
        string path = Path.Combine(_folder, "any.json");
        // Splitting turns "--seed 3" into an option and its value, while "--autoplay" stays a
        // single argument.
        var r = ProgramRunner.Run(new[] { "--headless", "--replay", path }.Concat(option.Split(' ')));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_said_after_the_run_and_kept_elsewhere()
    {
        // An ordinary file stands where the recording's folder would have to be, so creating the
        // path fails whatever rights the user running the test has.
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "run.json");
        var r = ProgramRunner.Run("--headless", "--autoplay", "--frames", "120", "--record", path, "--summary", "--prefs", Prefs);
        Assert.Equal(1, r.ExitCode);
        // The summary is still expected: the failure is found after the 120 frames were played,
        // and only the exit code and stderr tell of it.
        Assert.Equal(120, WithoutFrameTimes(r.Stdout)["frames"]!.GetValue<long>());
        Assert.Contains($"the recording could not be written to {path}", r.Stderr);
        // Cuts the path out of the message: "was kept as /tmp/r.json instead" gives /tmp/r.json.
        // Single throws unless exactly one line says so.
        string kept = r.Stderr.Split('\n').Single(l => l.Contains("was kept as")).Split("kept as ")[1].Split(" instead")[0];
        try
        {
            Assert.True(File.Exists(kept), kept);
            var again = ProgramRunner.Run("--headless", "--replay", kept, "--summary");
            Assert.Equal(0, again.ExitCode);
            Assert.Equal(WithoutFrameTimes(r.Stdout).ToJsonString(), WithoutFrameTimes(again.Stdout).ToJsonString());
        }
        finally
        {
            // The program chose this path, so deleting the test's folder in Dispose cannot be
            // relied on to remove it.
            File.Delete(kept);
        }
    }

    [Fact]
    public void Ctrl_C_ends_a_recorded_run_in_order_and_keeps_its_recording()
    {
        // Signals are sent with kill(1); elsewhere the window's close button is the way to stop.
        if (!OperatingSystem.IsLinux()) return;
        string recording = Path.Combine(_folder, "interrupted.json");
        // The frame count is far more than the test waits for, so it is the interrupt that ends
        // the run. The program is disposed with the test, also when a check fails midway.
        using var program = ProgramRunner.Start(new[] { "--headless", "--autoplay", "--frames", "100000000", "--record", recording, "--summary", "--prefs", Prefs }, hearsCtrlC: true);
        // Interrupted once its first frame has been played, however long starting took.
        program.WaitForLine(ProgramRunner.ReadyLine, TimeSpan.FromMinutes(5));
        program.Interrupt();
        var r = program.WaitForExit(TimeSpan.FromMinutes(5));
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stopped after", r.Stderr);
        var summary = WithoutFrameTimes(r.Stdout);
        long frames = summary["frames"]!.GetValue<long>();
        Assert.True(frames > 0);
        // Parsing throws on a file cut off halfway, so this also shows that the recording was
        // completed after the interrupt.
        using var file = JsonDocument.Parse(File.ReadAllBytes(recording));
        // The recording must have one entry for each frame the summary counts, with none lost or
        // added at the moment of stopping.
        Assert.Equal(frames, file.RootElement.GetProperty("frames").GetArrayLength());
    }

    private static JsonObject WithoutFrameTimes(string stdout)
    {
        // The whole of stdout has to be one JSON object; other output printed around it makes the
        // parse throw.
        var summary = JsonNode.Parse(stdout.Trim())!.AsObject();
        // Timings differ from run to run; every timing key ends in "Ms".
        foreach (var key in summary.Select(p => p.Key).Where(k => k.EndsWith("Ms", StringComparison.Ordinal)).ToList()) summary.Remove(key);
        return summary;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
