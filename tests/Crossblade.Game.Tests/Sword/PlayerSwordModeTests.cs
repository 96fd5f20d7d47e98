/*
 * Plays a small bout inside the whole game and checks which node the player's sword follows in
 * each mode. Duel starts the game, places one hand-built enemy in front of the player and steps
 * until it is targeted; Strike then begins a chosen attack. The tests step frames, press or
 * release the pointer, and read follow, the node the sword eases toward, along with isDefending
 * and isConfused. The last test leaves the modes aside and measures how far the sword must move in
 * one frame to start the camera tween.
 */
using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Sword;

/// <summary>The player's sword: auto-defence, confusion, steering and idle, in that priority.</summary>
public class PlayerSwordModeTests
{
    private sealed class Duel : IDisposable
    {
        /// <summary>
        /// The order matters: the tap starts play before the player and its sword are read, and the
        /// enemy has to be in the current wave before the last two frames, in which the player
        /// takes it as its target.
        /// </summary>
        public Duel()
        {
            Game = new TestGame();
            Game.Controller.enemyModels.Clear(); // only the enemy this bout places
            Game.Step(3);
            Game.Tap();
            Player = Game.Controller.playerCharacter!;
            Sword = Player.swordController!;
            // A striking enemy in front of the player, listed in the current wave so the player targets it.
            var enemyRoot = Game.Engine.Scene.CreateNode("Enemy");
            enemyRoot.Layer = "Enemy";
            enemyRoot.Position = Player.Node.Position + new Vector3(0, 0, 2f);
            EnemySword = SwordTemplates.AddEnemySword(enemyRoot, new SwordTuning(), Platform.Maths.Color.White);
            Enemy = enemyRoot.AddComponent(new EnemyCharacter { swordController = EnemySword, maxHP = 1 });
            Enemy.Init(null, 0);
            EnemySword.Init(Enemy);
            Game.Controller.GetCurrentWave()!.AddActiveEnemy(Enemy);
            Game.Step(2);
        }

        public TestGame Game { get; }
        public PlayerCharacter Player { get; }
        public SwordController Sword { get; }
        public EnemyCharacter Enemy { get; }
        public SwordController EnemySword { get; }

        /// <summary>
        /// Begins the named strike at once, without waiting for the enemy's own timing. The
        /// position is forced before StartEnemyAttack, which makes the choice, and the owner is
        /// marked as attacking too.
        /// </summary>
        public void Strike(string name)
        {
            EnemySword.forceAttackPosition = EnemySword.swordAttackPositionsRoot!.FindChild(name);
            EnemySword.StartEnemyAttack();
            Enemy.isAttacking = true;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Right_after_init_the_sword_stands_at_the_invisible_idle_pose()
    {
        using var duel = new Duel();
        duel.Sword.Init(duel.Player);
        // No frame runs after Init, so exact equality shows that Init places the sword there
        // itself and does not leave it to ease in.
        Assert.Equal(duel.Sword.swordInvisibleModeIdlePosition!.Position, duel.Sword.Node.Position);
    }

    [Fact]
    public void With_the_pointer_up_the_sword_meets_the_strike_with_the_guard_of_the_same_name()
    {
        using var duel = new Duel();
        Assert.Same(duel.Enemy, duel.Player.targetEnemy);
        duel.Strike("Overhead");
        duel.Game.Step();
        Assert.True(duel.Sword.isDefending);
        Assert.Equal("Overhead", duel.Sword.follow!.Name);
        Assert.Same(duel.Sword.swordDefensePositionsRoot, duel.Sword.follow.Parent);
        // Chosen once per defence: a change of the enemy's strike mid-defence does not move the guard.
        duel.EnemySword.enemyAttackTarget = duel.EnemySword.swordAttackPositionsRoot!.FindChild("HighLeft");
        duel.Game.Step();
        Assert.Equal("Overhead", duel.Sword.follow.Name);
        duel.Game.StepSeconds(0.5f);
        // The sword eases toward the guard, so closeness is checked and not equality.
        Assert.True(Vector3.Distance(duel.Sword.Node.Position, duel.Sword.follow.Position) < 0.01f);
    }

    [Fact]
    public void A_strike_with_no_matching_guard_gets_a_random_one()
    {
        using var duel = new Duel();
        var strike = duel.EnemySword.swordAttackPositionsRoot!.FindChild("HighLeft")!;
        // The strike is renamed and not a guard, so every guard keeps its name and can still be
        // picked.
        strike.Name = "Unmatched";
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            duel.EnemySword.forceAttackPosition = strike;
            duel.EnemySword.StartEnemyAttack();
            duel.Enemy.isAttacking = true;
            // A guard is chosen once per defence, so the flag is cleared to make each pass a new
            // defence.
            duel.Sword.isDefending = false;
            seen.Add(duel.Sword.GetCounterStrikePoint()!.Name);
        }
        // A fixed fallback guard would give a single name over the 30 passes.
        Assert.True(seen.Count > 2);
        Assert.All(seen, n => Assert.Contains(n, SwordTemplates.StrikeNames));
    }

