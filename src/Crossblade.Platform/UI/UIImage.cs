using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>How much of an image is drawn when its <see cref="UIImage.FillAmount"/> is below 1.</summary>
public enum UIFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A sector growing clockwise from the top, like a clock's hand.</summary>
    Radial360,
}

/// <summary>
/// A picture drawn in its node's rectangle, tinted by <see cref="Color"/> (white draws it as
/// painted) and faded by the groups above it. Without a picture it is a plain rectangle of its colour.
/// </summary>
public sealed class UIImage : Component
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    public UIFillMethod FillMethod { get; set; } = UIFillMethod.None;

    /// <summary>The part drawn, from 0 (nothing) to 1 (all), clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the picture's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// For a picture that stretches by slices (a rounded panel, a pill button): the widths of its
    /// edges in picture pixels, left, bottom, right, top. The corners are drawn unstretched, the edges
    /// stretch along their length and the middle both ways. Zero everywhere stretches the whole picture.
    /// </summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Canvas units per picture pixel for the sliced edges (1 draws a 24-pixel corner 24 units wide).</summary>
    public float SliceScale { get; set; } = 1f;
}
