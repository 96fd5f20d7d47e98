/*
 * Runs the program with an output option aimed at a file that must not be overwritten, and checks
 * that it exits with 2 and leaves that file as it was. Case prepares the files for one named
 * situation and returns the arguments with the guarded path; the theory reads the guarded bytes,
 * runs the program and compares. Two further tests cover targets that are not regular files, and
 * the preferences file found through the config folder when --prefs is absent. The files are made
 * under a folder of the test's own, which Dispose deletes.
 */
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>An output option pointed at a file the game keeps or reads, under any of its names.</summary>
public sealed class OutputPathTests : IDisposable
{
    private const string Progress = "{ \"Money\": 40, \"Level\": 2 }";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-outputs-" + Guid.NewGuid().ToString("N"));

    public OutputPathTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Path.Combine joins without normalising, so parts such as "." and ".." reach the program
    /// exactly as given, which the case of another spelling depends on.
    /// </summary>
    private string At(params string[] parts) => Path.Combine(new[] { _folder }.Concat(parts).ToArray());

    // A log folder of the test's own, so that no other run writes to the log while it is compared.
    private string StateHome => At("state");

    private string Prefs => At("preferences.json");

    /// <summary>The options of each case, with the file that must come through unchanged.</summary>
    private (string[] args, string guarded) Case(string name)
    {
        // Written before the switch because a hard link needs an existing target, and because
        // several cases return this file as the guarded one, whose bytes the test reads before the
        // run.
        File.WriteAllText(Prefs, Progress);
        var headless = new[] { "--headless", "--frames", "3" };
        switch (name)
        {
            case "the preferences file":
                return (headless.Concat(new[] { "--record", Prefs, "--prefs", Prefs }).ToArray(), Prefs);
            case "a link to it":
                return (headless.Concat(new[] { "--record", HostileFiles.LinkTo(At("link.json"), Prefs), "--prefs", Prefs }).ToArray(), Prefs);
            case "a hard link to it":
                return (headless.Concat(new[] { "--record", HostileFiles.HardLinkTo(At("hard.json"), Prefs), "--prefs", Prefs }).ToArray(), Prefs);
            case "another spelling of it":
                // With the folder at /tmp/f this gives /tmp/f/./sub/../preferences.json, so
                // comparing the two options as plain strings would not find the match.
                return (headless.Concat(new[] { "--record", At(".", "sub", "..", "preferences.json"), "--prefs", Prefs }).ToArray(), Prefs);
            case "its lock file":
                // The lock file is not created here, so it has to be recognised by its name; the
                // file compared before and after is the preferences file it belongs to.
                return (headless.Concat(new[] { "--record", Prefs + ".lock", "--prefs", Prefs }).ToArray(), Prefs);
            case "a data file":
            {
                // The level file is taken from a copy of the data, so a run that did overwrite it
                // would spoil only this test's folder.
                string data = DataCopy.Make(_folder);
                string level = Path.Combine(data, "levels", "Level-1.json");
                return (headless.Concat(new[] { "--record", level, "--data", data, "--prefs", Prefs }).ToArray(), level);
            }
            case "the recording being replayed":
            {
                string run = At("run.json");
                // A real recording is needed, since --replay is to get as far as comparing the two
                // paths. It is made with another preferences file, and its exit code is checked
                // here so that a failed preparation is not taken for the refusal under test.
                var made = ProgramRunner.Run("--headless", "--frames", "5", "--record", run, "--prefs", At("other.json"));
                Assert.True(made.ExitCode == 0, made.Stderr);
                return (new[] { "--headless", "--replay", run, "--record", run }, run);
            }
            case "the sound file as the preferences file":
                return (headless.Concat(new[] { "--audio-out", Prefs, "--prefs", Prefs }).ToArray(), Prefs);
            case "the sound file as the recording":
                // Both outputs name a file that does not exist yet, so the preferences file is
                // returned as the guarded one: the test needs an existing file to read.
                return (headless.Concat(new[] { "--record", At("same.out"), "--audio-out", At("same.out"), "--prefs", Prefs }).ToArray(), Prefs);
            case "the other output, through a linked folder":
            {
                // Neither file is there yet: the folder they would be made in is the same.
                Directory.CreateDirectory(At("real"));
                HostileFiles.LinkTo(At("alias"), At("real"));
                return (new[] { "--frames", "3", "--record", At("alias", "out.png"), "--screenshot", At("real", "out.png"), "--prefs", Prefs }, Prefs);
            }
            case "the log":
            case "the older log":
            {
                // This must be the path the program derives from XDG_STATE_HOME, which the test
                // sets to the same StateHome. With a different folder or name the target would be
                // an ordinary file and no refusal would come.
                string log = Path.Combine(StateHome, "crossblade", name == "the log" ? "crossblade.log" : "crossblade.log.1");
                Directory.CreateDirectory(Path.GetDirectoryName(log)!);
                if (!File.Exists(log)) File.WriteAllText(log, "an earlier run\n");
                return (headless.Concat(new[] { "--record", log, "--prefs", Prefs }).ToArray(), log);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [InlineData("the preferences file", "is a preferences file of the game")]
    [InlineData("a link to it", "is a preferences file of the game")]
    [InlineData("a hard link to it", "is a preferences file of the game")]
    [InlineData("another spelling of it", "is a preferences file of the game")]
    [InlineData("its lock file", "is a preferences file of the game")]
    [InlineData("a data file", "is a data file of the game")]
    [InlineData("the recording being replayed", "is the recording being replayed")]
    [InlineData("the other output, through a linked folder", "is the same file as --record")]
    [InlineData("the sound file as the preferences file", "is a preferences file of the game")]
    [InlineData("the sound file as the recording", "is the same file as --record")]
    [InlineData("the log", "is the game's log")]
    [InlineData("the older log", "is the game's older log")]
    public void An_output_that_is_a_file_the_game_keeps_is_refused_before_the_run(string name, string message)
    {
        // Where these special files are not supported the test returns early and counts as passed.
        if (!HostileFiles.Supported) return;
        var (args, guarded) = Case(name);
        // Read after Case, which creates the file, and before the run, so that the later
        // comparison covers the run under test and nothing from the preparation.
        byte[] before = File.ReadAllBytes(guarded);
        var r = ProgramRunner.Run(args, new Dictionary<string, string> { ["XDG_STATE_HOME"] = StateHome });
        Assert.Equal(2, r.ExitCode);
        // Assert.Single also returns the one element, so the refusal must be the whole of stderr:
        // a warning or a stack trace beside it would fail here.
        string line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crossblade: --", line);
        Assert.Contains(message, line);
        Assert.Equal(before, File.ReadAllBytes(guarded));
        Assert.Equal("", r.Stdout.Trim());
    }

    [Theory]
    [InlineData("--record", "a named pipe (FIFO), not a regular file")]
    [InlineData("--screenshot", "a directory, not a file")]
    [InlineData("--audio-out", "a named pipe (FIFO), not a regular file")]
    public void An_output_that_is_no_plain_file_is_refused_before_the_run_and_left_as_it_is(string option, string message)
    {
        if (!HostileFiles.Supported) return;
        // A pipe and a folder stand in for a device such as /dev/null, which a rename would replace.
        string path = message.Contains("directory") ? Directory.CreateDirectory(At("folder")).FullName : HostileFiles.Fifo(At("pipe"));
        // The --screenshot case runs without --headless; the other two outputs are tried in a
        // headless run.
        var window = option == "--screenshot" ? Array.Empty<string>() : new[] { "--headless" };
        var r = ProgramRunner.Run(window.Concat(new[] { "--frames", "3", option, path, "--prefs", Prefs }));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.True(message.Contains("directory") ? Directory.Exists(path) : new FileInfo(path).Attributes.HasFlag(FileAttributes.Device) || File.Exists(path));
    }

    [Fact]
    public void The_players_own_preferences_are_guarded_when_no_file_is_named()
    {
        string config = At("config");
        string own = Path.Combine(config, "crossblade", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        File.WriteAllText(own, Progress);
        // With no --prefs among the arguments, the program has to find the preferences file
        // itself. Redirecting the config folder makes that file the one written above and keeps
        // the real player's file out of the test.
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config };
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--record", own }, env);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("is a preferences file of the game", r.Stderr);
        Assert.Equal(Progress, File.ReadAllText(own));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already given its result.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
