using System.Numerics;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Turns what the window sees held down each frame (the left mouse button, touch points) into the
/// game's pointer events: a new contact is a press, a contact that moved is a move, a contact that
/// is gone is a release where it was last seen. Window points (origin top-left) are turned into game
/// points (origin bottom-left, y up). The mouse is pointer 0; a touch point that reuses a pointer id
/// already seen this frame is the same finger reported twice and is ignored.
/// </summary>
internal sealed class PointerInput
{
    public const int MaxContacts = 10;

    private readonly int[] _ids = new int[MaxContacts];
    private readonly Vector2[] _positions = new Vector2[MaxContacts];
    private readonly int[] _nextIds = new int[MaxContacts];
    private readonly Vector2[] _nextPositions = new Vector2[MaxContacts];
    private int _count;
    private int _nextCount;

    /// <summary>Contacts held at the last <see cref="EndSample"/>.</summary>
    public int HeldCount => _count;

    /// <summary>Starts this frame's list of held contacts.</summary>
    public void BeginSample() => _nextCount = 0;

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

    /// <summary>
    /// Compares this frame's contacts with the last frame's and queues the differences in
    /// <paramref name="router"/> (releases first, then moves, then presses), or only remembers them
    /// when there is no router.
    /// </summary>
    public void EndSample(int windowHeight, PointerRouter? router)
    {
        for (int i = 0; i < _count; i++)
        {
            if (IndexOf(_nextIds, _nextCount, _ids[i]) < 0)
                router?.Enqueue(new PointerEvent(PointerEventKind.Up, RaylibConvert.ToGameScreen(_positions[i], windowHeight), _ids[i]));
        }
        for (int i = 0; i < _nextCount; i++)
        {
            int before = IndexOf(_ids, _count, _nextIds[i]);
            if (before >= 0 && _positions[before] != _nextPositions[i])
                router?.Enqueue(new PointerEvent(PointerEventKind.Move, RaylibConvert.ToGameScreen(_nextPositions[i], windowHeight), _nextIds[i]));
        }
        for (int i = 0; i < _nextCount; i++)
        {
            if (IndexOf(_ids, _count, _nextIds[i]) < 0)
                router?.Enqueue(new PointerEvent(PointerEventKind.Down, RaylibConvert.ToGameScreen(_nextPositions[i], windowHeight), _nextIds[i]));
        }
        Array.Copy(_nextIds, _ids, _nextCount);
        Array.Copy(_nextPositions, _positions, _nextCount);
        _count = _nextCount;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
