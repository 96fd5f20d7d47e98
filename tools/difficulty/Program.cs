/*
 * Plays the chosen levels over many seeds through GameRunner, prints a table and verdicts, and
 * writes a chart as PNG. Options, repository, levels, build and level files are checked in that
 * order, and a failed check ends the program before any level is played. Progress and problems go
 * to standard error, results to standard output. Exit code 2 means the arguments or surroundings
 * cannot be used, 1 a failed build or broken runs, and 0 success.
 */
using Crossblade.Difficulty;

var (options, problem) = ToolOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("crossblade-difficulty: " + problem);
    Console.Error.WriteLine(ToolOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ToolOptions.Usage);
    return 0;
}

// The working folder wins; the tool's own folder is the fallback, so a tool built inside the
// repository also works when started from elsewhere.
string? repository = Repository.Find(Directory.GetCurrentDirectory()) ?? Repository.Find(AppContext.BaseDirectory);
if (repository == null)
{
    Console.Error.WriteLine("crossblade-difficulty: run me inside the Crossblade repository (no Crossblade.slnx above this folder).");
    return 2;
}

var levels = options.Levels;
if (levels == null)
{
    int? maxLevel = GameRunner.MaxLevel(repository);
    // A null fails the "int last" pattern, so a missing maxLevel and one below 1 both stop here; 0
    // would otherwise give an empty level list.
    if (maxLevel is not int last || last < 1)
    {
        Console.Error.WriteLine("crossblade-difficulty: data/tuning.json names no maxLevel; say which levels with --levels.");
        return 2;
    }
    levels = Enumerable.Range(1, last).ToList();
}

// Eight random hex digits keep tools running at the same time out of each other's folder.
string scratch = Path.Combine(Path.GetTempPath(), "crossblade-difficulty-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(scratch);
try
{
    string gameFolder = options.GameFolder != null ? Path.GetFullPath(options.GameFolder) : Path.Combine(scratch, "game");
    if (options.GameFolder == null)
    {
        Console.Error.WriteLine("crossblade-difficulty: building the game (Release) ...");
        var buildProblem = await GameRunner.BuildAsync(repository, gameFolder);
        if (buildProblem != null)
        {
            Console.Error.WriteLine("crossblade-difficulty: the build failed:\n" + buildProblem);
            return 1;
        }
    }
    string dll = Path.Combine(gameFolder, "crossblade.dll");
    if (!File.Exists(dll))
    {
        Console.Error.WriteLine($"crossblade-difficulty: {dll} is not there; --game needs the folder of a built game.");
        return 2;
    }

    // A level without its file would be played as a random other level: that measures nothing.
    var missing = levels.Where(l => !File.Exists(Path.Combine(gameFolder, "data", "levels", $"Level-{l}.json"))).ToList();
    if (missing.Count > 0)
    {
        Console.Error.WriteLine($"crossblade-difficulty: no level file for level {string.Join(", ", missing)} in {Path.Combine(gameFolder, "data", "levels")}; the game would play a random level in its place.");
        return 2;
    }

    Console.Error.WriteLine($"crossblade-difficulty: {levels.Count} levels × {options.Runs} seeds, {options.Jobs} at once ...");
    int lastShown = -1;
    var runner = new GameRunner(dll, scratch);
    var tallies = await runner.PlayAsync(levels, options.Runs, options.Jobs, (done, total) =>
    {
        // Integer division gives 0 to 10: of 3000 runs, run 299 gives 0 and run 300 gives 1. The
        // atomic exchange lets one of two simultaneous callbacks with the same new tenth print.
        int tenth = done * 10 / total;
        if (Interlocked.Exchange(ref lastShown, tenth) != tenth) Console.Error.WriteLine($"  {done}/{total} runs");
    });

    Console.Write(DifficultyTable.Format(tallies));
    Console.WriteLine();
    foreach (var line in DifficultyTable.Verdicts(tallies)) Console.WriteLine(line);

    string output = options.Output ?? Path.Combine(repository, "docs", "difficulty.png");
    PngWriter.Write(output, PlotPainter.Paint(tallies, options.Runs));
    Console.WriteLine($"chart: {output}");
    int errors = tallies.Sum(t => t.Errors);
    // Checked last, so the table and chart exist even when the exit code reports broken runs.
    if (errors > 0)
    {
        Console.Error.WriteLine($"crossblade-difficulty: {errors} runs broke (listed above); they are not counted as losses.");
        return 1;
    }
    return 0;
}
finally
{
    try { Directory.Delete(scratch, recursive: true); }
    catch (IOException) { /* a file still held open; the temporary folder is cleaned by the system */ }
}
