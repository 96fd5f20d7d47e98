using System.Globalization;
using System.Text.Json.Nodes;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// The same seed and input give the same game in every process. Two runs inside one test process
/// would share whatever the runtime seeds once per process (string and HashCode hashing, a library's
/// own random source), so these run the program itself, several times side by side.
/// </summary>
public class SameSeedTests : IDisposable
{
    private const int Enemies = 50;
    private const int Frames = 1200;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-same-seed-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public SameSeedTests()
    {
        Directory.CreateDirectory(_folder);
        _data = CrowdedFight.MakeData(_folder, Enemies);
    }

    [Fact]
    public async Task A_crowded_fight_run_side_by_side_in_separate_processes_is_the_same_frame_by_frame()
    {
        var runs = Enumerable.Range(0, 3).Select(i => ProgramRunner.RunAsync(FightArgs("--prefs", Path.Combine(_folder, $"p{i}.json")), timeoutSeconds: 600)).ToArray();
        var results = await Task.WhenAll(runs);

        foreach (var r in results) Assert.True(r.ExitCode == 0, r.Stderr);
        var summaries = results.Select(r => GameState(r.Stdout)).ToArray();
        // The fight is on: enemies fall, pieces fly, the player takes hits.
        Assert.True(summaries[0]["enemiesKilled"]!.GetValue<int>() >= 5, summaries[0].ToJsonString());
        // The hash folds in every frame's positions of units and pieces, hearts, money and state.
        Assert.All(summaries, s => Assert.Equal(summaries[0].ToJsonString(), s.ToJsonString()));
    }

    [Fact]
    public async Task A_recording_of_the_fight_replays_in_another_process_to_the_same_end_while_every_core_is_busy()
    {
        string recording = Path.Combine(_folder, "fight.json");
        var recorded = await ProgramRunner.RunAsync(FightArgs("--prefs", Path.Combine(_folder, "p.json"), "--record", recording), timeoutSeconds: 600);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        using var busy = new BusyCores();
        var replayed = await ProgramRunner.RunAsync(new[] { "--headless", "--replay", recording, "--data", _data, "--summary" }, timeoutSeconds: 900);

        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(GameState(recorded.Stdout).ToJsonString(), GameState(replayed.Stdout).ToJsonString());
    }

    private string[] FightArgs(params string[] more) => new[]
    {
        "--headless", "--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--level", "1", "--seed", "3",
        "--data", _data, "--summary",
    }.Concat(more).ToArray();

    /// <summary>The summary without its timings, which differ from run to run by nature.</summary>
    private static JsonObject GameState(string stdout)
    {
        var summary = JsonNode.Parse(stdout.Trim().Split('\n')[^1])!.AsObject();
        foreach (var key in summary.Select(p => p.Key).Where(k => k.EndsWith("Ms", StringComparison.Ordinal)).ToList()) summary.Remove(key);
        Assert.True(summary.ContainsKey("stateHash"), summary.ToJsonString());
        return summary;
    }

    /// <summary>Keeps every core of the machine spinning until disposed.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread[] _threads;

        public BusyCores()
        {
            _threads = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(Spin) { IsBackground = true, Priority = ThreadPriority.AboveNormal }).ToArray();
            foreach (var t in _threads) t.Start();
        }

        private void Spin()
        {
            double x = 1;
            while (!_stop.IsCancellationRequested) x = Math.Sqrt(x + 1);
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            _stop.Cancel();
            foreach (var t in _threads) t.Join();
            _stop.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
