/*
 * Tests an enemy sword in a bare engine, with no game controller or player input. EnemyRig builds
 * the guard, strike and miss nodes, hands them to a SwordController and ties it to its enemy
 * through Init. A test then sets speeds or positions, steps the engine with a frame time it picks,
 * and reads position, follow and attackState. Each frame the sword closes a share of the gap to
 * follow, and a strike works by moving follow: first to the strike's start, then to its target,
 * then back to the start.
 */
using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Sword;
using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Sword;

/// <summary>How swords ease toward their targets, and an enemy sword's guard and two-phase strike.</summary>
public class SwordMovementTests
{
    /// <summary>An enemy with a sword that has two guards and two strikes, in a bare engine.</summary>
    private sealed class EnemyRig
    {
        /// <summary>
        /// The guard and strike nodes have to exist before Sword.Init, which collects them; nodes
        /// added later are not picked up, even by a second Init.
        /// </summary>
        public EnemyRig()
        {
            // These statics may still hold objects from a test that ran the whole game, so they
            // are cleared before the engine is made.
            GameController.instance = null;
            PlayerSwordInput.instance = null;
            Engine = new Engine();
            var root = Engine.Scene.CreateNode("Enemy");
            root.Layer = "Enemy";
            Guards = Engine.Scene.CreateNode("Guards", root);
            for (int i = 0; i < 2; i++) Engine.Scene.CreateNode("Guard" + i, Guards).LocalPosition = new Vector3(i, 1, 0);
            Strikes = Engine.Scene.CreateNode("Strikes", root);
            foreach (var name in new[] { "HighLeft", "Overhead" })
            {
                var strike = Engine.Scene.CreateNode(name, Strikes);
                // The strike is read by child index: child 0 is where the swing starts and child 1
                // is what it goes through, so swapping these two lines would run it backwards.
                Engine.Scene.CreateNode("Start", strike).LocalPosition = new Vector3(0, 2, 0);
                Engine.Scene.CreateNode("Target", strike).LocalPosition = new Vector3(0, 1, 1);
            }
            // Has no children at first, in which case the miss list holds this node itself.
            Miss = Engine.Scene.CreateNode("Miss", root);
            var swordNode = Engine.Scene.CreateNode("Sword", root);
            swordNode.Layer = "Enemy";
            // At 1000, speed times a frame of 1/60 s is about 16.7, well over 1, so each phase of
            // a strike lands within one frame. The guard speed of 10 closes a sixth of the gap per
            // frame.
            Sword = swordNode.AddComponent(new SwordController
            {
                swordDefensePositionsRoot = Guards,
                swordAttackPositionsRoot = Strikes,
                attackMissPositionsRoot = Miss,
                defaultSwordMovementSpeed = 10f,
                enemySwordAttackSpeedPhase1 = 1000f,
                enemySwordAttackSpeedPhase2 = 1000f,
            });
            Enemy = root.AddComponent(new EnemyCharacter { swordController = Sword, maxHP = 1 });
            Sword.Init(Enemy);
        }

        public Engine Engine { get; }
        public Node Guards { get; }
        public Node Strikes { get; }
        public Node Miss { get; }
        public SwordController Sword { get; }
        public EnemyCharacter Enemy { get; }

        public Node Target(Vector3 at)
        {
            var node = Engine.Scene.CreateNode("Target");
            node.Position = at;
            return node;
        }
    }

    [Theory]
    [InlineData(10f, 1f / 60f, 1f / 6f)]  // a sixth of the gap per frame
    [InlineData(60f, 1f / 60f, 1f)]       // speed × frame time of 1 lands on the target
    [InlineData(120f, 1f / 60f, 1f)]      // more than 1 still lands, never overshoots
    [InlineData(0f, 1f / 60f, 0f)]        // no speed, no move
    [InlineData(-5f, 1f / 60f, 0f)]
    public void A_sword_closes_speed_times_frame_time_of_the_gap(float speed, float dt, float fraction)
    {
        var rig = new EnemyRig();
        rig.Sword.defaultSwordMovementSpeed = speed;
        rig.Sword.Node.Position = Vector3.Zero;
        rig.Sword.follow = rig.Target(new Vector3(0, 0, 6));
        rig.Engine.Step(dt);
        // At speed 10 the share is 10/60, so 1 of the 6 units is covered. At 120 the product is 2
        // but is held to 1, giving 6 and not 12; at -5 it is held to 0, so the sword does not back
        // away.
        Assert.Equal(6f * fraction, rig.Sword.Node.Position.Z, 4);
        // Velocity is the distance moved in this frame, not per second: 1 in the first row, where
        // a rate per second would be 60.
        Assert.Equal(6f * fraction, rig.Sword.velocity.Z, 4);
    }

