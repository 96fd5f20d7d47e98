namespace Crossblade.Platform.Rendering;

/// <summary>How a surface's colour is combined with what is already drawn behind it.</summary>
public enum BlendMode
{
    /// <summary>Mixed by the colour's alpha: an opaque colour hides what is behind, a clear one shows it.</summary>
    Alpha,

    /// <summary>
    /// Added to what is behind, weighted by the colour's alpha: light that only brightens, so
    /// overlapping sparks and glows build up towards white and black adds nothing. Drawn after the
    /// opaque surfaces without hiding anything.
    /// </summary>
    Additive,
}
