/*
 * Puts a pipe, a link, a directory or an unreadable file where the program expects its
 * preferences, a recording, a level or its tuning, then checks the exit code, the message and, for
 * preferences, what is left on disk. Make creates the obstacle, and Kinds pairs its name with the
 * wording expected. The outcome depends on the file's role: bad preferences or a bad level let the
 * run go on with exit code 0, a bad recording gives 2, and bad tuning or a failed validation gives
 * 1. Every test returns early, and so counts as passed, where HostileFiles.Supported is false.
 */
using System.Text.Json;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// Paths that lead to something other than a file (a named pipe, a device that never ends, a
/// directory), given where the game reads a file: each gets a clear answer at once, never a hang
/// or a crash.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    // Only a guard against a program that hangs: every case answers in seconds.
    private const int Guard = 90;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => Directory.CreateDirectory(_folder);

    private string At(string name) => Path.Combine(_folder, name);

    /// <summary>Puts the named kind of path at <paramref name="path"/>.</summary>
    private static string Make(string kind, string path)
    {
        // The names are those used in Kinds and in the inline data; a misspelt one throws instead
        // of letting a test run without its obstacle. The path has to be free, so callers that
        // replace a data file delete it first.
        switch (kind)
        {
            case "fifo": HostileFiles.Fifo(path); break;
            case "link to /dev/zero": HostileFiles.LinkTo(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            // The link names itself as its target, so following it never arrives at a file.
            case "loop of links": HostileFiles.LinkTo(path, path); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        return path;
    }

    /// <summary>
    /// The second value is the part of the message that follows the path. The preferences, replay
    /// and validation tests all build their expected text from it, so a change of wording here
    /// reaches all three.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "fifo", "is a named pipe (FIFO), not a regular file" },
        { "link to /dev/zero", "leads to /dev/zero, which is a character device, not a regular file" },
        { "directory", "is a directory, not a file" },
        { "loop of links", "cannot be looked at: its symbolic links go round in a loop" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_preferences_path_that_is_no_file_is_left_alone_and_the_run_keeps_its_progress_in_memory(string kind, string reason)
    {
        if (!HostileFiles.Supported) return;
        string prefs = Make(kind, At("preferences.json"));
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--level", "4", "--summary", "--prefs", prefs }, timeoutSeconds: Guard);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Both parts must stand in the same line, and in one line only: the reason may not be
        // repeated, nor the note about memory come apart from it.
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains($"{prefs} {reason}; it is left as it is") && l.Contains("in memory only"));
        Assert.DoesNotContain("   at ", r.Stderr);
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        // Level 4 came from the command line and is still reported as stored, although nothing
        // could be written to the path.
        Assert.Equal(4, summary.RootElement.GetProperty("storedLevel").GetInt32());
        Assert.Equal(kind == "directory", Directory.Exists(prefs));
        // LinkTarget reads the link itself without following it, and is null for the pipe and the
        // directory. The looping link must still name its own path, which shows that no new file
        // has replaced it.
        Assert.Equal(kind switch { "link to /dev/zero" => "/dev/zero", "loop of links" => prefs, _ => null }, new FileInfo(prefs).LinkTarget);
        // The obstacle is the only entry allowed, so a backup or temporary file left beside it
        // fails the test.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_preferences_file_that_may_not_be_read_is_left_untouched_and_the_run_keeps_its_progress_in_memory()
    {
        if (!HostileFiles.Supported) return;
        string prefs = At("preferences.json");
        // These values differ from what the run must report, money 0 and level 4, so a summary
        // that took them from the file would be noticed.
        const string progress = "{ \"Money\": 40, \"Level\": 2 }";
        File.WriteAllText(prefs, progress);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // A privileged account is not held back by mode bits, so this run has to be one that file
        // permissions bind; otherwise the file could be read and the case would not arise.
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--level", "4", "--summary", "--prefs", prefs }, timeoutSeconds: Guard, boundByFilePermissions: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains($"{prefs} cannot be opened: permission to read it is denied; it is left as it is") && l.Contains("in memory only"));
        using var summary = JsonDocument.Parse(r.Stdout.Trim());
        Assert.Equal(4, summary.RootElement.GetProperty("storedLevel").GetInt32());
        Assert.Equal(0, summary.RootElement.GetProperty("money").GetInt32());
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        Assert.Equal(progress, File.ReadAllText(prefs));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), e => e.EndsWith(".bak", StringComparison.Ordinal) || e.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_replay_path_that_is_no_file_says_what_it_is_with_exit_code_2(string kind, string reason)
    {
        if (!HostileFiles.Supported) return;
        string path = Make(kind, At("run.json"));
        var r = ProgramRunner.Run(new[] { "--headless", "--replay", path, "--summary" }, timeoutSeconds: Guard);
        Assert.Equal(2, r.ExitCode);
        // Compares the whole of standard error, so a stack trace or a second message fails too.
        // Standard output must stay empty although a summary was asked for.
        Assert.Equal($"crossblade: the recording {path} {reason}.", r.Stderr.Trim());
        Assert.Equal("", r.Stdout.Trim());
    }

    [Theory]
    [InlineData("tuning.json", "fifo")]
    [InlineData("tuning.json", "link to /dev/zero")]
    [InlineData("levels/Level-3.json", "fifo")]
    [InlineData("levels/Level-3.json", "link to /dev/zero")]
    [InlineData("levels/Level-3.json", "directory")]
    public void Validate_names_a_data_file_that_is_no_file(string file, string kind)
    {
        if (!HostileFiles.Supported) return;
        string data = DataCopy.Make(_folder);
        string path = Path.Combine(data, file);
        // The copied data holds a real file here, which has to go before Make can put the obstacle
        // in its place.
        File.Delete(path);
        Make(kind, path);
        var r = ProgramRunner.Run(new[] { "--validate", "--data", data }, timeoutSeconds: Guard);
        Assert.Equal(1, r.ExitCode);
        // Takes the wording from the row of Kinds with the same name. For a directory the lookup
        // still runs, but its result is not used.
        string reason = Kinds.Single(k => (string)k[0] == kind)[1].ToString()!;
        // A directory among the level files is no level file at all, so level 3 is missing.
        Assert.Contains(kind == "directory" ? $"{file}: missing" : $"{file}: {reason}", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void A_level_file_that_is_a_pipe_is_reported_and_a_random_level_is_played_and_a_tuning_pipe_stops_the_program()
    {
        if (!HostileFiles.Supported) return;
        string data = DataCopy.Make(_folder);
        string level = Path.Combine(data, "levels", "Level-3.json");
        File.Delete(level);
        HostileFiles.Fifo(level);
        // Asks for the very level that was replaced, so the run has to meet the pipe; exit code 0
        // shows that the random level took its place.
        var run = ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--level", "3", "--summary", "--data", data, "--prefs", At("p.json") }, timeoutSeconds: Guard);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Level file problem: levels/Level-3.json: is a named pipe (FIFO), not a regular file", run.Stderr);
        Assert.Contains("Level 3 is not implemented yet! Generating a random level", run.Stderr);

        // Uses the same data copy, with the level's pipe still in it. This run names no level, and
        // the message looked for is the one about the tuning file.
        string tuning = Path.Combine(data, "tuning.json");
        File.Delete(tuning);
        HostileFiles.Fifo(tuning);
        var stopped = ProgramRunner.Run(new[] { "--headless", "--frames", "3", "--data", data, "--prefs", At("p.json") }, timeoutSeconds: Guard);
        Assert.Equal(1, stopped.ExitCode);
        Assert.Contains("tuning.json: is a named pipe (FIFO), not a regular file", stopped.Stderr);
        Assert.DoesNotContain("   at ", stopped.Stderr);
    }

    public void Dispose()
    {
        // Deleting removes the links themselves and does not follow them, so /dev/zero is not
        // touched.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
