namespace Crossblade.Game.Flow;

// Camera staging and colour grading.
public sealed partial class GameController
{
    private const float SaturationFadeTime = 0.5f;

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
