using System.Numerics;

namespace Crossblade.Platform.Input;

/// <summary>
/// A target of pointer notifications: an input surface, a button, a popup. The router offers a press
/// to handlers from the highest <see cref="PointerOrder"/> down and gives it to the first whose
/// <see cref="HitTest"/> accepts; that handler then receives the drags and the release of that press.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Higher values are asked first (a popup above the input surface).</summary>
    int PointerOrder { get; }

    /// <summary>Whether a press at this screen point lands on the handler; inactive handlers answer false.</summary>
    bool HitTest(Vector2 screenPosition);

    void OnPointerDown(PointerEventData data);

    void OnBeginDrag(PointerEventData data);

    void OnDrag(PointerEventData data);

    void OnEndDrag(PointerEventData data);

    void OnPointerUp(PointerEventData data);

    /// <summary>
    /// Whether the host should hide its system cursor while this handler holds a press: the handler
    /// shows the pointer itself (a sword steered under it). Asked afresh each frame, so the answer
    /// may change during a press. Most handlers never hide it.
    /// </summary>
    bool HidesSystemCursor => false;
}
