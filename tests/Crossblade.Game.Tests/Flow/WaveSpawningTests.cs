/*
 * Replaces the waves of level 1 with small hand-made ones and checks when and where their enemies
 * appear and what moves the game on to the next wave. Item and Wave build the JSON, and Game
 * writes it into a copy of the shipped data, starts a game from that copy and swaps in plain enemy
 * models. The tests never touch the screen: stepped time brings the spawns, while OnGateEntered
 * and TakeDamage stand for reaching a gate and killing an enemy. Each test disposes both values
 * that Game returns, the game before the data folder it was loaded from.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Scene;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Flow;

/// <summary>Waves: their items, the enemies' own delays and places, and how waves move on.</summary>
public class WaveSpawningTests
{
    /// <summary>
    /// Each of the count enemies draws its own delay between min and max, counted from the end of
    /// start. The centre name refers to the node SpawnCentres/SpawnA of the level.
    /// </summary>
    private static JsonObject Item(string difficulty, int count, float start, float min, float max) => new()
    {
        ["difficulty"] = difficulty, ["count"] = count, ["spawnUnitsCenter"] = "SpawnA",
        ["waveItemStartDelay"] = start, ["minSpawnDelayBetweenUnits"] = min, ["maxSpawnDelayBetweenUnits"] = max,
    };

    /// <summary>
    /// A JSON node can have only one parent, so every wave needs item objects of its own; passing
    /// the same one twice would throw.
    /// </summary>
    private static JsonObject Wave(bool autoStart, params JsonObject[] items) => new()
    {
        ["isAutoStart"] = autoStart, ["waveItems"] = new JsonArray(items.Select(i => (JsonNode)i).ToArray()),
    };

    /// <summary>A game on level 1 with these waves, an enemy template and one plain model per difficulty.</summary>
    private static (TestData data, TestGame game) Game(Vector2 spawnRange, params JsonObject[] waves)
    {
        var data = TestData.CopyOfShipped();
        // The level file has to be changed before the game is created from the folder.
        data.EditLevel(1, l => l["waves"] = new JsonArray(waves.Select(w => (JsonNode)w).ToArray()));
        var game = new TestGame(data.Folder);
        var c = game.Controller;
        // The range, prefab and models are replaced before the caller steps the game, so that even
        // an enemy with no delay is built from them.
        c.enemySpawnRange = spawnRange;
        c.enemyPrefab = EnemyTemplate.Create(game.Session.Content.Tuning, new EnemyTemplate.Parts());
        c.enemyModels.Clear();
        c.enemyModelDifficulties = new Dictionary<Template, D>();
        foreach (var d in new[] { D.EASY, D.HARD, D.VERY_HARD })
        {
            var model = new Template("Model-" + d, () =>
            {
                var root = HumanoidBuilder.Build(new HumanoidOptions { Name = "Model-" + d });
                root.AddComponent(new EnemyModel { difficulty = d });
                return root;
            });
            c.enemyModels.Add(model);
            // The difficulty is given twice, on the model's component and in this lookup, and the
            // two have to agree.
            c.enemyModelDifficulties[model] = d;
        }
        return (data, game);
    }

    [Fact]
    public void Each_enemy_waits_its_own_delay_from_the_end_of_the_items_start_delay()
    {
        // The start delay of 2 s plus 0.5 to 1.5 s puts every spawn between 2.5 and 3.5 s. If each
        // enemy waited for the one before, the third could come as late as 2 + 3 * 1.5 = 6.5 s.
        var (data, game) = Game(new Vector2(2, 3), Wave(true, Item("EASY", 3, 2f, 0.5f, 1.5f)));
        using var _ = data;
        using var __ = game;
        var wave = () => game.Controller.GetCurrentWave()!;
        var spawnedAt = new List<float>();
        game.Step();
        for (int f = 0; f < 60 * 4; f++)
        {
            int before = wave().activeEnemies.Count;
            game.Step();
            // Adds one time for each enemy the step added, so two that spawn in the same frame are
            // both counted.
            for (int i = before; i < wave().activeEnemies.Count; i++) spawnedAt.Add((float)game.Engine.Clock.Time);
        }
        Assert.Equal(3, spawnedAt.Count);
        // The tolerance is a little more than one frame, since a delay can only be seen to end on
        // a frame boundary.
        Assert.All(spawnedAt, t => Assert.InRange(t, 2.5f - 0.02f, 3.5f + 0.02f));
        var centre = game.Controller.level!.Node.Find("SpawnCentres/SpawnA")!.Position;
        var places = wave().activeEnemies.Select(e => e.Node.Position).ToList();
        Assert.All(places, p =>
        {
            // The range reaches that far to either side of the centre, with the vector's Y used
            // for the world's Z.
            Assert.InRange(p.X - centre.X, -2f, 2f);
            Assert.InRange(p.Z - centre.Z, -3f, 3f);
        });
        Assert.Equal(3, places.Distinct().Count());
        // Each spawn got the next avoidance priority in its wave.
        Assert.Equal(new[] { 50, 51, 52 }, wave().activeEnemies.Select(e => e.navMeshAgent!.AvoidancePriority).OrderBy(p => p));
    }

    [Fact]
    public void With_no_spawn_range_every_enemy_stands_on_the_centre_and_takes_its_hearts_from_its_model()
    {
        var (data, game) = Game(Vector2.Zero, Wave(true, Item("VERY_HARD", 2, 0f, 0f, 0.2f)));
        using var _ = data;
        using var __ = game;
        game.StepSeconds(0.5f);
        var centre = game.Controller.level!.Node.Find("SpawnCentres/SpawnA")!.Position;
        var enemies = game.Controller.GetCurrentWave()!.activeEnemies;
        Assert.Equal(2, enemies.Count);
        Assert.All(enemies, e =>
        {
            Assert.Equal(centre.X, e.Node.Position.X, 3);
            Assert.Equal(centre.Z, e.Node.Position.Z, 3);
            Assert.Equal(3, e.maxHP);
            Assert.Equal(D.VERY_HARD, e.difficulty);
        });
    }

    [Fact]
    public void An_empty_wave_is_complete_at_once_and_moves_on_only_at_a_gate_or_a_death()
    {
        // Three cases in a row: a wave with nothing in it, one that may start by itself, and one
        // that may not.
        var (data, game) = Game(Vector2.Zero, Wave(true), Wave(true, Item("EASY", 1, 0f, 0f, 0f)), Wave(false, Item("EASY", 1, 0f, 0f, 0f)));
        using var _ = data;
        using var __ = game;
        game.StepSeconds(1f);
        // A second has passed and the empty wave is still current, although the next one is
        // autostart: with no enemy to die, nothing triggers the move.
        Assert.Equal(0, game.Controller.currentWaveIndex);
        game.Controller.OnGateEntered();
        Assert.Equal(1, game.Controller.currentWaveIndex);
        game.StepSeconds(0.2f);
        var enemy = Assert.Single(game.Controller.GetCurrentWave()!.activeEnemies);
        // The next wave waits for a gate: a gate entered while this one's enemy lives starts nothing.
        game.Controller.OnGateEntered();
        Assert.Equal(1, game.Controller.currentWaveIndex);
        enemy.TakeDamage(1, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1, game.Controller.currentWaveIndex); // not autostart: only a gate moves it on
        game.Controller.OnGateEntered();
        Assert.Equal(2, game.Controller.currentWaveIndex);
    }

    [Fact]
    public void Killing_the_first_enemy_before_the_second_spawns_starts_the_next_wave_and_the_late_one_stays_in_its_own()
    {
        // The first enemy comes at once and the second after 3 s. The kill at 0.5 s finds no other
        // living enemy, so the wave counts as done and the next one starts with its own 5 s delay.
        // At 3.5 s the late enemy is there, while the HARD one is not due until about 5.5 s.
        var (data, game) = Game(Vector2.Zero, Wave(true, Item("EASY", 1, 0f, 0f, 0f), Item("EASY", 1, 3f, 0f, 0f)), Wave(true, Item("HARD", 1, 5f, 0f, 0f)));
        using var _ = data;
        using var __ = game;
        game.StepSeconds(0.5f);
        // Held on to, because GetCurrentWave returns the next wave after the kill.
        var first = game.Controller.GetCurrentWave()!;
        var enemy = Assert.Single(first.activeEnemies);
        enemy.TakeDamage(1, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1, game.Controller.currentWaveIndex);
        game.StepSeconds(3f);
        Assert.Single(first.activeEnemies); // the late spawn is listed in the wave it belongs to
        Assert.Empty(game.Controller.GetCurrentWave()!.activeEnemies);
    }
}
