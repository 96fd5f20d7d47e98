using System.Globalization;
using System.Text;

namespace Crossblade.Difficulty;

/// <summary>The win rates per level, their moving average, and how the curve stands against its targets.</summary>
internal static class DifficultyTable
{
    public const double FirstLevelTarget = 0.9;
    public const double LastLevelLow = 0.3;
    public const double LastLevelHigh = 0.6;
    public const double MostRise = 0.1;

    /// <summary>
    /// The 3-level moving average: each level with its neighbours before and after (two levels at
    /// either end). Levels without ended runs are left out of the windows they fall in.
    /// </summary>
    public static double[] MovingAverage(IReadOnlyList<double> rates)
    {
        var averages = new double[rates.Count];
        for (int i = 0; i < rates.Count; i++)
        {
            double sum = 0;
            int n = 0;
            for (int j = Math.Max(0, i - 1); j <= Math.Min(rates.Count - 1, i + 1); j++)
            {
                if (double.IsNaN(rates[j])) continue;
                sum += rates[j];
                n++;
            }
            averages[i] = n > 0 ? sum / n : double.NaN;
        }
        return averages;
    }

    /// <summary>The largest rise of the moving average from one level to the next (0 when it never rises).</summary>
    public static double LargestRise(IReadOnlyList<double> averages)
    {
        double most = 0;
        for (int i = 1; i < averages.Count; i++)
            if (!double.IsNaN(averages[i]) && !double.IsNaN(averages[i - 1])) most = Math.Max(most, averages[i] - averages[i - 1]);
        return most;
    }

    public static string Format(IReadOnlyList<LevelTally> tallies)
    {
        var averages = MovingAverage(tallies.Select(t => t.WinRate).ToList());
        var text = new StringBuilder();
        bool anyErrors = tallies.Any(t => t.Errors > 0);
        text.AppendLine(anyErrors ? "level  wins  runs   win %  avg3 %  errors" : "level  wins  runs   win %  avg3 %");
        for (int i = 0; i < tallies.Count; i++)
        {
            var t = tallies[i];
            text.Append(CultureInfo.InvariantCulture, $"{t.Level,5}  {t.Wins,4}  {t.Runs,4}  {Percent(t.WinRate),6}  {Percent(averages[i]),6}");
            if (anyErrors) text.Append(CultureInfo.InvariantCulture, $"  {t.Errors,6}");
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>One line per target: what it asks, what was measured, and whether it holds.</summary>
    public static List<string> Verdicts(IReadOnlyList<LevelTally> tallies)
    {
        var lines = new List<string>();
        if (tallies.Count == 0) return lines;
        var first = tallies[0];
        var last = tallies[^1];
        lines.Add($"level {first.Level} at least {Percent(FirstLevelTarget)} %: {Percent(first.WinRate)} % {Mark(first.WinRate >= FirstLevelTarget)}");
        lines.Add($"level {last.Level} between {Percent(LastLevelLow)} and {Percent(LastLevelHigh)} %: {Percent(last.WinRate)} % {Mark(last.WinRate >= LastLevelLow && last.WinRate <= LastLevelHigh)}");
        double rise = LargestRise(MovingAverage(tallies.Select(t => t.WinRate).ToList()));
        lines.Add($"moving average rises at most {Percent(MostRise)} points: largest rise {Percent(rise)} {Mark(rise <= MostRise + 1e-9)}");
        return lines;
    }

    public static string Percent(double rate) => double.IsNaN(rate) ? "-" : (rate * 100).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Mark(bool holds) => holds ? "(holds)" : "(MISSED)";
}
