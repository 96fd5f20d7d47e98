using System.Numerics;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>A pointer target covering the whole screen that writes down every notification it gets.</summary>
internal sealed class RecordingPointerHandler : IPointerHandler
{
    public List<(string Kind, Vector2 Position, int PointerId)> Calls { get; } = new();

    public int PointerOrder => 0;

    /// <summary>What it answers when the window asks whether to hide its cursor during a press.</summary>
    public bool HidesSystemCursor { get; set; }

    public bool HitTest(Vector2 screenPosition) => true;

    public void OnPointerDown(PointerEventData data) => Calls.Add(("down", data.Position, data.PointerId));

    public void OnBeginDrag(PointerEventData data) => Calls.Add(("begin-drag", data.Position, data.PointerId));

    public void OnDrag(PointerEventData data) => Calls.Add(("drag", data.Position, data.PointerId));

    public void OnEndDrag(PointerEventData data) => Calls.Add(("end-drag", data.Position, data.PointerId));

    public void OnPointerUp(PointerEventData data) => Calls.Add(("up", data.Position, data.PointerId));
}
