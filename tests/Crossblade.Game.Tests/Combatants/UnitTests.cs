/*
 * Exercises what Unit gives to every combatant: hearts, death, identity, locomotion and sight.
 * Most tests use a bare Dummy from Setup in an engine with just an audio manager; sight and
 * identity need a TestGame, whose controller supplies the player and the lists of opponents and
 * countries. Deaths are observed through the static OnUnitDead event, which each test joins and
 * leaves itself.
 */
using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Audio;

namespace Crossblade.Game.Tests.Combatants;

/// <summary>Hearts, damage, death and the animation choice shared by every combatant.</summary>
public class UnitTests
{
    /// <summary>
    /// Adds nothing to Unit, so the tests see the shared behaviour alone.
    /// </summary>
    private sealed class Dummy : Unit
    {
    }

    /// <summary>
    /// The returned list starts empty and is not subscribed to anything; a test that wants deaths
    /// must add its own handler.
    /// </summary>
    private static (Engine engine, Dummy unit, List<Unit> deaths) Setup(int maxHP)
    {
        // Static instances survive from one test to the next, so they are cleared before the new
        // engine is filled.
        GameController.instance = null;
        AudioManager.instance = null;
        var engine = new Engine();
        engine.Scene.CreateNode("AudioManager").AddComponent(new AudioManager { audioSourceCount = 4 });
        var unit = engine.Scene.CreateNode("Unit").AddComponent(new Dummy { maxHP = maxHP, destroySound = GameSounds.Death });
        unit.Init(null, 0);
        var deaths = new List<Unit>();
        return (engine, unit, deaths);
    }

    [Fact]
    public void The_last_heart_kills_once_with_one_event_and_one_sound_and_later_hits_only_lower_the_hearts()
    {
        var (engine, unit, deaths) = Setup(1);
        // Held in a variable because the same delegate is needed to unsubscribe; left on the
        // static event, it would go on recording in later tests.
        Unit.OnUnitDeadEvent record = u => deaths.Add(u);
        Unit.OnUnitDead += record;
        try
        {
            unit.TakeDamage(1, Vector3.Zero, new Vector3(1, 0, 0));
            Assert.True(unit.isDead);
            Assert.Equal(new Unit[] { unit }, deaths);
            Assert.Equal(1, AudioSystem.For(engine).ActiveVoiceCount);

            // This second hit takes HP from 0 to -1, which GetHP reports as 0, and adds neither an
            // event nor a voice.
            unit.TakeDamage(1, Vector3.Zero, new Vector3(0, 0, 1));
            Assert.Equal(-1, unit.HP);
            Assert.Equal(0, unit.GetHP());
            Assert.Single(deaths);
            Assert.Equal(1, AudioSystem.For(engine).ActiveVoiceCount);
            // No step has run, so both impulses still wait in the table: a dead unit is pushed
            // too.
            Assert.Equal(2, ImpactReceiver.forcesOnGameObjects[unit.Node].Count);
        }
        finally
        {
            Unit.OnUnitDead -= record;
        }
    }

    [Fact]
    public void A_hit_that_leaves_hearts_is_no_death()
    {
        var (_, unit, deaths) = Setup(3);
        Unit.OnUnitDeadEvent record = u => deaths.Add(u);
        Unit.OnUnitDead += record;
        try
        {
            unit.TakeDamage(1, Vector3.Zero, Vector3.Zero);
            unit.TakeDamage(1, Vector3.Zero, Vector3.Zero);
            Assert.False(unit.isDead);
            Assert.Empty(deaths);
            // Two of three hearts are gone, and 1 / 3 is left; the next hit is the one that kills.
            Assert.Equal(0.3333f, unit.GetDamageRatio(), 3);
            unit.TakeDamage(1, Vector3.Zero, Vector3.Zero);
            Assert.Single(deaths);
        }
        finally
        {
            Unit.OnUnitDead -= record;
        }
    }

    [Theory]
    [InlineData(3, 3, 1f)]
    [InlineData(2, 3, 0.6667f)]
    [InlineData(0, 3, 0f)]
    [InlineData(-1, 3, 0f)]
    public void The_damage_ratio_is_the_hearts_left_over_full(int hp, int max, float ratio)
    {
        var (_, unit, _) = Setup(max);
        // Written directly, past TakeDamage, to reach each value at once; -1 of 3 must give 0, not
        // a negative ratio.
        unit.HP = hp;
        Assert.Equal(ratio, unit.GetDamageRatio(), 3);
    }

