using System.Numerics;

namespace Crossblade.Platform.Input;

/// <summary>
/// Delivers the host's raw pointer events to handlers at the input phase of the frame. A press goes
/// to the topmost handler that accepts it; that handler keeps the pointer until it is released:
/// the first movement after the press is a begin-drag followed by a drag, later movements are drags,
/// and the release ends the drag (when there was one) and then reports the release.
/// </summary>
public sealed class PointerRouter
{
    private readonly List<IPointerHandler> _handlers = new();
    private readonly List<PointerEvent> _queue = new();
    private readonly List<PointerEvent> _frame = new();
    private readonly Dictionary<int, (IPointerHandler handler, PointerEventData data)> _captured = new();

    public void Register(IPointerHandler handler)
    {
        if (!_handlers.Contains(handler)) _handlers.Add(handler);
    }

    public void Unregister(IPointerHandler handler)
    {
        _handlers.Remove(handler);
        foreach (var (id, capture) in _captured.ToArray())
            if (capture.handler == handler) _captured.Remove(id);
    }

    /// <summary>Queues an event from the host; it is delivered at the next input phase.</summary>
    public void Enqueue(PointerEvent e) => _queue.Add(e);

    /// <summary>The events delivered in the current frame (a recording reads them).</summary>
    public IReadOnlyList<PointerEvent> EventsThisFrame => _frame;

    public bool IsPointerCaptured(int pointerId = 0) => _captured.ContainsKey(pointerId);

    /// <summary>
    /// Whether the host should hide its system cursor now: a press of the pointer is held and the
    /// handler holding it shows the pointer itself (<see cref="IPointerHandler.HidesSystemCursor"/>).
    /// The mouse is pointer 0.
    /// </summary>
    public bool HidesSystemCursor(int pointerId = 0) => _captured.TryGetValue(pointerId, out var capture) && capture.handler.HidesSystemCursor;

    internal void Dispatch()
    {
        _frame.Clear();
        if (_queue.Count == 0) return;
        _frame.AddRange(_queue);
        _queue.Clear();
        for (int i = 0; i < _frame.Count; i++) Deliver(_frame[i]);
    }

    private void Deliver(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                Release(e.PointerId, e.Position); // a lost release must not leave a pointer stuck
                var target = TopmostAt(e.Position);
                if (target == null) return;
                var data = new PointerEventData { PointerId = e.PointerId, Position = e.Position, PressPosition = e.Position };
                _captured[e.PointerId] = (target, data);
                target.OnPointerDown(data);
                break;
            case PointerEventKind.Move:
                if (!_captured.TryGetValue(e.PointerId, out var moving)) return;
                var d = moving.data;
                d.Delta = e.Position - d.Position;
                if (d.Delta == Vector2.Zero) return;
                d.Position = e.Position;
                if (!d.IsDragging)
                {
                    d.IsDragging = true;
                    moving.handler.OnBeginDrag(d);
                }
                moving.handler.OnDrag(d);
                break;
            case PointerEventKind.Up:
                Release(e.PointerId, e.Position);
                break;
        }
    }

    private void Release(int pointerId, Vector2 position)
    {
        if (!_captured.TryGetValue(pointerId, out var capture)) return;
        _captured.Remove(pointerId);
        var data = capture.data;
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.IsDragging)
        {
            data.IsDragging = false;
            capture.handler.OnEndDrag(data);
        }
        capture.handler.OnPointerUp(data);
    }

    private IPointerHandler? TopmostAt(Vector2 position)
    {
        IPointerHandler? best = null;
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (best != null && h.PointerOrder <= best.PointerOrder) continue;
            if (h.HitTest(position)) best = h;
        }
        return best;
    }

    internal void Clear()
    {
        _handlers.Clear();
        _captured.Clear();
    }
}
