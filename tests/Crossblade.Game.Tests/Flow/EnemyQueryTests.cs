/*
 * Checks the queries that pick an enemy from the current wave's active list, the status panel that
 * follows the target, and the lookup of a country's flag. Setup empties the list and hands back
 * the player's position, and Enemy then adds foes at chosen offsets from it, so list order is the
 * order of the calls. No test steps the game after Setup, so the foes stay exactly where they were
 * put while the queries run.
 */
using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Flow;

/// <summary>Which enemy the player faces, and who an enemy is.</summary>
public class EnemyQueryTests
{
    private static (TestGame game, Wave wave, Vector3 player) Setup()
    {
        var game = new TestGame();
        game.Step(2);
        var wave = game.Controller.GetCurrentWave()!;
        // The wave's own foes are taken off the list so that the queries see just the ones a test
        // adds.
        wave.activeEnemies.Clear();
        return (game, wave, game.Controller.playerCharacter!.Node.Position);
    }

    /// <summary>
    /// Builds a foe by hand, without the template or Init, with just the health, panel and list
    /// entry that the queries look at.
    /// </summary>
    private static EnemyCharacter Enemy(TestGame game, Wave wave, Vector3 at, int hp = 1)
    {
        var node = game.Engine.Scene.CreateNode("Enemy");
        node.Position = at;
        var enemy = node.AddComponent(new EnemyCharacter { maxHP = hp });
        enemy.HP = hp;
        enemy.statusHUD = node.AddComponent<UIEnemyStatusHUD>();
        wave.AddActiveEnemy(enemy);
        return enemy;
    }

    [Fact]
    public void The_closest_listed_enemy_is_the_target_and_a_tie_goes_to_the_earlier_spawn()
    {
        var (game, wave, p) = Setup();
        using var _ = game;
        Assert.Null(GameController.FindClosestEnemyInRange());
        var far = Enemy(game, wave, p + new Vector3(0, 0, 9));
        // Offsets (3, 0, 4) and (-4, 0, 3) are both 5 long, against 9 for the far one, so list
        // order alone decides between them.
        var first = Enemy(game, wave, p + new Vector3(3, 0, 4));
        Enemy(game, wave, p + new Vector3(-4, 0, 3)); // the same distance, spawned later
        Assert.Same(first, GameController.FindClosestEnemyInRange());
        // Moving a foe without touching the list changes the answer, so distances are measured at
        // each call.
        far.Node.Position = p + new Vector3(0, 0, 1);
        Assert.Same(far, GameController.FindClosestEnemyInRange());
    }

    [Fact]
    public void In_range_means_the_first_living_listed_enemy_at_or_within_the_distance()
    {
        var (game, wave, p) = Setup();
        using var _ = game;
        // Listed first and standing on the player, this one would win each query below if health
        // were not checked.
        var dead = Enemy(game, wave, p);
        dead.HP = 0;
        // Exactly 5 away: a range of 5 includes it, while 4.99 passes over it to the foe at 2.
        var edge = Enemy(game, wave, p + new Vector3(0, 0, 5));
        var nearer = Enemy(game, wave, p + new Vector3(0, 0, 2));
        Assert.Same(edge, GameController.FindEnemyInRange(5f));   // first in list order, not the nearest
        Assert.Same(nearer, GameController.FindEnemyInRange(4.99f));
        Assert.Null(GameController.FindEnemyInRange(1.9f));       // the dead one at distance 0 is skipped
    }

    [Fact]
    public void Only_the_targets_panel_is_shown()
    {
        var (game, wave, p) = Setup();
        using var _ = game;
        var a = Enemy(game, wave, p + new Vector3(0, 0, 3));
        var b = Enemy(game, wave, p + new Vector3(0, 0, 6));
        game.Controller.UpdateEnemyStatusHUDs(b);
        Assert.False(a.statusHUD!.isActive);
        Assert.True(b.statusHUD!.isActive);
        // With no target the panel shown before is hidden too.
        game.Controller.UpdateEnemyStatusHUDs(null);
        Assert.False(b.statusHUD.isActive);
    }

    [Fact]
    public void A_flag_is_found_by_the_exact_country_name_and_the_first_entry_wins()
    {
        var (game, _, _) = Setup();
        using var __ = game;
        var c = game.Controller;
        var first = new Picture("first", 2, 2);
        var second = new Picture("second", 2, 2);
        c.countryList.Clear();
        c.countryList.Add(new GameController.CountryData("spain", first));
        c.countryList.Add(new GameController.CountryData("spain", second));
        Assert.Same(first, c.GetCountryFlagIcon("spain"));
        // The capital letter alone makes the lookup miss, and a miss gives null instead of an
        // exception.
        Assert.Null(c.GetCountryFlagIcon("Spain"));
        c.NpcDataList.Clear();
        c.NpcDataList.Add(new GameController.NPCData("Rosa", "Spain"));
        // With one entry in the list the random draw can only be Rosa, whose country "Spain"
        // matches no "spain" entry, so the flag stays null.
        var npc = c.GetRandomNPC();
        Assert.Equal("Rosa", npc.name);
        Assert.Null(npc.flagIcon);
    }
}
