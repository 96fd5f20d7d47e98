using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// A tint that darkens or colours the edges of the picture, strongest in the corners and fading
/// out towards the middle. Intensity 0 (the default) shows nothing; 1 paints the very corners in
/// <see cref="Color"/>. The interface is drawn over it.
/// </summary>
public sealed class Vignette
{
    private float _intensity;

    /// <summary>The colour the edges turn towards; its alpha is not used.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>How strongly the edges take the colour, from 0 to 1 (values outside are held to the range, and a NaN to 0).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
