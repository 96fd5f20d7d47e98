namespace Crossblade.Game.Flow;

// Camera staging and colour grading.
public sealed partial class GameController
{
    public void ChangeSaturationToMonochrome() => SetSaturation(-100f);

    public void ChangeSaturationToNormal() => SetSaturation(0f);

    private void SetSaturation(float value)
    {
        if (postProcessVolume != null && postProcessVolume.Profile.TryGetColorGrading(out var grading)) grading.Saturation = value;
    }
}
