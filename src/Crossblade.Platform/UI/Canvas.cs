using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// The root of an interface drawn over the 3D view. Its rectangle is the whole screen; its elements
/// are laid out in canvas units, which become pixels through one scale made from the screen and the
/// <see cref="ReferenceResolution"/>: the canvas shrinks to fit, so everything designed for the
/// reference screen stays on any window, portrait or landscape. Canvases are drawn, and offered
/// presses, in the order of <see cref="SortOrder"/> (higher on top).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen the interface is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(576, 1024);

    /// <summary>Canvases with a higher order are drawn over, and asked for presses before, lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>A hidden canvas draws nothing and takes no presses.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Pixels per canvas unit on this screen.</summary>
    internal float ScaleFor(ScreenInfo screen)
    {
        float sx = screen.Width / MathF.Max(1f, ReferenceResolution.X);
        float sy = screen.Height / MathF.Max(1f, ReferenceResolution.Y);
        float s = MathF.Min(sx, sy);
        return s > 0f ? s : 1f;
    }

    protected internal override void OnEnable() => UICanvases.For(Engine).Add(this);

    protected internal override void OnDisable() => UICanvases.For(Engine).Remove(this);
}
