using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art;

/// <summary>
/// The colours and lengths of the duel's feedback: how long a flash holds, how the hit vignette
/// fades, how a cut's faces cool. Times are seconds of game time (a hit-stop holds them too), so an
/// exchange plays the same at any frame rate and in a test.
/// </summary>
internal static class FeedbackLooks
{
    // ---- a body hit by the player's sword
    public static readonly Color BodyFlash = new(1f, 1f, 1f, 0.92f);
    public const float BodyFlashHold = 0.045f;
    public const float BodyFlashLength = 0.08f;

    // ---- both blades of a parry
    public static readonly Color BladeFlash = new(1f, 0.96f, 0.78f, 0.95f);
    public const float BladeFlashHold = 0.035f;
    public const float BladeFlashLength = 0.07f;

    // ---- the player hit: red at the edges of the screen, fading
    public static readonly Color HitVignette = new(0.78f, 0.02f, 0.02f);
    public const float HitVignettePeak = 0.6f;
    public const float HitVignetteLethalPeak = 0.85f;
    public const float HitVignetteRise = 0.04f;
    public const float HitVignetteLength = 0.7f;
    public const float HitVignetteLethalLength = 1.3f;

    // ---- the cut
    public const float SlashLength = 0.16f;
    public const float SlashHalfLength = 0.95f;
    public const float SlashHalfWidth = 0.085f;
    public static readonly Color SlashCore = new(1f, 1f, 0.97f, 1f);

    /// <summary>Seconds the faces of a cut take to cool from white-hot to their own colour.</summary>
    public const float CapCoolLength = 1.6f;

    /// <summary>Metres of the glowing band round the rim of a cut face.</summary>
    public const float CapRimWidth = 0.05f;

    /// <summary>The heat of a fresh cut as it cools, from white-hot (0) through orange and red to nothing (1).</summary>
    public static Color Heat(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < 0.15f) return Color.Lerp(new Color(1f, 0.97f, 0.8f), new Color(1f, 0.62f, 0.18f), t / 0.15f);
        if (t < 0.5f) return Color.Lerp(new Color(1f, 0.62f, 0.18f), new Color(0.78f, 0.12f, 0.03f), (t - 0.15f) / 0.35f);
        return Color.Lerp(new Color(0.78f, 0.12f, 0.03f), Color.Black, (t - 0.5f) / 0.5f);
    }

    // ---- an enemy's strike on its way
    /// <summary>Seconds before a strike is due that its blade starts to glow.</summary>
    public const float StrikeWarningLead = 0.45f;
    public static readonly Color StrikeBlade = new(1f, 0.2f, 0.06f);
    public const float StrikeBladeWarning = 0.3f;
    public const float StrikeBladeSwing = 0.5f;
    public static readonly Color StrikePath = new(1f, 0.22f, 0.06f);
    public const float StrikePathAlpha = 0.7f;

    /// <summary>Seconds a strike's path takes to come up fully once the strike has begun.</summary>
    public const float StrikePathRise = 0.18f;

    // ---- an enemy thrown back by a parry
    public static readonly Color DazedStar = new(1f, 0.9f, 0.3f);
}
