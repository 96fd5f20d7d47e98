namespace Crossblade.Platform.Rendering;

/// <summary>The settings of a post-processing volume.</summary>
public sealed class PostProcessProfile
{
    private readonly ColorGrading _colorGrading = new();

    /// <summary>Looks up the colour-grading settings; false when the profile has none.</summary>
    public bool TryGetColorGrading(out ColorGrading colorGrading)
    {
        colorGrading = _colorGrading;
        return true;
    }

    public ColorGrading ColorGrading => _colorGrading;

    /// <summary>The tint of the picture's edges, laid over the graded picture (off until given an intensity).</summary>
    public Vignette Vignette { get; } = new();
}