    /// <summary>
    /// Both speeds are squared, so 9 means a speed of 3. The run limit is inclusive (9 runs, 8.99
    /// walks), while 0.001 itself still counts as idle.
    /// </summary>
    [Theory]
    [InlineData(9f, 9f, Unit.Locomotion.Run)]
    [InlineData(12f, 9f, Unit.Locomotion.Run)]
    [InlineData(8.99f, 9f, Unit.Locomotion.Walk)]
    [InlineData(0.0011f, 9f, Unit.Locomotion.Walk)]
    [InlineData(0.001f, 9f, Unit.Locomotion.Idle)]
    [InlineData(0f, 9f, Unit.Locomotion.Idle)]
    public void Locomotion_follows_the_squared_speed(float squared, float walkToRun, Unit.Locomotion expected) =>
        Assert.Equal(expected, Unit.ChooseLocomotion(squared, walkToRun));

    [Theory]
    [InlineData("Player", "Character", true)]
    [InlineData("Player", "Sword", false)]
    [InlineData("Enemy", "Character", false)]
    [InlineData("Default", "Untagged", false)]
    public void Only_a_character_on_the_player_layer_is_the_player(string layer, string tag, bool isPlayer)
    {
        var (_, unit, _) = Setup(1);
        unit.Node.Layer = layer;
        unit.Node.Tag = tag;
        Assert.Equal(isPlayer, unit.IsPlayer());
    }

    [Fact]
    public void Sight_needs_a_living_player_within_range()
    {
        using var game = new TestGame();
        // The player is read from the controller after these first steps.
        game.Step(2);
        var player = game.Controller.playerCharacter!;
        var enemy = game.Engine.Scene.CreateNode("Watcher").AddComponent(new Dummy { sightRangeRadius = 6f, maxHP = 1 });
        // Exactly 6 away still counts as in range; 6.01 does not.
        enemy.Node.Position = player.Node.Position + new Vector3(0, 0, 6f);
        Assert.True(enemy.IsPlayerInSightRange());
        enemy.Node.Position = player.Node.Position + new Vector3(0, 0, 6.01f);
        Assert.False(enemy.IsPlayerInSightRange());
        // At no distance at all, range cannot be the reason for the refusal; the player's empty
        // hearts must be.
        enemy.Node.Position = player.Node.Position;
        player.HP = 0;
        Assert.False(enemy.IsPlayerInSightRange());
    }

    [Fact]
    public void Each_init_draws_a_new_identity_and_sets_the_agent_priority()
    {
        using var game = new TestGame();
        game.Step(2);
        // Only these two, in place of the shipped opponents and flags.
        game.Controller.NpcDataList.Clear();
        game.Controller.countryList.Clear();
        game.Controller.NpcDataList.AddRange(new[] { new GameController.NPCData("Ana", "Spain"), new GameController.NPCData("Bo", "Nowhere") });
        // Spain alone has a flag, so Ana gets an icon and Bo, whose country is not listed, gets
        // null.
        game.Controller.countryList.Add(new GameController.CountryData("Spain", new Platform.Rendering.Picture("flag", 2, 2)));
        var node = game.Engine.Scene.CreateNode("Enemy");
        var agent = node.AddComponent(new Platform.Navigation.NavMeshAgent());
        var unit = node.AddComponent(new Dummy { maxHP = 2 });
        var names = new HashSet<string>();
        // With two equally likely names, twenty draws miss one of them about once in 500,000 runs.
        for (int i = 0; i < 20; i++)
        {
            unit.Init(null, 7);
            names.Add(unit.npc.name);
            Assert.Equal(unit.npc.name == "Ana", unit.npc.flagIcon != null);
        }
        Assert.Equal(new HashSet<string> { "Ana", "Bo" }, names);
        // Init's second argument of 7 gives 50 + 7, and repeating Init does not add it up.
        Assert.Equal(57, agent.AvoidancePriority);
        Assert.Equal(2, unit.HP);
    }
}
