/*
 * Checks how a run's printed output becomes a win, a loss or an error, how tallies of runs become
 * averages, verdicts, a table and a chart, and how the command line is read. The tests call the
 * tool's methods directly on small values written in place, so they share no state and can run in
 * any order. LevelTally takes the level, its wins, its runs and its errors, in that order, and the
 * expected figures follow from those numbers.
 */
namespace Crossblade.Difficulty.Tests;

/// <summary>Reading a run's end, tallying levels and judging the curve against its targets.</summary>
public class DifficultyTableTests
{
    /// <summary>
    /// Each row holds a label, the captured output, whether it counts as a win and whether it is an
    /// error. The two flags are never both true, and both are false for a loss: a Failed outcome,
    /// or a completion that took a revive. Output cut off inside the JSON must come back as an
    /// error rather than throw.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Outputs => new()
    {
        { "completed", """{"level":2,"outcome":"Completed","stateHash":"ab"}""", true, false },
        { "after log lines", "Run started: level 2, seed 3.\n{\"outcome\":\"Completed\"}\nLevel Completed! New Level is:3\n", true, false },
        { "completed after a revive", """{"outcome":"Completed","revives":1}""", false, false },
        { "completed, no revive counted", """{"outcome":"Completed","revives":0}""", true, false },
        { "failed", """{"outcome":"Failed"}""", false, false },
        { "still running at the frame limit", """{"outcome":"Running"}""", false, true },
        { "no summary", "Run started: level 2, seed 3.\n", false, true },
        { "summary without outcome", """{"level":2}""", false, true },
        { "broken summary", """{"outcome":"Compl""", false, true },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void A_win_is_a_completed_level_without_a_revive_and_a_run_without_an_ending_is_an_error_not_a_loss(string what, string stdout, bool won, bool error)
    {
        var result = RunResult.FromOutput(stdout);
        Assert.True(won == result.Won, what);
        Assert.True(error == result.IsError, $"{what}: {result.Problem}");
    }

    [Fact]
    public void The_moving_average_takes_each_level_with_its_neighbours_and_skips_levels_without_runs()
    {
        // The window is three levels wide and shrinks at the ends: the first value is (1.0 + 0.8)
        // / 2 = 0.9. NaN marks a level without runs and is left out of both sum and count, so the
        // third is (0.8 + 0.6) / 2 = 0.7 and the gap itself gets (0.6 + 0.2) / 2 = 0.4.
        var averages = DifficultyTable.MovingAverage(new[] { 1.0, 0.8, 0.6, double.NaN, 0.2 });
        Assert.Equal(0.9, averages[0], 9);
        Assert.Equal(0.8, averages[1], 9);
        Assert.Equal(0.7, averages[2], 9);
        Assert.Equal(0.4, averages[3], 9);
        Assert.Equal(0.2, averages[4], 9);
        // These averages only fall, so the largest rise is exactly zero, not the smallest drop as
        // a negative number.
        Assert.Equal(0.0, DifficultyTable.LargestRise(averages));
        Assert.Equal(0.25, DifficultyTable.LargestRise(new[] { 0.9, 0.6, 0.85, 0.8 }), 9);
    }

    [Fact]
    public void The_verdicts_say_which_targets_hold_and_the_table_lists_every_level()
    {
        // Win rates of 95, 80, 60 and 45 percent: a steady fall that meets every target.
        var good = new List<LevelTally> { new(1, 19, 20, 0), new(2, 16, 20, 0), new(3, 12, 20, 0), new(4, 9, 20, 0) };
        Assert.All(DifficultyTable.Verdicts(good), v => Assert.EndsWith("(holds)", v));
        var table = DifficultyTable.Format(good).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, table.Length);
        // The last column is the moving average: (95 + 80) / 2 = 87.5 for level 1. Splitting on
        // spaces keeps the check free of column widths.
        Assert.Equal(new[] { "1", "19", "20", "95.0", "87.5" }, table[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("errors", table[0]);

        // Too hard at the start, too easy at the end, and a bump in the middle.
        var bad = new List<LevelTally> { new(1, 12, 20, 0), new(2, 8, 20, 0), new(3, 20, 20, 0), new(4, 20, 18, 2) };
        var verdicts = DifficultyTable.Verdicts(bad);
        Assert.Equal(3, verdicts.Count);
        Assert.All(verdicts, v => Assert.EndsWith("(MISSED)", v));
        Assert.Contains("errors", DifficultyTable.Format(bad));
        // With no runs there is no rate, and NaN keeps such a level apart from one that was lost
        // every time.
        Assert.True(double.IsNaN(new LevelTally(5, 0, 0, 3).WinRate));
    }

    /// <summary>
    /// A good list comes back sorted and without duplicates; a backwards range, level 0, a
    /// non-number or empty text gives null for the whole text.
    /// </summary>
    [Theory]
    [InlineData("1-3,5", new[] { 1, 2, 3, 5 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("3,1,3", new[] { 1, 3 })]
    [InlineData("3-1", null)]
    [InlineData("0", null)]
    [InlineData("a-b", null)]
    [InlineData("", null)]
    public void Levels_are_read_from_ranges_and_lists(string text, int[]? expected) =>
        Assert.Equal(expected, ToolOptions.ParseLevels(text));

    [Theory]
    [InlineData(new[] { "--runs", "0" }, "--runs: \"0\" is not a whole number of 1 or more")]
    [InlineData(new[] { "--jobs" }, "--jobs needs a value")]
    [InlineData(new[] { "--seeds", "5" }, "unknown option \"--seeds\"")]
    [InlineData(new[] { "--levels", "1-x" }, "--levels: \"1-x\" is not a level")]
    public void A_bad_command_line_is_refused_with_its_reason(string[] args, string expected)
    {
        // On a refusal the options are null and the problem carries the reason; only its start is
        // compared, so more text may follow.
        var (options, problem) = ToolOptions.Parse(args);
        Assert.Null(options);
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void The_chart_shows_the_bands_the_points_and_the_axes()
    {
        // Rates of 100, 50 and 0 percent put the second level's point halfway up, in the chart's
        // middle column, which is the one scanned below.
        var tallies = new List<LevelTally> { new(1, 20, 20, 0), new(2, 10, 20, 0), new(3, 0, 20, 0) };
        var canvas = PlotPainter.Paint(tallies, 20);
        Assert.Equal((PlotPainter.Width, PlotPainter.Height), (canvas.Width, canvas.Height));
        var white = new Rgb(255, 255, 255);
        var colours = new HashSet<Rgb>();
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
                colours.Add(canvas.Get(x, y));
        // Background, ink, grid, two bands and two lines at the least.
        Assert.True(colours.Count >= 7, $"{colours.Count} colours");
        // Down the middle level's column: the 100 % band's tint near the top, the 30-60 % band's
        // around 45 %, and the win-rate point at 50 % in between (the bands are tints, the point is not).
        int middle = canvas.Width / 2;
        var column = Enumerable.Range(0, canvas.Height).Select(y => canvas.Get(middle, y)).ToList();
        Assert.Contains(column, c => c != white && c.G > c.R && c.G > c.B); // green band
        Assert.Contains(column, c => c != white && c.R > c.B + 40 && c.G > c.B); // amber band
        Assert.Contains(column, c => c.B > 150 && c.R < 80); // the blue point
    }
}
