namespace Crossblade.Game.Content;

/// <summary>The authored camera motions of the duel (tuning.json, "cameraMotion"); lengths in seconds of real time.</summary>
public sealed class CameraMotionTuning
{
    /// <summary>A parry's kick of the view, in degrees.</summary>
    public float ParryKickDegrees { get; set; } = 1.2f;

    public float ParryKickLength { get; set; } = 0.16f;

    /// <summary>A hit on the player shakes the view by up to this many degrees and metres.</summary>
    public float PlayerHitShakeDegrees { get; set; } = 2.2f;

    public float PlayerHitShakeMetres { get; set; } = 0.05f;

    public float PlayerHitShakeLength { get; set; } = 0.35f;

    /// <summary>A killing cut's punch-in: the share of the way from the camera to the cut the view moves.</summary>
    public float CutPunchReach { get; set; } = 0.15f;

    /// <summary>How much the punch-in narrows the field of view, in degrees.</summary>
    public float CutPunchFieldOfView { get; set; } = 5f;

    public float CutPunchLength { get; set; } = 0.5f;
}