    [Fact]
    public void An_enemy_strike_runs_to_its_start_then_through_its_target_and_settles_back()
    {
        var rig = new EnemyRig();
        // Set by hand so that the end of the strike has something to clear, which the last check
        // looks for.
        rig.Enemy.isAttacking = true;
        rig.Sword.forceAttackPosition = rig.Strikes.GetChild(1);
        rig.Sword.StartEnemyAttack();
        var strike = rig.Strikes.GetChild(1);
        Assert.Same(strike, rig.Sword.enemyAttackTarget);
        // The sword is sent to the start of the swing at once, before any frame has run.
        Assert.Same(strike.GetChild(0), rig.Sword.follow);
        Assert.Equal(SwordController.AttackState.MovingToStartPosition, rig.Sword.attackState);
        rig.Engine.Step(1f / 60f);
        // Arrival and the switch to the next phase happen in the same frame, so a strike at this
        // speed takes two frames in all.
        Assert.Equal(SwordController.AttackState.MovingToTargetPosition, rig.Sword.attackState);
        Assert.Same(strike.GetChild(1), rig.Sword.follow);
        rig.Engine.Step(1f / 60f);
        Assert.Equal(SwordController.AttackState.None, rig.Sword.attackState);
        // The sword goes back to the start of its swing and not to a guard.
        Assert.Same(strike.GetChild(0), rig.Sword.follow);
        Assert.Null(rig.Sword.enemyAttackTarget);
        Assert.False(rig.Sword.isAttacking);
        Assert.False(rig.Enemy.isAttacking);
    }

    [Fact]
    public void Arrival_is_strict_a_gap_of_exactly_a_hundredth_is_not_there_yet()
    {
        var rig = new EnemyRig();
        rig.Sword.StartEnemyAttack();
        rig.Sword.enemySwordAttackSpeedPhase1 = 1f;
        var start = rig.Sword.follow!;
        // Either strike may have been picked, so its start point is moved to a known gap of 0.02.
        start.Position = new Vector3(0, 0, 0.02f);
        rig.Sword.Node.Position = Vector3.Zero;
        // Half the gap in one step leaves exactly 0.01.
        rig.Engine.Step(0.5f);
        // Exact float equality works here because halving loses no bits: 0.02f less its half is
        // exactly 0.01f. The next step leaves 0.005, which does count as arrived.
        Assert.Equal(0.01f, Vector3.Distance(rig.Sword.Node.Position, start.Position));
        Assert.Equal(SwordController.AttackState.MovingToStartPosition, rig.Sword.attackState);
        rig.Engine.Step(0.5f);
        Assert.Equal(SwordController.AttackState.MovingToTargetPosition, rig.Sword.attackState);
    }

    [Fact]
    public void The_guard_holds_still_while_striking_defending_or_confused_and_a_stray_completion_does_nothing()
    {
        var rig = new EnemyRig();
        rig.Sword.StartEnemyAttack();
        var during = rig.Sword.follow;
        // The sword is following a strike's point and not a guard, so a single call would be
        // enough to show a change.
        rig.Sword.ChangeSwordPositionRandomly();
        Assert.Same(during, rig.Sword.follow);
        rig.Sword.EnemyAttackCompleted();
        rig.Sword.EnemyAttackCompleted(); // nothing running: no change, no call on the owner
        // Raised only after the strike has ended. A completion that went through would clear it,
        // as it does at the end of a real strike.
        rig.Enemy.isAttacking = true;
        rig.Sword.EnemyAttackCompleted();
        Assert.True(rig.Enemy.isAttacking);
        // Each flag is lowered before the next is raised, so each is shown to hold the guard by
        // itself, and the draws below start with neither set.
        foreach (var flag in new Action<bool>[] { v => rig.Sword.isConfused = v, v => rig.Sword.isDefending = v })
        {
            flag(true);
            var before = rig.Sword.follow;
            for (int i = 0; i < 10; i++) rig.Sword.ChangeSwordPositionRandomly();
            Assert.Same(before, rig.Sword.follow);
            flag(false);
        }
        var seen = new HashSet<Node>();
        // If both guards are equally likely, 40 draws miss one of them with a chance of 2 in 2^40,
        // so this does not fail by bad luck in practice.
        for (int i = 0; i < 40; i++)
        {
            rig.Sword.ChangeSwordPositionRandomly();
            seen.Add(rig.Sword.follow!);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_second_init_keeps_the_guard_and_strike_lists_and_rebuilds_the_miss_list()
    {
        var rig = new EnemyRig();
        Assert.Equal(new[] { rig.Miss }, rig.Sword.attackMissPositions);
        var guards = rig.Sword.swordDefensePositions;
        var strikes = rig.Sword.swordAttackPositions;
        // Both roots gain a child before the second Init. Recoil replaces the root in the miss
        // list, while Extra stays out of the guard list, whose count remains two.
        rig.Engine.Scene.CreateNode("Recoil", rig.Miss);
        rig.Engine.Scene.CreateNode("Extra", rig.Guards);
        rig.Sword.Init(rig.Enemy);
        Assert.Same(guards, rig.Sword.swordDefensePositions);
        Assert.Same(strikes, rig.Sword.swordAttackPositions);
        Assert.Equal(2, guards!.Count);
        Assert.Equal("Recoil", Assert.Single(rig.Sword.attackMissPositions).Name);
        // Init also sends the sword to one of the guards already listed.
        Assert.Contains(rig.Sword.follow, guards);
    }
}
