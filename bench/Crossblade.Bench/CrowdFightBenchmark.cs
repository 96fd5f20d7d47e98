using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;

namespace Crossblade.Bench;

/// <summary>
/// A headless frame of the crowded fight: one wave of N VERY_HARD enemies round the player, all of
/// them spawned and engaged. Everyone is made unkillable once in the fight, so every measured frame
/// holds the whole crowd; the frame should grow no faster than the number of enemies in it.
/// </summary>
[MemoryDiagnoser]
public class CrowdFightBenchmark
{
    private const int MaxSpawnFrames = 60 * 120;
    private const int EngageFrames = 300;

    private GameSession _session = null!;
    private string _data = null!;

    [Params(5, 20, 50, 100)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = CrowdData.Create(Enemies);
        _session = new GameSession(new GameSessionOptions
        {
            DataDirectory = _data,
            Preferences = new MemoryPreferenceStore(),
            Seed = 3,
            Level = 1,
        });
        BenchSessions.Steps(_session, 3);
        BenchSessions.Pointer(_session, PointerEventKind.Down, new Vector2(288, 300));
        BenchSessions.Pointer(_session, PointerEventKind.Up, new Vector2(288, 300));
        int frames = 0;
        while (Spawned() < Enemies)
        {
            if (++frames > MaxSpawnFrames) throw new InvalidOperationException($"Only {Spawned()} of {Enemies} enemies came in {MaxSpawnFrames} frames.");
            KeepEveryoneStanding();
            _session.Step(BenchSessions.Dt);
        }
        for (int i = 0; i < EngageFrames; i++)
        {
            KeepEveryoneStanding();
            _session.Step(BenchSessions.Dt);
        }
        KeepEveryoneStanding();
    }

    private int Spawned() => _session.Controller?.GetCurrentWave()?.GetActiveEnemies().Count ?? 0;

    // The idle sword brushes bodies and the crowd strikes the player: without this the fight would
    // thin out (or end) over the many frames a measurement takes.
    private void KeepEveryoneStanding()
    {
        var controller = _session.Controller!;
        var player = controller.playerCharacter!;
        player.maxHP = player.HP = 1_000_000;
        var enemies = controller.GetCurrentWave()?.GetActiveEnemies();
        if (enemies == null) return;
        foreach (var enemy in enemies) enemy.maxHP = enemy.HP = 1_000_000;
    }

    [Benchmark]
    public void Frame() => _session.Step(BenchSessions.Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
