namespace Crossblade.Platform.Rendering;

/// <summary>Colour-grading settings of a post-processing profile. Saturation 0 is as drawn, -100 is grey.</summary>
public sealed class ColorGrading
{
    private float _saturation;

    public float Saturation
    {
        get => _saturation;
        set => _saturation = Math.Clamp(value, -100f, 100f);
    }
}
