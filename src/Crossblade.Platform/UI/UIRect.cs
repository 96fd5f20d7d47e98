using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// A screen-overlay interface rectangle: anchored to fractions of the screen, with a pivot inside it
/// and a scale factor from its own units to pixels (the canvas scale). Local coordinates are
/// measured from the pivot in the rectangle's units, y up.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the screen (0..1).</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Upper-right anchor as a fraction of the screen (0..1).</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Pivot as a fraction of the rectangle (0..1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels per unit of the rectangle's local coordinates.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The rectangle in screen pixels (origin bottom-left): lower-left corner and size.</summary>
    public (Vector2 min, Vector2 size) ScreenRect(ScreenInfo screen)
    {
        var s = new Vector2(screen.Width, screen.Height);
        var min = AnchorMin * s;
        return (min, AnchorMax * s - min);
    }

    /// <summary>The pivot in screen pixels, on a whole pixel as a canvas places it.</summary>
    public Vector2 PivotScreenPoint(ScreenInfo screen)
    {
        var (min, size) = ScreenRect(screen);
        var p = min + Pivot * size;
        return new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
    }

    /// <summary>A screen point in the rectangle's local coordinates; false (and (0, 0)) when the scale is unusable.</summary>
    public bool ScreenPointToLocalPoint(ScreenInfo screen, Vector2 screenPoint, out Vector2 local)
    {
        if (!(ScaleFactor > 0f) || float.IsInfinity(ScaleFactor))
        {
            local = Vector2.Zero;
            return false;
        }
        local = (screenPoint - PivotScreenPoint(screen)) / ScaleFactor;
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool Contains(ScreenInfo screen, Vector2 screenPoint)
    {
        var (min, size) = ScreenRect(screen);
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }
}
