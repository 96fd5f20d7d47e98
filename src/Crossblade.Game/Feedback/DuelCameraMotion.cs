using System.Numerics;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Moves the live camera's view with the duel: a small kick away from a parry, a heavier shake when
/// the player is hit, and a short punch-in towards a killing cut that comes back by itself. Only the
/// view moves (see <see cref="CameraMotion"/>): the pointer still maps through the steady camera,
/// so none of it changes what the sword does. With reduce motion on the camera keeps still.
/// </summary>
internal sealed class DuelCameraMotion : Component
{
    // ---- authored
    public float parryKickDegrees = 1.2f;
    public float parryKickLength = 0.16f;
    public float playerHitShakeDegrees = 2.2f;
    public float playerHitShakeMetres = 0.05f;
    public float playerHitShakeLength = 0.35f;
    public float cutPunchReach = 0.15f;
    public float cutPunchFieldOfViewNarrowing = 5f;
    public float cutPunchLength = 0.5f;

    protected override void OnEnable()
    {
        DuelEvents.Hit += OnHit;
        DuelEvents.Parried += OnParried;
        DuelEvents.Cut += OnCut;
    }

    protected override void OnDisable()
    {
        DuelEvents.Hit -= OnHit;
        DuelEvents.Parried -= OnParried;
        DuelEvents.Cut -= OnCut;
    }

    private void OnHit(DuelHit hit)
    {
        if (!hit.OnPlayer || playerHitShakeDegrees + playerHitShakeMetres <= 0f) return;
        Motion()?.Shake(playerHitShakeDegrees, playerHitShakeMetres, playerHitShakeLength);
    }

    private void OnParried(DuelParry parry)
    {
        if (parryKickDegrees <= 0f) return;
        var motion = Motion(out var view);
        if (motion == null) return;
        // Away from the side the blades met on, with a little lift and roll, as if the clash pushed the view.
        var local = Vector3.Transform(parry.Point - view.Position, Quaternion.Inverse(view.Rotation));
        float side = local.X < 0f ? 1f : -1f;
        motion.Kick(new Vector3(-0.5f * parryKickDegrees, side * parryKickDegrees, side * 0.6f * parryKickDegrees), parryKickLength);
    }

    private void OnCut(DuelCut cut)
    {
        var motion = Motion(out var view);
        if (motion == null) return;
        motion.Punch((cut.Point - view.Position) * cutPunchReach, -cutPunchFieldOfViewNarrowing, cutPunchLength);
    }

    private CameraMotion? Motion() => Motion(out _);

    // The live camera's motion, or none: another game's event, no camera, or reduce motion on.
    private CameraMotion? Motion(out Node view)
    {
        view = Node;
        if (!IsActiveAndEnabled || !ReferenceEquals(Platform.Engine.Current, Engine) || PersistenceManager.GetReduceMotion()) return null;
        var live = CameraBrain.For(Engine).Live;
        if (live == null || !live.IsPresent()) return null;
        view = live.Node;
        return live.Motion;
    }
}
