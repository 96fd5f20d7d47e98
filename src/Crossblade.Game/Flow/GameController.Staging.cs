using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Flow;

// Camera staging and colour grading. The camera leans in while the player swings, pulls back to a
// wider view after a parried strike and returns after the confusion; the picture greys out at
// the end of a level and its colour comes back on revival. While the player duels an enemy, the
// camera keeps that enemy in the picture.
public sealed partial class GameController
{
    private const float SaturationFadeTime = 0.5f;
    private const float AttackCamTime = 0.3f;
    private const float MissCamTime = 0.4f;
    private const float ReturnCamTime = 0.3f;

    /// <summary>Id of the running attack camera move; -1 when none.</summary>
    public static int triggerAttackCamTweenId = -1;

    // Made once, so that starting a camera move each swing allocates nothing.
    private Action<Vector3>? _writeFollowOffset;
    private Action? _attackCamCompleted;

    /// <summary>Starts the attack camera move unless a camera move is running.</summary>
    public static void TriggerAttackCam()
    {
        var controller = instance.OrNull();
        var cam = controller?.playCam.OrNull();
        if (controller == null || cam == null) return;
        var tweens = controller.Engine.Tweens;
        // An id left over from a run that was reloaded mid-move names no running tween: it is free.
        if (triggerAttackCamTweenId != -1 && tweens.IsTweening(triggerAttackCamTweenId)) return;
        if (tweens.IsTweening(cam.Node)) return;
        var tween = tweens.Value(cam.Node, cam.FollowOffset, controller.attackFollowOffset, AttackCamTime)
            .SetLoopPingPong(1)
            .SetOnUpdate(controller.WriteFollowOffset)
            .SetOnComplete(controller.AttackCamCompleted);
        triggerAttackCamTweenId = tween.Id;
    }

    /// <summary>Cancels the attack move and pulls the camera back to the miss offset.</summary>
    public static void SwitchToAttackMissCam()
    {
        var controller = instance.OrNull();
        var cam = controller?.playCam.OrNull();
        if (controller == null || cam == null) return;
        controller.Engine.Tweens.Cancel(triggerAttackCamTweenId);
        triggerAttackCamTweenId = -1;
        controller.Engine.Tweens.Value(cam.Node, cam.FollowOffset, controller.attackMissedFollowOffset, MissCamTime).SetOnUpdate(controller.WriteFollowOffset);
    }

    /// <summary>Cancels the attack move and returns the camera to its default offset.</summary>
    public static void SwitchToDefaultGameplayCam()
    {
        var controller = instance.OrNull();
        var cam = controller?.playCam.OrNull();
        if (controller == null || cam == null) return;
        controller.Engine.Tweens.Cancel(triggerAttackCamTweenId);
        triggerAttackCamTweenId = -1;
        controller.Engine.Tweens.Value(cam.Node, cam.FollowOffset, controller.playerCamDefaultFollowOffset, ReturnCamTime).SetOnUpdate(controller.WriteFollowOffset);
    }

    private Action<Vector3> WriteFollowOffset => _writeFollowOffset ??= value =>
    {
        if (playCam.IsPresent()) playCam!.FollowOffset = value;
    };

    private Action AttackCamCompleted => _attackCamCompleted ??= () =>
    {
        if (playCam.IsPresent()) playCam!.FollowOffset = playerCamDefaultFollowOffset;
        triggerAttackCamTweenId = -1;
    };

    /// <summary>
    /// Hands the play camera the enemy the player duels, for it to keep in the picture: the
    /// player's target once it stands engaged, until it dies. The player faces its target only
    /// once in reach, and turns to it over a moment; without this the target could stand beside
    /// the view while it strikes.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var cam = playCam.OrNull();
        if (cam == null) return;
        var target = gameState == GameState.PLAY ? playerCharacter.OrNull()?.targetEnemy.OrNull() : null;
        bool duelling = target != null && target.isEngaged && !target.IsDead() && target.Node.ActiveInHierarchy;
        cam.FramedTarget = duelling ? target!.attackPoint.OrNull() ?? target!.Node : null;
    }

    /// <summary>Fades the picture to grey over half a second.</summary>
    public void ChangeSaturationToMonochrome() => FadeSaturationTo(-100f);

    /// <summary>Fades the colour back over half a second.</summary>
    public void ChangeSaturationToNormal() => FadeSaturationTo(0f);

    // A fade does not cancel one still running; the later one simply writes last each frame.
    private void FadeSaturationTo(float target)
    {
        if (postProcessVolume == null || !postProcessVolume.Profile.TryGetColorGrading(out var grading)) return;
        Engine.Tweens.Value(Node, grading.Saturation, target, SaturationFadeTime, value => grading.Saturation = value);
    }
}
