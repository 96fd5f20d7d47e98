using System.Numerics;

namespace Crossblade.Platform.Input;

/// <summary>
/// One raw pointer event from the host, in screen pixels with the origin at the bottom-left and y up.
/// This is what a recording stores and a replay feeds back.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0);
