using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Feedback;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>What the player sees of hits and parries: flashes, sparks, marks and the red of a hit taken, on game time.</summary>
public class DuelFeedbackTests
{
    /// <summary>
    /// A game in play with two dressed enemies standing still in front of the player. The swords'
    /// bodies are off, so that only the touches a test makes happen; the referee is the real one.
    /// </summary>
    private sealed class Arena : IDisposable
    {
        public Arena(D difficulty = D.HARD, bool reduceMotion = false)
        {
            Game = new TestGame();
            Game.Controller.enemyModels.Clear();
            if (reduceMotion) PersistenceManager.SaveReduceMotion(true);
            Game.Step(3);
            Game.Tap();
            Player = Game.Controller.playerCharacter!;
            PlayerSword = Player.swordController!;
            PlayerSword.swordCollider!.Enabled = false;
            Enemy = Spawn(new Vector3(-0.8f, 0f, 3f), difficulty);
            Other = Spawn(new Vector3(0.8f, 0f, 3f), difficulty);
            Feedback = Game.Engine.Scene.FindFirst<DuelFeedback>()!;
            Game.Step(2);
        }

        private EnemyCharacter Spawn(Vector3 offset, D difficulty)
        {
            var node = Game.Engine.Scene.Instantiate(Game.Controller.enemyPrefab!, Player.Node.Position + offset, Quaternion.Identity);
            var enemy = node.GetComponent<EnemyCharacter>()!;
            var models = Game.Session.Content.EnemyModels;
            enemy.Init(models[(int)difficulty * 3 % models.Count], 0);
            enemy.difficulty = difficulty;
            enemy.maxHP = enemy.HP = 50;
            enemy.isActivated = false;
            enemy.swordController!.swordCollider!.Enabled = false;
            return enemy;
        }

        public TestGame Game { get; }
        public PlayerCharacter Player { get; }
        public SwordController PlayerSword { get; }
        public EnemyCharacter Enemy { get; }
        public EnemyCharacter Other { get; }
        public DuelFeedback Feedback { get; }

        /// <summary>Where the last touch was (the enemy moves when it is hit).</summary>
        public Vector3 Point { get; private set; }

        public void Touch(SwordController sword, Collider other)
        {
            Point = Enemy.Node.Position + new Vector3(0.1f, 1.1f, -0.2f);
            sword.OnContactBegin(new ContactReport(sword.swordCollider!, other, Point, Vector3.UnitY));
        }

        public void HitEnemy() => Touch(PlayerSword, (Collider)Enemy.characterCollider!);

        public void HitPlayer() => Touch(Enemy.swordController!, Player.Node.GetComponent<CharacterMover>()!);

        public static Color Overlay(SwordController sword) => sword.Node.GetComponentInChildren<MeshRenderer>()!.Overlay;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_hit_flashes_the_body_it_lands_on_white_for_about_80_ms_of_game_time()
    {
        using var a = new Arena();
        var body = a.Enemy.cutMeshTarget!;
        a.HitEnemy();
        Assert.True(body.Overlay.A > 0.8f && body.Overlay is { R: 1f, G: 1f, B: 1f }, $"the body hit should show white at once, shows {body.Overlay}");
        Assert.Equal(Color.Clear, a.Other.cutMeshTarget!.Overlay);

        // The settings paused the game: the flash waits with it.
        a.Game.Engine.Clock.Holds.Place(GameTimeHolds.Settings);
        a.Game.Step(10);
        Assert.True(body.Overlay.A > 0.8f, "a paused game should hold the flash");
        a.Game.Engine.Clock.Holds.Release(GameTimeHolds.Settings);

        int frames = 0;
        while (body.Overlay.A > 0f && frames < 60)
        {
            a.Game.Step();
            frames++;
        }
        // 80 ms is 4.8 frames at 60 a second: the white is gone on the fifth.
        Assert.Equal(5, frames);
        Assert.Equal(Color.Clear, body.Overlay);
        // The bite of the blade shows where it landed.
        Assert.Contains(a.Feedback.BiteSparks.Copies, b => !b.IsFinished && Vector3.Distance(b.Origin, a.Point) < 1e-4f);
    }

    public static TheoryData<string> Parries => new() { "the enemy's strike", "the player's swing" };

