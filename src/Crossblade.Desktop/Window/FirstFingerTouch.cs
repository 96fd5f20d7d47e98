using System.Numerics;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Touch points as the one finger that steers: the finger that lands while none steers keeps the
/// sword until it lifts, whatever other fingers do meanwhile, so a second finger never makes the
/// sword jump to it. A finger already down when the steering one lifts does not take over (that
/// would jump too); the next finger to land does. Fed each frame with the touch points held.
/// </summary>
internal sealed class FirstFingerTouch
{
    private const int NoFinger = int.MinValue;

    private readonly int[] _held = new int[PointerInput.MaxContacts];
    private readonly int[] _nextHeld = new int[PointerInput.MaxContacts];
    private readonly Vector2[] _nextPositions = new Vector2[PointerInput.MaxContacts];
    private int _heldCount;
    private int _nextCount;
    private int _steering = NoFinger;

    /// <summary>Starts this frame's touch points.</summary>
    public void BeginSample() => _nextCount = 0;

    /// <summary>Adds a touch point held this frame.</summary>
    public void Add(int id, Vector2 windowPoint)
    {
        if (_nextCount == _nextHeld.Length || IndexOf(_nextHeld, _nextCount, id) >= 0) return;
        _nextHeld[_nextCount] = id;
        _nextPositions[_nextCount] = windowPoint;
        _nextCount++;
    }

    /// <summary>Ends the frame: the steering finger and where it is, or false when no finger steers.</summary>
    public bool EndSample(out int id, out Vector2 windowPoint)
    {
        if (_steering != NoFinger && IndexOf(_nextHeld, _nextCount, _steering) < 0) _steering = NoFinger;
        if (_steering == NoFinger)
        {
            for (int i = 0; i < _nextCount; i++)
            {
                if (IndexOf(_held, _heldCount, _nextHeld[i]) >= 0) continue;
                _steering = _nextHeld[i];
                break;
            }
        }
        Array.Copy(_nextHeld, _held, _nextCount);
        _heldCount = _nextCount;
        int at = _steering == NoFinger ? -1 : IndexOf(_nextHeld, _nextCount, _steering);
        id = at >= 0 ? _steering : 0;
        windowPoint = at >= 0 ? _nextPositions[at] : Vector2.Zero;
        return at >= 0;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
