/*
 * Turns the argument list into an immutable record or a problem in words; Parse returns one of the
 * two and null for the other. It walks the arguments once, replacing the record with a changed
 * copy per option, and leaves numbers to TryPositive and level lists to ParseLevels. A null
 * Levels, Output or GameFolder means the option was not given, and the main program then works out
 * its own value.
 */
using System.Globalization;

namespace Crossblade.Difficulty;

/// <summary>The tool's command line, checked: every problem is said in words, nothing is guessed.</summary>
internal sealed record ToolOptions
{
    public int Runs { get; init; } = 100;
    public List<int>? Levels { get; init; }
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public string? Output { get; init; }
    public string? GameFolder { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// The defaults named here are plain text, so they must be changed together with the property
    /// initialisers.
    /// </summary>
    public const string Usage = """
        crossblade-difficulty: plays every level headless with the built-in player over many seeds
        and prints the win rate per level; draws the chart to docs/difficulty.png.

          --runs N       seeds per level, 1..N (default 100)
          --levels L     levels to play: "1-30", "4" or "1,5,9" (default 1 to the tuning's maxLevel)
          --jobs J       runs at once (default: one per processor)
          --out FILE     where the chart goes (default docs/difficulty.png in the repository)
          --game DIR     a Release build of the game already made (skips the build)
          --help         this text
        """;

    /// <summary>The options, or the reason they cannot be used.</summary>
    public static (ToolOptions? options, string? problem) Parse(IReadOnlyList<string> args)
    {
        var o = new ToolOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Returns at once, leaving later arguments unread: "--help --bogus" shows the help,
            // while "--bogus --help" fails on its first word.
            if (arg is "--help" or "-h") return (o with { Help = true }, null);
            // Names are checked before values, so an unknown last word is not reported as lacking
            // a value. A new option must be added both here and in the switch.
            if (arg is not ("--runs" or "--levels" or "--jobs" or "--out" or "--game")) return (null, $"unknown option \"{arg}\"");
            if (i + 1 >= args.Count) return (null, $"{arg} needs a value");
            // Steps past the value so the loop does not read it as an option. When an option is
            // repeated, the last one wins.
            string value = args[++i];
            switch (arg)
            {
                case "--runs":
                    if (!TryPositive(value, out int runs)) return (null, $"--runs: \"{value}\" is not a whole number of 1 or more");
                    o = o with { Runs = runs };
                    break;
                case "--jobs":
                    if (!TryPositive(value, out int jobs)) return (null, $"--jobs: \"{value}\" is not a whole number of 1 or more");
                    o = o with { Jobs = jobs };
                    break;
                case "--levels":
                    var levels = ParseLevels(value);
                    if (levels == null) return (null, $"--levels: \"{value}\" is not a level, a range such as 1-30, or a list such as 1,5,9");
                    o = o with { Levels = levels };
                    break;
                case "--out":
                    o = o with { Output = value };
                    break;
                case "--game":
                    o = o with { GameFolder = value };
                    break;
            }
        }
        return (o, null);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a number too
    /// large for an int.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    /// <summary>
    /// One bad part, such as the empty one in "1,,3" or the backward "5-2", makes the whole result
    /// null. Empty text fails too, so a returned list has at least one level.
    /// </summary>
    public static List<int>? ParseLevels(string text)
    {
        var levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            var range = part.Split('-');
            if (range.Length == 1 && TryPositive(range[0].Trim(), out int one)) levels.Add(one);
            else if (range.Length == 2 && TryPositive(range[0].Trim(), out int from) && TryPositive(range[1].Trim(), out int to) && from <= to)
                for (int l = from; l <= to; l++) levels.Add(l);
            else return null;
        }
        // Overlaps are merged so no level is played twice: "3,1-2,2" collects 3, 1, 2, 2 and
        // returns 1, 2, 3.
        return levels.Distinct().Order().ToList();
    }
}