    [Theory]
    [MemberData(nameof(Parries))]
    public void A_parry_throws_quick_additive_sparks_at_the_point_flashes_both_blades_and_marks_an_enemy_thrown_back(string parried)
    {
        using var a = new Arena(D.HARD);
        var enemySword = a.Enemy.swordController!;
        bool enemyThrown = parried == "the enemy's strike";
        if (enemyThrown)
        {
            enemySword.isAttacking = true;
            a.Touch(enemySword, a.PlayerSword.swordCollider!);
        }
        else
        {
            a.PlayerSword.velocity = new Vector3(0.3f, 0f, 0f);
            a.Touch(a.PlayerSword, enemySword.swordCollider!);
        }
        Assert.Equal(enemyThrown, enemySword.isConfused);
        Assert.Equal(!enemyThrown, a.PlayerSword.isConfused);
        a.Game.Step();

        // The enemy's sword throws its miss effect; the player's has none, and the feedback throws the same sparks for it.
        var sparks = enemyThrown ? FindBursts(a, EffectTemplates.Miss.Name).Single(b => !b.IsFinished) : a.Feedback.ClashSparks.Copies.Single(b => !b.IsFinished);
        Assert.True(Vector3.Distance(sparks.Origin, a.Point) < 1e-4f, $"the sparks fly from {sparks.Origin}, not from the contact {a.Point}");
        Assert.Equal(BlendMode.Additive, sparks.Material.Blend);
        var particles = Enumerable.Range(0, sparks.ParticleCount).Select(sparks.GetParticle).ToList();
        Assert.True(particles.Average(p => p.Velocity.Length()) > 5f, "clash sparks should fly fast");
        Assert.True(particles.Max(p => p.Lifetime) <= 0.3f, "clash sparks should be short-lived");
        Assert.Equal(1, a.Feedback.Glints.Playing);
        Assert.True(Arena.Overlay(enemySword).A > 0.5f && Arena.Overlay(a.PlayerSword).A > 0.5f, "both blades should flash");
        Assert.Equal(enemyThrown, a.Feedback.Stagger.Over(a.Enemy) is { Visible: true });

        a.Game.StepSeconds(0.15f);
        Assert.Equal(Color.Clear, Arena.Overlay(a.PlayerSword));
        Assert.Equal(0, a.Feedback.Glints.Playing);
        // The sparks are of the fight: they stood still through the parry's stop with everything else.
        Assert.True(sparks.IsFinished || sparks.Age > 0.15f - a.Game.Session.Content.Tuning.Weight.ParryStop - 1e-4f);
        // The stars stay for as long as the enemy's sword is thrown off, then go.
        a.Game.StepSeconds(enemySword.attackMissConfuseTime);
        Assert.Null(a.Feedback.Stagger.Over(a.Enemy));
    }

    public static TheoryData<bool> Lethal => new() { false, true };

    [Theory]
    [MemberData(nameof(Lethal))]
    public void A_hit_on_the_player_reddens_the_edges_of_the_screen_and_the_red_fades(bool lethal)
    {
        using var a = new Arena();
        var vignette = a.Game.Engine.Scene.FindFirst<PostProcessVolume>()!.Profile.Vignette;
        Assert.Equal(0f, vignette.Intensity);
        if (lethal) a.Player.HP = 1;
        a.HitPlayer();
        Assert.True(a.Player.GetHP() == (lethal ? 0 : 2), "the hit should have taken a heart");
        Assert.True(vignette.Color.R > 0.6f && vignette.Color.G < 0.1f && vignette.Color.B < 0.1f, $"the edges should turn red, not {vignette.Color}");
        Assert.True(vignette.Intensity > 0.25f, "the red should show at once");

        var seen = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            a.Game.Step();
            seen.Add(vignette.Intensity);
        }
        float peak = seen.Max();
        Assert.InRange(peak, lethal ? 0.8f : 0.5f, 1f);
        int peakAt = seen.IndexOf(peak);
        Assert.True(peakAt <= 3, $"the red should peak at once, not on frame {peakAt}");
        for (int i = peakAt + 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"the red should only fade after its peak (frame {i})");
        // The last heart's red stays longer.
        float fadedBy = (seen.FindIndex(v => v == 0f) + 1) / 60f;
        Assert.InRange(fadedBy, lethal ? 1.2f : 0.6f, lethal ? 1.4f : 0.8f);
    }

    public static TheoryData<bool> ReduceMotion => new() { false, true };

    [Theory]
    [MemberData(nameof(ReduceMotion))]
    public void With_reduce_motion_no_more_than_three_flashes_start_in_any_second(bool reduceMotion)
    {
        using var a = new Arena(reduceMotion: reduceMotion);
        var flashes = new List<int>();
        var last = Flashes(a);
        int hits = 0;
        // A hit every six frames, on the body, the player and blade on blade in turn: ten exchanges a second for three seconds.
        for (int frame = 0; frame < 180; frame++)
        {
            if (frame % 6 == 0)
            {
                hits++;
                switch (hits % 3)
                {
                    case 0: a.HitEnemy(); break;
                    case 1: a.Player.HP = 3; a.HitPlayer(); break;
                    default: a.Enemy.swordController!.isAttacking = true; a.Touch(a.Enemy.swordController, a.PlayerSword.swordCollider!); break;
                }
                a.PlayerSword.isConfused = false;
                a.Enemy.swordController!.isConfused = false;
            }
            a.Game.Step();
            // A flash starts where anything that flashes lights up at once.
            var now = Flashes(a);
            bool started = false;
            for (int i = 0; i < now.Length; i++) started |= now[i] > last[i] + 0.2f;
            if (started) flashes.Add(frame);
            last = now;
        }
        if (!reduceMotion)
        {
            Assert.Equal(hits, flashes.Count);
            return;
        }
        Assert.True(flashes.Count >= 6, $"only {flashes.Count} flashes in three seconds: the limit should hold back, not stop them");
        for (int i = 3; i < flashes.Count; i++)
            Assert.True(flashes[i] - flashes[i - 3] > 60, $"four flashes within a second: frames {flashes[i - 3]} to {flashes[i]} of {string.Join(",", flashes)}");
    }

    /// <summary>How strongly each thing that flashes shows now: the body's white, both blades, the red of the screen's edges.</summary>
    private static float[] Flashes(Arena a) => new[]
    {
        a.Enemy.cutMeshTarget!.Overlay.A,
        Arena.Overlay(a.PlayerSword).A,
        Arena.Overlay(a.Enemy.swordController!).A,
        a.Game.Engine.Scene.FindFirst<PostProcessVolume>()!.Profile.Vignette.Intensity,
    };

    private static List<ParticleBurst> FindBursts(Arena a, string effect)
    {
        var all = new List<ParticleBurst>();
        a.Game.Engine.Scene.FindAll(all);
        return all.Where(b => b.Node.Name == effect && b.Node.ActiveInHierarchy).ToList();
    }
}
