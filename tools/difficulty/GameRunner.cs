/*
 * Win rates are measured by running the game in child processes and reading what they print.
 * Static helpers compile the game and read the highest level from the tuning file; an instance
 * then needs a game dll that already exists and a scratch folder. PlayAsync pairs levels with
 * seeds, hands the pairs to PlayOneAsync in parallel and groups the results by level. A run that
 * breaks becomes an error result, so it is reported and counted apart without stopping the others.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Crossblade.Difficulty;

/// <summary>Builds the game once and plays it headless, one process a run, as many at once as asked.</summary>
internal sealed class GameRunner
{
    // A headless level takes seconds; one that takes this long has hung.
    private static readonly TimeSpan s_runLimit = TimeSpan.FromMinutes(10);

    private readonly string _gameDll;
    private readonly string _scratch;

    /// <summary>
    /// Both paths should be absolute: the game starts with its run folder as working directory, so
    /// a relative dll or preferences path would be resolved from there.
    /// </summary>
    public GameRunner(string gameDll, string scratch)
    {
        _gameDll = gameDll;
        _scratch = scratch;
    }

    /// <summary>Builds the desktop program in Release into <paramref name="folder"/>; the build's own output on failure.</summary>
    public static async Task<string?> BuildAsync(string repository, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = repository, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", Path.Combine("src", "Crossblade.Desktop"), "-c", "Release", "-o", folder, "--nologo", "-v", "quiet" }) start.ArgumentList.Add(a);
        using var build = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        // Both pipes are drained while the build runs; a child that fills an unread pipe blocks,
        // and the wait below would never end.
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        await build.WaitForExitAsync();
        return build.ExitCode == 0 ? null : (await output) + (await errors);
    }

    /// <summary>The last level the tuning file names (<c>maxLevel</c>), or null when it names none.</summary>
    public static int? MaxLevel(string repository)
    {
        string path = Path.Combine(repository, "data", "tuning.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return Find(doc.RootElement);

        static int? Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                // Depth first in document order, so a nested match wins over a later outer one:
                // {"a":{"maxLevel":5},"maxLevel":30} gives 5. Arrays are not searched, and a
                // number that is not a whole Int32 throws.
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "maxLevel" && p.Value.ValueKind == JsonValueKind.Number) return p.Value.GetInt32();
                    if (Find(p.Value) is int found) return found;
                }
            }
            return null;
        }
    }

    /// <summary>Plays every level over seeds 1..runs, <paramref name="jobs"/> at once, and tallies each level.</summary>
    public async Task<List<LevelTally>> PlayAsync(IReadOnlyList<int> levels, int runs, int jobs, Action<int, int> progress)
    {
        // Levels should be distinct: a repeated one would share run folders with its twin, and
        // each of its two tallies would count both sets of runs.
        var work = levels.SelectMany(level => Enumerable.Range(1, runs).Select(seed => (level, seed))).ToList();
        var results = new RunResult[work.Count];
        var problems = new List<string>();
        int done = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, work.Count), new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (i, cancel) =>
        {
            var (level, seed) = work[i];
            // Each task writes only its own slot, so the array needs no lock; the shared problem
            // list does.
            results[i] = await PlayOneAsync(level, seed, cancel);
            if (results[i].IsError) lock (problems) problems.Add($"level {level} seed {seed}: {results[i].Problem}");
            // Called from the worker tasks, possibly several at once, so the callback must
            // tolerate concurrent calls and counts arriving out of order.
            progress(Interlocked.Increment(ref done), work.Count);
        });
        // Sorted so the report does not depend on which run finished first; the order is by text,
        // with level 10 before level 2.
        foreach (var p in problems.Order(StringComparer.Ordinal)) Console.Error.WriteLine("crossblade-difficulty: " + p);

        var tallies = new List<LevelTally>();
        foreach (int level in levels)
        {
            var mine = Enumerable.Range(0, work.Count).Where(i => work[i].level == level).Select(i => results[i]).ToList();
            // Broken runs stay out of the run count, so they do not lower the win rate: 6 wins, 3
            // losses and 1 error give 6 of 9.
            tallies.Add(new LevelTally(level, mine.Count(r => r.Won), mine.Count(r => !r.IsError), mine.Count(r => r.IsError)));
        }
        return tallies;
    }

    private async Task<RunResult> PlayOneAsync(int level, int seed, CancellationToken cancel)
    {
        // A fresh preferences file for every run: nothing carries over from another run.
        string runFolder = Path.Combine(_scratch, $"L{level}-S{seed}");
        Directory.CreateDirectory(runFolder);
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = runFolder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { _gameDll, "--headless", "--autoplay", "--until-end", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", Path.Combine(runFolder, "prefs.json"), "--summary" })
            start.ArgumentList.Add(a);
        using var run = Process.Start(start);
        if (run == null) return RunResult.Error("the game could not be started");
        var output = run.StandardOutput.ReadToEndAsync(cancel);
        var errors = run.StandardError.ReadToEndAsync(cancel);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(s_runLimit);
        try
        {
            await run.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the process running, so it is killed here together with
            // its children.
            run.Kill(entireProcessTree: true);
            return RunResult.Error($"no end after {s_runLimit.TotalMinutes:0} minutes");
        }
        // The printed output alone decides the result; the exit code only adds detail to an error
        // message.
        var result = RunResult.FromOutput(await output);
        if (result.IsError) return RunResult.Error($"{result.Problem} (exit code {run.ExitCode}): {FirstLine(await errors)}");
        return result;
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
        return line ?? "nothing on standard error";
    }
}
