/*
 * Starts the program as a separate process with chosen arguments and judges it by its exit code,
 * its two output streams and the files it leaves. Exit code 0 means the run did what was asked, 2
 * that the options were unusable, and 1 that the data was bad or the run fell short of its end.
 * The JSON summary goes to standard output and messages go to standard error, so the tests parse
 * one and search the other. Each test works in a temporary folder of its own, which holds its
 * preferences, copied data and recordings.
 */
using System.Text.Json;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>The program's command line, run as a real process.</summary>
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no stored level carries over into the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Only the path: the file does not exist until a test or the program writes it, so a first run
    /// begins as a new player on level 1.
    /// </summary>
    private string Prefs => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void A_headless_run_waits_in_menu_on_level_one_and_sums_up()
    {
        var r = ProgramRunner.Run("--headless", "--frames", "120", "--summary", "--prefs", Prefs);
        Assert.Equal(0, r.ExitCode);
        // The whole of standard output is parsed as one document, so any stray line printed beside
        // the summary would fail here.
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        var root = summary.RootElement;
        Assert.Equal("MENU", root.GetProperty("state").GetString());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.False(root.GetProperty("completed").GetBoolean());
        Assert.Equal(120, root.GetProperty("frames").GetInt64());
        foreach (var key in new[] { "money", "playerHP", "enemiesKilled" }) Assert.True(root.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void A_level_without_a_file_says_so_and_plays_a_random_one()
    {
        var r = ProgramRunner.Run("--headless", "--frames", "5", "--summary", "--level", "999", "--prefs", Prefs);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Level 999 is not implemented yet! Generating a random level", r.Stderr);
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        // The summary keeps the number that was asked for, although the level played was a
        // generated one.
        Assert.Equal(999, summary.RootElement.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Each case is split at single spaces, so a value that is empty or holds a space cannot be
    /// written here; the empty ones are in MissingValues. The window sizes fail at different steps:
    /// 1280 has no second side, 99999999999 is too big for an int, and 12x5 reads well but lies
    /// outside 200 to 16384.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number")]
    [InlineData("--frames -1", "--frames must be 0 or more")]
    [InlineData("--level 0", "--level must be 1 or more")]
    [InlineData("--seed 1.5", "--seed takes a whole number")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--headless --screenshot a.png --frames 1", "--screenshot needs the window")]
    [InlineData("--headless", "needs --frames N or --until-end")]
    [InlineData("--gallery moon", "--gallery shows 'bodies' or 'places', not 'moon'")]
    [InlineData("--headless --gallery places --frames 1", "--gallery needs the window")]
    [InlineData("--gallery places --autoplay", "--gallery shows bodies or places, not a run")]
    [InlineData("--window 1280", "--window takes a size as WxH in pixels, such as 1280x720, not '1280'")]
    [InlineData("--window 1280x-720", "--window takes a size as WxH in pixels, such as 1280x720, not '1280x-720'")]
    [InlineData("--window 12x5", "--window needs each side between 200 and 16384 pixels, not 12x5")]
    [InlineData("--window 99999999999x720", "--window takes a size as WxH")]
    [InlineData("--window --fullscreen", "--window needs a size such as 1280x720 after it, not the option '--fullscreen'")]
    [InlineData("--headless --fullscreen --frames 1", "--fullscreen and --window size the window")]
    [InlineData("--headless --window 800x600 --frames 1", "--fullscreen and --window size the window")]
    public void A_bad_option_gets_a_clear_message_and_exit_code_2(string args, string message)
    {
        var r = ProgramRunner.Run(args.Split(' ').Append("--prefs").Append(Prefs));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
    }

    /// <summary>
    /// An option with nothing after it gets one message, while an option followed by an empty
    /// string or by another option gets a message naming what it needs, such as FILE, N or DIR.
    /// </summary>
    public static TheoryData<string[], string> MissingValues => new()
    {
        { new[] { "--headless", "--replay" }, "Required argument missing for option: '--replay'" },
        { new[] { "--headless", "--replay", "" }, "--replay needs FILE after it, not an empty name" },
        { new[] { "--screenshot" }, "Required argument missing for option: '--screenshot'" },
        { new[] { "--screenshot", "" }, "--screenshot needs FILE after it, not an empty name" },
        { new[] { "--headless", "--frames", "3", "--record", "--summary" }, "--record needs FILE after it, not the option '--summary'" },
        { new[] { "--headless", "--replay", "--until-end" }, "--replay needs FILE after it, not the option '--until-end'" },
        { new[] { "--headless", "--frames", "--summary" }, "--frames needs N after it, not the option '--summary'" },
        { new[] { "--headless", "--frames", "3", "--data", "--help" }, "--data needs DIR after it, not the option '--help'" },
    };

    [Theory]
    [MemberData(nameof(MissingValues))]
    public void An_option_without_its_value_is_a_usage_error_and_never_takes_another_option_as_one(string[] args, string message)
    {
        // The preferences go first here, so that an option at the end of a case really has nothing
        // after it. Appended, --prefs would stand where the missing value belongs and a different
        // message would come out.
        var r = ProgramRunner.Run(new[] { "--prefs", Prefs }.Concat(args));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // Lines of a .NET stack trace begin this way, so this shows that the error was reported as
        // a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
        // Had --record taken --summary as its value, the recording would be saved under that name.
        Assert.False(File.Exists("--summary"), "a file was written under an option's name");
    }

    [Fact]
    public void Values_that_start_with_a_dash_are_still_values()
    {
        string odd = Path.Combine(_folder, "-odd.json");
        // The seed -1 starts like an option but has to be read as a number, unlike --summary after
        // --frames, which is refused.
        var r = ProgramRunner.Run("--headless", "--frames", "2", "--seed", "-1", "--level", "3", "--summary", "--prefs", odd);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        Assert.Equal(-1, summary.RootElement.GetProperty("seed").GetInt32());
        // The level given on the command line is also stored in the preferences file.
        Assert.Contains("\"Level\": 3", File.ReadAllText(odd));
    }

    [Fact]
    public void Validate_passes_on_the_shipped_data_and_lists_every_problem_of_a_broken_copy()
    {
        var ok = ProgramRunner.Run("--validate");
        Assert.Equal(0, ok.ExitCode);

        string data = DataCopy.Make(_folder);
        // The JSON is cut off in the middle, so it is reported with the line where reading failed,
        // while the deleted level is reported as missing. Both must come from one run, which shows
        // that checking goes on after the first problem.
        File.WriteAllText(Path.Combine(data, "levels", "Level-2.json"), "{ \"level\": 2, ");
        File.Delete(Path.Combine(data, "levels", "Level-3.json"));
        var broken = ProgramRunner.Run("--validate", "--data", data);
        Assert.Equal(1, broken.ExitCode);
        Assert.Contains("Level-2.json: line", broken.Stderr);
        Assert.Contains("Level-3.json: missing", broken.Stderr);
        Assert.Contains("2 problems", broken.Stderr);
    }

    [Fact]
    public void A_run_stopped_short_under_until_end_fails_and_says_why_with_its_summary()
    {
        // With --until-end, --frames is a limit and not the wanted length, so reaching it is a
        // failure. Without --autoplay nobody starts play, so the run is sure to be still going at
        // frame 60.
        var limited = ProgramRunner.Run("--headless", "--until-end", "--frames", "60", "--summary", "--prefs", Prefs);
        Assert.Equal(1, limited.ExitCode);
        Assert.Contains("the run had not ended after 60 frames (the limit set by --frames), so it was stopped there; --until-end counts that as a failure", limited.Stderr);
        Assert.Contains("Nobody pressed to start play", limited.Stderr);
        using (var summary = JsonDocument.Parse(limited.Stdout.Trim()))
        {
            Assert.Equal(60, summary.RootElement.GetProperty("frames").GetInt64());
            Assert.Equal("Running", summary.RootElement.GetProperty("outcome").GetString());
        }

        // A recording that ends before its run did is no end either.
        string recording = Path.Combine(_folder, "short.json");
        // Thirty frames without --until-end are a complete run and exit with 0, yet they leave a
        // recording that stops before the level is decided.
        Assert.Equal(0, ProgramRunner.Run("--headless", "--autoplay", "--frames", "30", "--record", recording, "--prefs", Prefs).ExitCode);
        var replayed = ProgramRunner.Run("--headless", "--replay", recording, "--until-end", "--summary");
        Assert.Equal(1, replayed.ExitCode);
        Assert.Contains("the recording ended after 30 frames, before the run did; --until-end counts that as a failure", replayed.Stderr);
        // The same recording succeeds without --until-end, so the failure above comes from that
        // option and not from the replay.
        Assert.Equal(0, ProgramRunner.Run("--headless", "--replay", recording, "--summary").ExitCode);
    }

    [Fact]
    public void A_level_validate_refuses_is_never_played_the_run_falls_back_and_plays_another_to_its_end()
    {
        string data = DataCopy.Make(_folder);
        string level = Path.Combine(data, "levels", "Level-2.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        // These sides are well-formed numbers above zero, so the file still parses and only the
        // range check, 0.01 to 2000, can refuse it.
        foreach (var block in json["ground"]!.AsArray()) block!["size"] = new System.Text.Json.Nodes.JsonArray(1e-30, 1e-30, 1e-30);
        File.WriteAllText(level, json.ToJsonString());

        var validate = ProgramRunner.Run("--validate", "--data", data);
        Assert.Equal(1, validate.ExitCode);
        Assert.Contains(Path.Combine("levels", "Level-2.json") + ": ground[0].size: [1E-30, 1E-30, 1E-30] has a side outside 0.01..2000", validate.Stderr);

        var run = ProgramRunner.Run(new[] { "--headless", "--autoplay", "--until-end", "--level", "2", "--data", data, "--summary", "--prefs", Prefs }, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // A level that is refused takes the same way out as one with no file, with the same
        // message and a random level in its place.
        Assert.Contains("Level 2 is not implemented yet! Generating a random level", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        using var summary = JsonDocument.Parse(run.Stdout.Trim());
        Assert.Equal(2, summary.RootElement.GetProperty("level").GetInt32());
        // Winning or losing are both accepted, since the level is a generated one; what matters is
        // that the run reached an end.
        Assert.NotEqual("Running", summary.RootElement.GetProperty("outcome").GetString());
    }

    [Fact]
    public void A_corrupt_preferences_file_costs_only_a_backup_and_a_log_line()
    {
        File.WriteAllText(Prefs, "not json at all");
        var r = ProgramRunner.Run("--headless", "--frames", "3", "--summary", "--prefs", Prefs);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("not json at all", File.ReadAllText(Prefs + ".bak"));
        // Exactly one line may report it: none would hide the loss, and a second would mean the
        // file was complained about again.
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("could not be read"));
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        Assert.Equal(1, summary.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Unusable_game_data_stops_the_program_with_exit_code_1()
    {
        string data = DataCopy.Make(_folder);
        // The JSON is valid but the value is not usable. Unlike a single bad level, which can be
        // replaced, this stops the run, and the message has to name the field.
        File.WriteAllText(Path.Combine(data, "tuning.json"), "{ \"gameController\": { \"maxLevel\": -1 } }");
        var r = ProgramRunner.Run("--headless", "--frames", "3", "--data", data, "--prefs", Prefs);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("maxLevel", r.Stderr);
    }

    public void Dispose()
    {
        // xUnit calls this after each test. A folder that cannot be removed, for instance because
        // a file in it is still open, is left behind and does not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
