using System.Numerics;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Turns what the window sees each frame into the game's pointer events. The window tells two
/// things: the contacts held as the frame starts (the left mouse button, touch points), and, where
/// it can, each press and release as it happened since the last frame, in order. The changes come
/// first, so a quick click whose press and release both fell between two frames is a press and then
/// a release rather than nothing; what is held then settles the rest: a new contact is a press, a
/// contact that moved is a move, a contact that is gone is a release where it was last seen. Window
/// points (origin top-left) are turned into game points (origin bottom-left, y up). The mouse is
/// pointer 0; a touch point that reuses a pointer id already seen this frame is the same finger
/// reported twice and is ignored.
/// </summary>
internal sealed class PointerInput
{
    public const int MaxContacts = 10;

    /// <summary>Presses and releases kept per frame; a frame with more keeps the first ones (what is held still settles the end).</summary>
    public const int MaxChanges = 32;

    private readonly int[] _ids = new int[MaxContacts];
    private readonly Vector2[] _positions = new Vector2[MaxContacts];
    private readonly int[] _nextIds = new int[MaxContacts];
    private readonly Vector2[] _nextPositions = new Vector2[MaxContacts];
    private readonly Change[] _changes = new Change[MaxChanges];
    private int _count;
    private int _nextCount;
    private int _changeCount;

    /// <summary>Contacts held at the last <see cref="EndSample"/>.</summary>
    public int HeldCount => _count;

    /// <summary>Starts this frame's list of held contacts and changes.</summary>
    public void BeginSample()
    {
        _nextCount = 0;
        _changeCount = 0;
    }

    /// <summary>Adds a contact held this frame, at a window point.</summary>
    public void AddContact(int pointerId, Vector2 windowPoint)
    {
        if (_nextCount == MaxContacts) return;
        for (int i = 0; i < _nextCount; i++)
            if (_nextIds[i] == pointerId) return;
        _nextIds[_nextCount] = pointerId;
        _nextPositions[_nextCount] = windowPoint;
        _nextCount++;
    }

    /// <summary>Adds a press (<paramref name="down"/>) or a release the window saw since the last frame, in the order they happened.</summary>
    public void AddChange(int pointerId, bool down, Vector2 windowPoint)
    {
        if (_changeCount == MaxChanges) return;
        _changes[_changeCount++] = new Change(pointerId, down, windowPoint);
    }

    /// <summary>
    /// Compares this frame's changes and contacts with the last frame's and queues the differences
    /// in <paramref name="router"/> (releases of contacts gone first, then the changes in order,
    /// then moves, then new presses), or only remembers them when there is no router.
    /// </summary>
    public void EndSample(int windowHeight, PointerRouter? router)
    {
        // Contacts gone without a change to tell of them.
        for (int i = 0; i < _count; i++)
        {
            if (HasChanges(_ids[i]) || IndexOf(_nextIds, _nextCount, _ids[i]) >= 0) continue;
            Send(router, PointerEventKind.Up, _positions[i], _ids[i], windowHeight);
        }

        // Each pointer with changes, walked from how it was held at the last frame to how it is now.
        for (int c = 0; c < _changeCount; c++)
        {
            int id = _changes[c].PointerId;
            if (FirstChangeOf(id) != c) continue;
            int before = IndexOf(_ids, _count, id);
            bool held = before >= 0;
            var last = held ? _positions[before] : _changes[c].Position;
            for (int k = c; k < _changeCount; k++)
            {
                var change = _changes[k];
                if (change.PointerId != id || change.Down == held) continue;
                held = change.Down;
                last = change.Position;
                Send(router, held ? PointerEventKind.Down : PointerEventKind.Up, last, id, windowHeight);
            }
            int now = IndexOf(_nextIds, _nextCount, id);
            if (now >= 0 && !held) Send(router, PointerEventKind.Down, _nextPositions[now], id, windowHeight);
            else if (now < 0 && held) Send(router, PointerEventKind.Up, last, id, windowHeight);
            else if (now >= 0 && _nextPositions[now] != last) Send(router, PointerEventKind.Move, _nextPositions[now], id, windowHeight);
        }

        for (int i = 0; i < _nextCount; i++)
        {
            if (HasChanges(_nextIds[i])) continue;
            int before = IndexOf(_ids, _count, _nextIds[i]);
            if (before >= 0 && _positions[before] != _nextPositions[i]) Send(router, PointerEventKind.Move, _nextPositions[i], _nextIds[i], windowHeight);
        }
        for (int i = 0; i < _nextCount; i++)
        {
            if (HasChanges(_nextIds[i])) continue;
            if (IndexOf(_ids, _count, _nextIds[i]) < 0) Send(router, PointerEventKind.Down, _nextPositions[i], _nextIds[i], windowHeight);
        }
        Array.Copy(_nextIds, _ids, _nextCount);
        Array.Copy(_nextPositions, _positions, _nextCount);
        _count = _nextCount;
    }

    private static void Send(PointerRouter? router, PointerEventKind kind, Vector2 windowPoint, int id, int windowHeight) =>
        router?.Enqueue(new PointerEvent(kind, RaylibConvert.ToGameScreen(windowPoint, windowHeight), id));

    private bool HasChanges(int id) => FirstChangeOf(id) >= 0;

    private int FirstChangeOf(int id)
    {
        for (int i = 0; i < _changeCount; i++)
            if (_changes[i].PointerId == id) return i;
        return -1;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private readonly record struct Change(int PointerId, bool Down, Vector2 Position);
}
