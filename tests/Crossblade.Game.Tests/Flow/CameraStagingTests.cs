/*
 * Checks how the gameplay camera's follow offset moves when an attack, a miss or a return to the
 * default view is asked for. Each test gets a running game with the player held still from Start,
 * calls GameController's static camera methods, steps a counted number of 1/60 s frames and
 * compares the offset. The tween id the tests watch is static as well, with -1 standing for no
 * attack move.
 */
using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;

namespace Crossblade.Game.Tests.Flow;

/// <summary>The gameplay camera's attack, miss and return moves and what cancels what.</summary>
public class CameraStagingTests
{
    private static (TestGame game, GameController controller) Start()
    {
        var game = new TestGame();
        game.Step(3);
        game.Tap();
        game.StepSeconds(1.5f); // let the sword settle so it starts no move of its own
        var controller = game.Controller;
        // The player is deactivated and its agent stopped so that the camera moves under test come
        // from the test's own calls.
        controller.playerCharacter!.isActivated = false;
        controller.playerCharacter.navMeshAgent!.IsStopped = true;
        game.Step(2);
        return (game, controller);
    }

    [Fact]
    public void The_attack_move_goes_out_and_back_in_six_tenths_and_snaps_to_the_default()
    {
        var (game, c) = Start();
        using var _ = game;
        var cam = c.playCam!;
        GameController.TriggerAttackCam();
        int id = GameController.triggerAttackCamTweenId;
        Assert.NotEqual(-1, id);
        // 18 frames are 0.3 s, half of the move, where the offset reaches its far end.
        game.Step(18);
        Assert.True(Vector3.Distance(cam.FollowOffset, c.attackFollowOffset) < 0.01f);
        GameController.TriggerAttackCam(); // running: nothing new
        Assert.Equal(id, GameController.triggerAttackCamTweenId);
        // 18 + 19 = 37 frames, about 0.617 s, is just past the 0.6 s move, so its ending has run:
        // the offset equals the default exactly and the id is free for the next call.
        game.Step(19);
        Assert.Equal(c.playerCamDefaultFollowOffset, cam.FollowOffset);
        Assert.Equal(-1, GameController.triggerAttackCamTweenId);
        GameController.TriggerAttackCam();
        Assert.NotEqual(-1, GameController.triggerAttackCamTweenId);
    }

    [Fact]
    public void A_miss_cancels_the_attack_move_without_its_ending_and_blocks_new_moves_until_done()
    {
        var (game, c) = Start();
        using var _ = game;
        var cam = c.playCam!;
        GameController.TriggerAttackCam();
        game.Step(9);
        var midway = cam.FollowOffset;
        GameController.SwitchToAttackMissCam();
        Assert.Equal(-1, GameController.triggerAttackCamTweenId);
        game.Step(1);
        Assert.NotEqual(c.playerCamDefaultFollowOffset, cam.FollowOffset); // no snap back: the ending never ran
        // One frame in, the camera is still nearer to where the miss caught it than to the miss
        // view, so the new move starts from the current offset instead of jumping.
        Assert.True(Vector3.Distance(cam.FollowOffset, midway) < Vector3.Distance(cam.FollowOffset, c.attackMissedFollowOffset));
        GameController.TriggerAttackCam();
        Assert.Equal(-1, GameController.triggerAttackCamTweenId);
        // With the frame above this makes 25 frames, about 0.42 s, by which time the miss view is
        // reached.
        game.Step(24);
        Assert.True(Vector3.Distance(cam.FollowOffset, c.attackMissedFollowOffset) < 1e-4f);
        // The miss view stays until the return move.
        game.StepSeconds(1f);
        Assert.True(Vector3.Distance(cam.FollowOffset, c.attackMissedFollowOffset) < 1e-4f);
        GameController.SwitchToDefaultGameplayCam();
        game.Step(5);
        // Five frames into the return an attack move is still refused; 15 more, 20 in all or about
        // 0.33 s, bring the camera home.
        GameController.TriggerAttackCam();
        Assert.Equal(-1, GameController.triggerAttackCamTweenId);
        game.Step(15);
        Assert.True(Vector3.Distance(cam.FollowOffset, c.playerCamDefaultFollowOffset) < 1e-4f);
    }

    [Fact]
    public void An_attack_move_cut_short_by_a_reload_does_not_freeze_the_camera_in_the_next_run()
    {
        var (game, c) = Start();
        using var _ = game;
        GameController.TriggerAttackCam();
        game.Step(5);
        c.ReloadScene();
        game.Step(3);
        game.Tap();
        game.StepSeconds(1.5f);
        // Read through game.Controller again, because c was fetched before the reload.
        game.Controller.playerCharacter!.navMeshAgent!.IsStopped = true;
        game.Controller.playerCharacter.isActivated = false;
        // A static id left over from the interrupted move would make this call do nothing, and the
        // offset would stay on the default.
        GameController.TriggerAttackCam();
        game.Step(10);
        Assert.NotEqual(game.Controller.playerCamDefaultFollowOffset, game.Controller.playCam!.FollowOffset);
    }
}
