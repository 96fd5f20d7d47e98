/*
 * Gathers the problems of a data folder into one list instead of stopping at the first, except
 * that a missing root folder ends the check at once. Validate passes that list through the tuning,
 * opponents, countries and level readers, then compares the level numbers seen on disk with the
 * tuning's maxLevel. The cross-checks come last because they need what the readers returned.
 */
using System.Text.RegularExpressions;
using Crossblade.Game.Data;

namespace Crossblade.Game.Content;

/// <summary>Checks every authored file of a data folder and lists every problem with its file and place.</summary>
public static partial class ContentValidator
{
    public static List<DataProblem> Validate(string dataDirectory)
    {
        var problems = new List<DataProblem>();
        string root = Path.GetFullPath(dataDirectory);
        if (!Directory.Exists(root))
        {
            problems.Add(new DataProblem(dataDirectory, "", "the data folder does not exist"));
            return problems;
        }

        string tuningPath = Path.Combine(root, GameContent.TuningFileName);
        GameTuning? tuning = null;
        // A folder bearing the tuning file's name is not called missing; it goes on to the reader.
        if (!File.Exists(tuningPath) && !Directory.Exists(tuningPath)) problems.Add(new DataProblem(GameContent.TuningFileName, "", "missing"));
        else tuning = TuningFile.ReadWhatCanBeRead(tuningPath, GameContent.TuningFileName, problems);

        var opponents = GameContent.ReadIfPresent(root, GameContent.OpponentsFileName, problems, OpponentsFile.Read);
        var countries = GameContent.ReadIfPresent(root, GameContent.CountriesFileName, problems, CountriesFile.Read);
        // Opponents are matched to countries only when both lists were read; a null list has
        // nothing to compare.
        if (opponents != null && countries != null) OpponentsFile.CheckCountries(opponents, countries, GameContent.OpponentsFileName, problems);

        string levels = Path.Combine(root, "levels");
        var found = new SortedSet<int>();
        if (!Directory.Exists(levels))
        {
            problems.Add(new DataProblem("levels", "", "the levels folder is missing"));
        }
        else
        {
            // Ordinal sorting keeps the report's order the same whatever order the file system
            // lists files in.
            foreach (var file in Directory.EnumerateFiles(levels).OrderBy(f => f, StringComparer.Ordinal))
            {
                string name = Path.GetFileName(file);
                string display = Path.Combine("levels", name);
                var match = LevelFileName().Match(name);
                if (!match.Success)
                {
                    problems.Add(new DataProblem(display, "", "not a level file name (expected Level-N.json with N from 1)"));
                    continue;
                }
                int number = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                // Noted before the file is read, so a level with faulty content is not also
                // reported as missing.
                found.Add(number);
                LevelFile.Read(file, display, problems, number);
            }
        }

        if (tuning != null) ReportMissingLevels(tuning.MaxLevel, found, problems);
        return problems;
    }

    /// <summary>Every level from 1 to maxLevel needs a file; a run of missing ones is one problem.</summary>
    private static void ReportMissingLevels(int maxLevel, SortedSet<int> found, List<DataProblem> problems)
    {
        string why = $"tuning.json sets maxLevel {maxLevel}, so levels 1 to {maxLevel} need a file";
        for (int n = 1; n <= maxLevel; n++)
        {
            if (found.Contains(n)) continue;
            // With maxLevel 6 and levels 1, 2 and 5 found, n = 3 stretches last to 4 and reports
            // two files together; the search resumes at 5, and 6 is reported alone.
            int last = n;
            while (last < maxLevel && !found.Contains(last + 1)) last++;
            problems.Add(last == n
                ? new DataProblem(Path.Combine("levels", $"Level-{n}.json"), "", "missing: " + why)
                : new DataProblem("levels", "", $"Level-{n}.json to Level-{last}.json ({last - n + 1} files) are missing: " + why));
            n = last;
        }
    }

    /// <summary>
    /// No leading zeros, so one number has one spelling; at most nine digits, so int.Parse cannot
    /// overflow.
    /// </summary>
    [GeneratedRegex(@"^Level-([1-9][0-9]{0,8})\.json$")]
    private static partial Regex LevelFileName();
}
