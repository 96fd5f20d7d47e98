/*
 * Pins down how log lines are written, how the log file rolls over, and how the debug log and the
 * recent-lines buffer pass lines on. xUnit builds a new instance for each test case, so each case
 * gets its own temporary folder from the constructor and removes it in Dispose. The tests that
 * need a clock pass in one fixed at Noon, so whole lines can be compared exactly. File tests close
 * the log before they read it back.
 */
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Platform.Tests.Diagnostics;

/// <summary>The log file: timed, levelled lines, and a size it never passes, with one older file kept.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Five seconds and 42 milliseconds need padding, so a format that dropped leading zeros would
    /// show: the time must read 05.042.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 5, 42, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_folder);

    private string LogPath => Path.Combine(_folder, "crossblade.log");

    [Theory]
    [InlineData(LogLevel.Debug, "2026-03-01T12:00:05.042Z DEBUG phase took 3 ms")]
    [InlineData(LogLevel.Info, "2026-03-01T12:00:05.042Z INFO  phase took 3 ms")]
    [InlineData(LogLevel.Warn, "2026-03-01T12:00:05.042Z WARN  phase took 3 ms")]
    [InlineData(LogLevel.Error, "2026-03-01T12:00:05.042Z ERROR phase took 3 ms")]
    public void Each_line_carries_its_utc_time_to_the_millisecond_and_its_level(LogLevel level, string expected)
    {
        using (var file = LogFile.TryOpen(LogPath, () => Noon)!)
            file.Write(level, "phase took 3 ms");
        Assert.Equal(new[] { expected }, File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_local_time_is_written_as_utc()
    {
        // The expected time is converted on the machine running the test, so the check holds in
        // any time zone.
        var local = new DateTime(2026, 3, 1, 12, 0, 5, 42, DateTimeKind.Local);
        string line = LogLine.Format(local, LogLevel.Info, "x");
        Assert.StartsWith(LogLine.Time(local.ToUniversalTime()), line);
        Assert.EndsWith("Z INFO  x", line);
    }

    [Fact]
    public void Passing_a_megabyte_moves_the_file_aside_and_only_one_older_file_is_kept()
    {
        string text = new('x', 1000);
        using (var file = LogFile.TryOpen(LogPath, () => Noon)!)
        {
            // Each line is 31 characters of prefix, 1006 of text and a line end, about 1038 bytes.
            // Some 1010 lines fit in a megabyte, so 2500 lines fill two files and start a third.
            Assert.Equal(1024 * 1024, file.MaxBytes);
            // Two and a half megabytes: the file is moved aside twice.
            for (int i = 0; i < 2500; i++) file.Write(LogLevel.Info, $"{i:D5} {text}");
        }
        Assert.True(new FileInfo(LogPath).Length <= 1024 * 1024);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 1024 * 1024);
        // Sorted because the order in which GetFiles returns names is not guaranteed.
        Assert.Equal(new[] { "crossblade.log", "crossblade.log.1" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Nothing between the older file and the current one is lost, and the current one holds the end.
        var older = File.ReadAllLines(LogPath + ".1");
        var current = File.ReadAllLines(LogPath);
        Assert.Equal(2499, NumberOf(current[^1]));
        // The first file's lines are gone by now, so only the join between the two kept files can
        // be checked.
        Assert.Equal(NumberOf(older[^1]) + 1, NumberOf(current[0]));
        Assert.All(older.Concat(current), l => Assert.StartsWith("2026-03-01T12:00:05.042Z INFO  ", l));
    }

    [Fact]
    public void A_file_left_full_by_the_last_run_is_moved_aside_when_the_next_run_opens_it()
    {
        // 300 letters and the newline make 301 bytes, one over the limit given below. The move
        // must also replace the "oldest" file already at ".1".
        File.WriteAllText(LogPath, new string('a', 300) + "\n");
        File.WriteAllText(LogPath + ".1", "oldest\n");
        using (var file = LogFile.TryOpen(LogPath, () => Noon, maxBytes: 300)!)
            file.Write(LogLevel.Info, "new run");
        Assert.Equal(new string('a', 300), File.ReadAllText(LogPath + ".1").TrimEnd());
        Assert.Equal(new[] { "2026-03-01T12:00:05.042Z INFO  new run" }, File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_none_rather_than_an_error()
    {
        // A directory standing at the log's own path makes opening a file there fail.
        Directory.CreateDirectory(LogPath);
        Assert.Null(LogFile.TryOpen(LogPath, () => Noon));
    }

    [Fact]
    public void The_debug_log_tells_levelled_sinks_each_level_and_plain_sinks_only_the_text()
    {
        var log = new DebugLog();
        var plain = new List<string>();
        var levelled = new List<(LogLevel, string)>();
        log.AddSink(plain.Add);
        log.AddSink((level, line) => levelled.Add((level, line)), takesDebug: true);
        log.Write("info");
        log.WriteDebug("debug");
        log.WriteWarning("warn");
        log.WriteError("error");
        Assert.Equal(new[] { "info", "warn", "error" }, plain);
        Assert.Equal(new[] { (LogLevel.Info, "info"), (LogLevel.Debug, "debug"), (LogLevel.Warn, "warn"), (LogLevel.Error, "error") }, levelled);
    }

    [Theory]
    [InlineData(3, new[] { "0", "1", "2" })]
    [InlineData(50, new[] { "47", "48", "49" })]
    [InlineData(120, new[] { "117", "118", "119" })]
    public void The_recent_lines_keep_the_last_ones_oldest_first(int written, string[] lastThree)
    {
        // With room for 50, writing 120 leaves 70 to 119; writing 3 leaves just those 3, which is
        // also the least that the slice of the last three can take.
        var recent = new RecentLogLines(50, () => Noon);
        for (int i = 0; i < written; i++) recent.Add(LogLevel.Warn, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var lines = recent.Snapshot();
        Assert.Equal(Math.Min(written, 50), lines.Length);
        Assert.Equal(lastThree.Select(t => "2026-03-01T12:00:05.042Z WARN  " + t), lines[^3..]);
    }

    /// <summary>
    /// The number starts at 31: 24 characters of time, a space, the level padded to 5 and another
    /// space.
    /// </summary>
    private static int NumberOf(string line) => int.Parse(line.AsSpan(31, 5), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
