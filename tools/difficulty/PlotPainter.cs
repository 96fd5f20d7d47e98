/*
 * The chart is painted back to front on one canvas, since later strokes simply overwrite earlier
 * pixels: bands, grid and axes, then the average, the win rates and the legend. Two local
 * functions in Paint map a level's index and a rate to pixels, and the series drawing receives
 * them as delegates, so curves, ticks and bands share one scale. With no tallies the frame and
 * legend are still drawn, without curves or level ticks.
 */
using System.Globalization;

namespace Crossblade.Difficulty;

/// <summary>
/// Draws the difficulty chart: win rate per level (0 to 100 %) against the level, the 3-level
/// moving average over it, the two target bands behind (at least 90 % where the curve starts, 30 to
/// 60 % where it ends), grid, axes, tick labels, a title and a legend.
/// </summary>
internal static class PlotPainter
{
    public const int Width = 960;
    public const int Height = 560;

    /// <summary>
    /// Margins around the plot area, which leaves 840 by 370 pixels; the bottom one holds the level
    /// labels, the axis title and the legend.
    /// </summary>
    private const int Left = 90, Right = 30, Top = 70, Bottom = 120;

    private static readonly Rgb s_background = new(255, 255, 255);
    private static readonly Rgb s_ink = new(40, 40, 48);
    private static readonly Rgb s_grid = new(226, 228, 234);
    private static readonly Rgb s_rate = new(38, 92, 196);
    private static readonly Rgb s_average = new(232, 120, 24);
    /// <summary>
    /// Static fields are initialised in textual order, so the background must stay declared above
    /// both bands that are mixed with it.
    /// </summary>
    private static readonly Rgb s_startBand = new Rgb(60, 170, 80).Over(s_background, 0.2);
    private static readonly Rgb s_endBand = new Rgb(230, 170, 40).Over(s_background, 0.25);

    public static Canvas Paint(IReadOnlyList<LevelTally> tallies, int seedsPerLevel)
    {
        var canvas = new Canvas(Width, Height, s_background);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Pixel rows grow downwards, hence the inversion: a rate of 1 lands on row 70, 0.5 on 255
        // and 0 on 440.
        double Y(double rate) => Top + plotH * (1 - rate);
        int count = Math.Max(1, tallies.Count);
        // Points keep 14 pixels clear of both plot edges. With 30 levels the step is 812 / 29 = 28
        // pixels, so index 1 sits at 90 + 14 + 28 = 132. A single level is centred, which also
        // avoids dividing by zero.
        double X(int index) => count == 1 ? Left + plotW / 2.0 : Left + 14 + (plotW - 28) * index / (double)(count - 1);

        // The target bands, full width, behind everything.
        canvas.Fill(Left, (int)Y(1.0), plotW, (int)(Y(DifficultyTable.FirstLevelTarget) - Y(1.0)), s_startBand);
        canvas.Fill(Left, (int)Y(DifficultyTable.LastLevelHigh), plotW, (int)(Y(DifficultyTable.LastLevelLow) - Y(DifficultyTable.LastLevelHigh)), s_endBand);

        // Grid every 10 %, labels every 20 %.
        for (int p = 0; p <= 100; p += 10)
        {
            int y = (int)Math.Round(Y(p / 100.0));
            if (p > 0 && p < 100) canvas.Line(Left, y, Left + plotW, y, s_grid);
            if (p % 20 != 0) continue;
            string label = p.ToString(CultureInfo.InvariantCulture) + "%";
            canvas.Text(Left - 12 - Canvas.TextWidth(label), y - 7, label, s_ink);
            canvas.Line(Left - 6, y, Left, y, s_ink, 2);
        }

        // Axes.
        canvas.Line(Left, Top, Left, Top + plotH, s_ink, 2);
        canvas.Line(Left, Top + plotH, Left + plotW, Top + plotH, s_ink, 2);

        // Level ticks: every level, labelled every one while they fit, else every other.
        int labelEvery = count > 20 ? 2 : 1;
        for (int i = 0; i < tallies.Count; i++)
        {
            int x = (int)Math.Round(X(i));
            canvas.Line(x, Top + plotH, x, Top + plotH + 6, s_ink, 2);
            // The last level is labelled even when its index is odd: with 24 levels, indexes 22
            // and 23 both get a label.
            if (i % labelEvery != 0 && i != tallies.Count - 1) continue;
            string label = tallies[i].Level.ToString(CultureInfo.InvariantCulture);
            canvas.Text(x - Canvas.TextWidth(label) / 2, Top + plotH + 12, label, s_ink);
        }
        canvas.Text(Left + plotW / 2 - Canvas.TextWidth("LEVEL") / 2, Top + plotH + 34, "LEVEL", s_ink);
        canvas.Text(Left - 70, Top - 26, "WIN %", s_ink);

        string title = $"WIN RATE PER LEVEL: BUILT-IN PLAYER, {seedsPerLevel} SEEDS A LEVEL";
        canvas.Text(Width / 2 - Canvas.TextWidth(title, 2) / 2, 18, title, s_ink);

        var rates = tallies.Select(t => t.WinRate).ToList();
        var averages = DifficultyTable.MovingAverage(rates);
        // The average goes first so that the measured rates and their dots stay visible where the
        // curves cross.
        Series(canvas, averages, X, Y, s_average, 3, dots: false);
        Series(canvas, rates, X, Y, s_rate, 2, dots: true);

        // The legend, in one row under the axis label.
        int ly = Height - 36, lx = Left;
        lx = LegendLine(canvas, lx, ly, s_rate, "WIN RATE", dot: true);
        lx = LegendLine(canvas, lx, ly, s_average, "3-LEVEL AVERAGE", dot: false);
        lx = LegendBox(canvas, lx, ly, s_startBand, "START: 90%+");
        LegendBox(canvas, lx, ly, s_endBand, "END: 30-60%");
        return canvas;
    }

    private static void Series(Canvas canvas, IReadOnlyList<double> values, Func<int, double> x, Func<double, double> y, Rgb colour, int thickness, bool dots)
    {
        int previous = -1;
        for (int i = 0; i < values.Count; i++)
        {
            // A level without ended runs breaks the line instead of being bridged or drawn as
            // zero. A value with gaps on both sides gets no line at all and shows only if dots are
            // on.
            if (double.IsNaN(values[i])) { previous = -1; continue; }
            if (previous >= 0) canvas.Line(x(previous), y(values[previous]), x(i), y(values[i]), colour, thickness);
            previous = i;
        }
        if (!dots) return;
        for (int i = 0; i < values.Count; i++)
            if (!double.IsNaN(values[i])) canvas.Dot(x(i), y(values[i]), 4, colour);
    }

    private static int LegendLine(Canvas canvas, int x, int y, Rgb colour, string label, bool dot)
    {
        canvas.Line(x, y + 7, x + 34, y + 7, colour, 3);
        if (dot) canvas.Dot(x + 17, y + 7, 4, colour);
        canvas.Text(x + 42, y, label, s_ink);
        // Returns where the next entry starts: a 34-pixel sample, an 8-pixel gap, the label, then
        // 28 pixels of space. LegendBox uses the same spacing, so both kinds can be chained in one
        // row.
        return x + 42 + Canvas.TextWidth(label) + 28;
    }

    private static int LegendBox(Canvas canvas, int x, int y, Rgb colour, string label)
    {
        canvas.Fill(x, y - 2, 34, 18, colour);
        canvas.Text(x + 42, y, label, s_ink);
        return x + 42 + Canvas.TextWidth(label) + 28;
    }
}
