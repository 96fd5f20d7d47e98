/*
 * Plays whole levels through TestGame with the enemy models removed, so that only the walk, the
 * gates, the jump links and the finish are at work. A tap starts the run, and the tests then step
 * until isLevelCompleted is set or a frame limit is reached. A last test leaves the run unstarted
 * and looks at how the character's body fades.
 */
using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Player;

/// <summary>The player walking a level by itself, its gates and its finish.</summary>
public class PlayerWalkTests
{
    [Fact]
    public void A_run_walks_level_one_from_its_start_to_the_finish_and_stores_money_and_level()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(prefs: prefs);
        // Has to happen before the first step, while no enemy can have been made from the models.
        game.Controller.enemyModels.Clear(); // a walk with nobody in the way
        game.Step(3);
        var start = game.Controller.playerCharacter!.Node.Position;
        int gates = 0;
        // The event is static and outlives the game, so the delegate is kept in a variable and
        // removed in the finally block; otherwise it would go on counting in later tests.
        PlayerCharacter.OnGateEnteredEvent count = () => gates++;
        PlayerCharacter.OnGateEntered += count;
        try
        {
            game.Tap();
            // At most 5400 frames, or 90 s at 60 a second, so a blocked player fails the assertion
            // below.
            for (int i = 0; i < 60 * 90 && !game.Controller.isLevelCompleted; i++) game.Step();
        }
        finally
        {
            PlayerCharacter.OnGateEntered -= count;
        }
        Assert.True(game.Controller.isLevelCompleted, "the finish was never reached");
        var finish = game.Controller.level!.Node.Find("Finish")!;
        Assert.True(MathF.Abs(game.Controller.playerCharacter!.Node.Position.Z - finish.Position.Z) < 1.5f);
        Assert.True(game.Controller.playerCharacter.Node.Position.Z > start.Z + 50f);
        // The store began empty, so the money is this run's alone. It equals the level's total
        // enemy HP although no enemy was fought.
        Assert.Equal(game.Controller.level.GetTotalEnemyHPInLevel(), prefs.GetInt("Money"));
        Assert.Equal(2, prefs.GetInt("Level"));
        // The one gate fired once, was spent, and moved the waves on.
        Assert.Equal(1, gates);
        // Two more steps give the spent gate time to leave the scene before it is looked up.
        game.Step(2);
        Assert.Null(game.Controller.level.Node.Find("Gates/Gate-1"));
        Assert.Equal(1, game.Controller.currentWaveIndex);
    }

    [Fact]
    public void The_player_crosses_the_jump_links_of_level_three_and_reaches_its_finish()
    {
        using var game = new TestGame(level: 3);
        game.Controller.enemyModels.Clear();
        game.Step(3);
        game.Tap();
        float highest = float.MinValue;
        for (int i = 0; i < 60 * 120 && !game.Controller.isLevelCompleted; i++)
        {
            game.Step();
            // Tracked on each frame because the height of a jump is gone again by the time the
            // finish is reached.
            highest = MathF.Max(highest, game.Controller.playerCharacter!.Node.Position.Y);
        }
        Assert.True(game.Controller.isLevelCompleted, $"stuck at {game.Controller.playerCharacter!.Node.Position}");
        // The parabola lifts the player well above the highest road (1.5).
        Assert.True(highest > 2.5f, $"highest point {highest}");
    }

    [Fact]
    public void The_body_is_drawn_invisible_and_a_gradual_fade_replaces_one_still_running()
    {
        using var game = new TestGame();
        game.Step(3);
        var player = game.Controller.playerCharacter!;
        var renderer = player.Node.GetComponentInChildren<Platform.Rendering.SkinnedMeshRenderer>()!;
        Assert.All(renderer.Materials, m => Assert.Equal(0f, m.MainColor.A));
        Assert.True(player.IsInvisible());
        player.ChangeCharacterTransparencyGradually(0f, 1f, 1f);
        game.Step(30);
        // Comes with the first fade about half done. That one was heading for 1 over a second, so
        // if it were still running during the next 60 frames, the alpha would end at 1 and not at
        // 0.5.
        player.ChangeCharacterTransparencyGradually(0f, 0.5f, 0.5f);
        game.Step(60);
        Assert.Equal(0.5f, player.characterAlpha, 3);
        // The field and the materials are checked separately, since the drawn alpha must follow
        // characterAlpha.
        Assert.All(renderer.Materials, m => Assert.Equal(0.5f, m.MainColor.A, 3));
    }
}
