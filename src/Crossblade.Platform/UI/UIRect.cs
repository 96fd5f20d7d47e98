using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// An interface rectangle, laid out inside its parent's rectangle (the screen, for a rectangle with
/// no rectangle above it). The anchors are fractions of the parent's rectangle; the offsets move the
/// lower-left and upper-right corners away from them, in canvas units. The node's local position
/// shifts the laid-out rectangle (in canvas units) and its local scale grows or shrinks it about the
/// pivot, children included, so position and scale tweens move and pulse interface elements. Screen
/// coordinates are pixels from the bottom-left corner, y up, as pointer events are.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Offset of the lower-left corner from its anchor, in canvas units.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Offset of the upper-right corner from its anchor, in canvas units.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>Pivot as a fraction of the rectangle (0..1): the point that scaling keeps in place.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Pixels per unit for a rectangle outside any canvas (the steering input area, whose units the
    /// game sets itself). Under a canvas the canvas's scale is used instead.
    /// </summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>A rectangle of the given size in canvas units, anchored at one point of its parent.</summary>
    public static UIRect Sized(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2 position = default)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        var min = position - p * size;
        return new UIRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = p, OffsetMin = min, OffsetMax = min + size };
    }

    /// <summary>A rectangle that fills its parent, inset by the given margins (canvas units).</summary>
    public static UIRect Stretched(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(left, bottom), OffsetMax = new Vector2(-right, -top) };

    /// <summary>The size in canvas units when both anchors are the same point (offsets alone give the size).</summary>
    internal Vector2 Size
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var min = OffsetMin + Pivot * (Size - value);
            OffsetMin = min;
            OffsetMax = min + value;
        }
    }

    /// <summary>The rectangle on screen in pixels: its lower-left corner and its size.</summary>
    internal (Vector2 min, Vector2 size) ScreenRect(ScreenInfo screen)
    {
        var r = UILayout.Resolve(this, screen);
        return (r.Min, r.Max - r.Min);
    }

    /// <summary>Pixels per canvas unit here, the scales of this node and the nodes above it included.</summary>
    internal Vector2 PixelsPerUnit(ScreenInfo screen) => UILayout.Resolve(this, screen).UnitScale;

    /// <summary>The pivot in screen pixels, on a whole pixel as a canvas places it.</summary>
    internal Vector2 PivotScreenPoint(ScreenInfo screen)
    {
        var r = UILayout.Resolve(this, screen);
        var p = r.Min + Pivot * (r.Max - r.Min);
        return new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
    }

    /// <summary>A screen point in the rectangle's local coordinates (units from the pivot); false (and (0, 0)) when the scale is unusable.</summary>
    public bool ScreenPointToLocalPoint(ScreenInfo screen, Vector2 screenPoint, out Vector2 local)
    {
        var unit = UILayout.Resolve(this, screen).UnitScale;
        if (!(unit.X > 0f) || !(unit.Y > 0f) || float.IsInfinity(unit.X) || float.IsInfinity(unit.Y))
        {
            local = Vector2.Zero;
            return false;
        }
        local = (screenPoint - PivotScreenPoint(screen)) / unit;
        return true;
    }

    /// <summary>A local point (units from the pivot) as a screen point; false (and the local point unchanged) when the scale is unusable.</summary>
    public bool LocalPointToScreenPoint(ScreenInfo screen, Vector2 local, out Vector2 screenPoint)
    {
        var unit = UILayout.Resolve(this, screen).UnitScale;
        if (!(unit.X > 0f) || !(unit.Y > 0f) || float.IsInfinity(unit.X) || float.IsInfinity(unit.Y))
        {
            screenPoint = local;
            return false;
        }
        screenPoint = PivotScreenPoint(screen) + local * unit;
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    internal bool Contains(ScreenInfo screen, Vector2 screenPoint)
    {
        var r = UILayout.Resolve(this, screen);
        return screenPoint.X >= r.Min.X && screenPoint.Y >= r.Min.Y && screenPoint.X <= r.Max.X && screenPoint.Y <= r.Max.Y;
    }
}
