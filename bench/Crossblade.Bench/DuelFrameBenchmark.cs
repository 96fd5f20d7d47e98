using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Hosting;

namespace Crossblade.Bench;

/// <summary>A headless frame with twenty enemies engaged round the player, guards moving, the target striking.</summary>
[MemoryDiagnoser]
public class DuelFrameBenchmark
{
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = BenchSessions.InPlay(1);
        var controller = _session.Controller!;
        var player = controller.playerCharacter!;
        var wave = controller.GetCurrentWave()!;
        var models = _session.Content.EnemyModels;
        // Twenty enemies in a ring, all within sight so that they stand and duel.
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20f;
            var at = player.Node.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 2.4f;
            var node = _session.Engine.Scene.Instantiate(controller.enemyPrefab!, at, Quaternion.Identity);
            var enemy = node.GetComponent<EnemyCharacter>()!;
            enemy.Init(models[i % models.Count], i);
            // Immortal for the measurement: the player's idle sword may brush a body.
            enemy.maxHP = enemy.HP = 1_000_000;
            wave.AddActiveEnemy(enemy);
        }
        player.maxHP = player.HP = 1_000_000;
        for (int i = 0; i < 600; i++) _session.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _session.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
