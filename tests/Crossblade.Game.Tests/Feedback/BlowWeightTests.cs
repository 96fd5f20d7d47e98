using System.Numerics;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Storage;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>The blows' weight: hit-stops and the killing cut's slow motion, counted in real frame time, and the camera's moves with them.</summary>
public class BlowWeightTests
{
    private const float Frame = TestGame.Dt;

    public enum Blow
    {
        EnemyHit,
        Parry,
        PlayerHit,
    }

    private static IPreferenceStore Prefs(bool reduceMotion)
    {
        var prefs = new MemoryPreferenceStore();
        if (reduceMotion) prefs.SetInt(PersistenceManager.ReduceMotionKey, 1);
        return prefs;
    }

    private static void Land(Bout b, Blow blow)
    {
        switch (blow)
        {
            case Blow.EnemyHit: b.Touch(b.PlayerSword, b.EnemyBody); break;
            case Blow.Parry: b.Parry(); break;
            default: b.Touch(b.EnemySword, b.PlayerBody); break;
        }
    }

    // The frames, from the next one on, in which game time stood still, and the scales of those that followed.
    private static (int held, List<float> after) Watch(TestGame game, int frames)
    {
        int held = 0;
        var after = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            float scale = game.Engine.Clock.DeltaTime / Frame;
            if (scale == 0f && after.Count == 0) held++;
            else after.Add(scale);
        }
        return (held, after);
    }

    [Theory]
    // blow, reduce motion, frames held at 60 a second, the camera's move (degrees of kick or shake)
    [InlineData(Blow.EnemyHit, false, 4, false)]
    [InlineData(Blow.Parry, false, 3, true)]
    [InlineData(Blow.PlayerHit, false, 5, true)]
    // Reduce motion: half as long (a frame and a half is held for two), and the camera keeps still.
    [InlineData(Blow.EnemyHit, true, 2, false)]
    [InlineData(Blow.Parry, true, 2, false)]
    [InlineData(Blow.PlayerHit, true, 3, false)]
    public void A_blow_holds_game_time_for_its_frames_of_real_time(Blow blow, bool reduceMotion, int frames, bool cameraMoves)
    {
        using var b = new Bout(D.HARD, enemyHearts: 3, prefs: Prefs(reduceMotion));
        var camera = CameraBrain.For(b.Game.Engine).Live!;
        Land(b, blow);
        Assert.Equal(cameraMoves, camera.Motion.Count > 0);
        var (held, after) = Watch(b.Game, 12);
        Assert.Equal(frames, held);
        Assert.All(after, s => Assert.Equal(1f, s));
        Assert.False(b.Game.Engine.Clock.Holds.IsHeld(GameTimeHolds.SlowMotion));
    }

    [Fact]
    public void Everything_on_game_time_stands_through_a_stop_while_the_pointer_is_kept_and_eased_to_after()
    {
        using var b = new Bout(D.HARD, enemyHearts: 3);
        var game = b.Game;
        var centre = new Vector2(game.Engine.Screen.Width / 2f, game.Engine.Screen.Height * 0.4f);
        game.Press(centre);
        game.StepSeconds(1f);
        b.Enemy.isAttacking = true;
        b.EnemySword.StartEnemyAttack();
        game.Step(3);
        var physics = PhysicsWorld.For(game.Engine);

        b.Touch(b.EnemySword, b.PlayerBody);    // the player is hit: five frames
        b.Enemy.isAttacking = true;
        b.EnemySword.StartEnemyAttack();        // and the enemy strikes again at once
        var enemyBlade = b.EnemySword.Node.Position;
        var playerBlade = b.PlayerSword.Node.Position;
        long steps = physics.StepCount;
        double time = game.Engine.Clock.Time;
        // The pointer jumps across the screen during the stop: the proxy follows it, the blade waits.
        var far = centre + new Vector2(game.Engine.Screen.Width * 0.3f, 0f);
        game.Drag(far);
        var proxyDuringStop = game.Controller.playerPointer!.Position;
        game.Step(3);
        Assert.Equal(enemyBlade, b.EnemySword.Node.Position);
        Assert.Equal(playerBlade, b.PlayerSword.Node.Position);
        Assert.Equal(steps, physics.StepCount);
        Assert.Equal(time, game.Engine.Clock.Time);
        Assert.Equal(proxyDuringStop, game.Controller.playerPointer!.Position);

        game.Step(1);   // the fifth and last frame of the stop
        Assert.Equal(playerBlade, b.PlayerSword.Node.Position);
        game.Step(1);
        // Time runs: the blade eases one frame's share of the gap (the proxy itself moves a little as
        // the player walks on), never the five frames' worth at once that made up for the stop would be.
        float share = b.PlayerSword.playerSwordAttackSpeed * Frame;
        float gap = Vector3.Distance(playerBlade, proxyDuringStop);
        float moved = Vector3.Distance(playerBlade, b.PlayerSword.Node.Position);
        Assert.True(gap > 0.3f, $"the pointer's jump moved the proxy only {gap}");
        Assert.InRange(moved, 0.7f * share * gap, 1.1f * share * gap);
        Assert.True(physics.StepCount > steps && b.EnemySword.Node.Position != enemyBlade);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killing_cut_stops_then_plays_slowly_easing_back_with_a_punch_in_that_returns(bool reduceMotion)
    {
        using var b = new Bout(D.EASY, enemyHearts: 1, bodyModel: 0, prefs: Prefs(reduceMotion));
        var game = b.Game;
        var main = CameraBrain.For(game.Engine).FindMain(game.Engine)!;
        DuelCut? cut = null;
        void Seen(DuelCut c) => cut = c;
        DuelEvents.Cut += Seen;
        try
        {
            b.PlayerSword.velocity = new Vector3(0.3f, 0f, 0f);
            b.PlayerSword.Enabled = false;          // the swing stays what it was at the touch
            b.Touch(b.PlayerSword, b.EnemyBody);
            var punch = new List<float>();
            var (held, after) = (0, new List<float>());
            for (int i = 0; i < 40; i++)
            {
                game.Step();
                float scale = game.Engine.Clock.DeltaTime / Frame;
                if (scale == 0f && after.Count == 0) held++;
                else after.Add(scale);
                // How much nearer the cut the view is than the camera.
                punch.Add(Vector3.Distance(main.Node.Position, cut!.Value.Point) - Vector3.Distance(main.ViewPosition, cut.Value.Point));
            }
            Assert.Equal(2, cut!.Value.Pieces.Count);
            if (reduceMotion)
            {
                Assert.Equal(2, held);
                Assert.All(after, s => Assert.Equal(1f, s));
                Assert.All(punch, d => Assert.Equal(0f, d));
                return;
            }
            Assert.Equal(4, held);
            // 21 frames of real time: 15 at 0.3, 6 easing back, then full speed.
            Assert.All(after.Take(15), s => Assert.Equal(0.3f, s, 5));
            Assert.All(after.Skip(15).Take(6), s => Assert.InRange(s, 0.31f, 0.99f));
            Assert.All(after.Skip(21), s => Assert.Equal(1f, s));
            // The view moves towards the cut, most of the way within a few frames, and is back by itself.
            Assert.True(punch.Max() > 0.3f, $"the view came only {punch.Max()} m nearer");
            Assert.True(punch.IndexOf(punch.Max()) < 8);
            Assert.Equal(0f, punch[^1]);
            Assert.Equal(main.FieldOfView, main.ViewFieldOfView);
        }
        finally
        {
            DuelEvents.Cut -= Seen;
        }
    }
}
