using System.Numerics;

namespace Crossblade.Platform.Input;

/// <summary>What a pointer handler is told: where the pointer is, where it was pressed, how it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen position in pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    internal Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous notification of this pointer, in pixels.</summary>
    internal Vector2 Delta { get; set; }

    internal bool IsDragging { get; set; }
}