    /// <summary>
    /// The modes are not one plain ranking, because defence needs the pointer up. With it down,
    /// confusion wins over steering; with it up and the target striking, defence wins even over
    /// confusion.
    /// </summary>
    [Fact]
    public void Steering_beats_defence_and_confusion_beats_steering()
    {
        using var duel = new Duel();
        duel.Strike("Overhead");
        duel.Game.Press(new Vector2(300, 500));
        Assert.False(duel.Sword.isDefending);
        Assert.Same(duel.Player.screenFollowTarget, duel.Sword.follow);

        var miss = duel.Sword.attackMissPositions[0];
        duel.Sword.isConfused = true;
        duel.Sword.follow = miss;
        // The pointer is still down and the enemy still striking, so both other modes could claim
        // the sword in this frame.
        duel.Game.Step();
        Assert.Same(miss, duel.Sword.follow);
        Assert.False(duel.Sword.isDefending);

        // Released: a confused sword whose target strikes defends all the same.
        duel.Game.Release(new Vector2(300, 500));
        Assert.True(duel.Sword.isDefending);
    }

    [Fact]
    public void Left_alone_the_sword_returns_to_the_idle_pose_of_the_body_opacity()
    {
        using var duel = new Duel();
        duel.Game.Step();
        Assert.Same(duel.Sword.swordInvisibleModeIdlePosition, duel.Sword.follow);
        // An opacity of 0.3 no longer counts as invisible, so the idle pose changes with it.
        duel.Player.ChangeCharacterTransparency(0.3f);
        duel.Game.Step();
        Assert.Same(duel.Sword.swordTransparentModeIdlePosition, duel.Sword.follow);
        Assert.False(duel.Player.IsInvisible());
    }

    [Fact]
    public void Only_a_move_of_more_than_a_tenth_starts_the_attack_camera()
    {
        using var duel = new Duel();
        var controller = duel.Game.Controller;
        duel.Enemy.isActivated = false; // it stands still: no strike brings the sword into defence
        duel.Player.isActivated = false;
        // With the player standing still, the sword's movement comes from its own easing alone.
        duel.Player.navMeshAgent!.IsStopped = true;
        duel.Game.StepSeconds(2f);
        Assert.False(duel.Game.Engine.Tweens.IsTweening(controller.playCam!.Node));

        var sword = duel.Sword;
        var idle = sword.swordInvisibleModeIdlePosition!;
        sword.playerSwordTurnBackIdleSpeed = 1f;
        // Half the gap in one step of half a second: a move just under, then just over, a tenth.
        foreach (var (gap, starts) in new[] { (0.1998f, false), (0.2002f, true) })
        {
            // Speed 1 times 0.5 s closes half the gap: 0.1998 gives a move of 0.0999 and 0.2002
            // gives 0.1001. The case that must not start the camera goes first, so no tween from
            // the other can be mistaken for its own.
            sword.Node.Position = idle.Position - new Vector3(0, 0, gap);
            // The half second has to be a single frame. At 1/60 s the first move would be about
            // 0.003, and neither gap would reach a tenth.
            duel.Game.Session.Step(0.5f);
            Assert.True(starts == duel.Game.Engine.Tweens.IsTweening(controller.playCam.Node), $"gap {gap}: moved {sword.velocity.Length()}");
            duel.Game.StepSeconds(1.5f);
        }
    }
}
