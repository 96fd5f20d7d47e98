using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// An interface element that takes presses on its rectangle while it is shown (active, on a
/// visible canvas, not faded out), before anything drawn beneath it: its place in the pointer
/// order is its drawing order. It listens while enabled; what a press does is the subclass's.
/// </summary>
public abstract class UIPressTarget : Component, IPointerHandler
{
    protected internal override void OnEnable() => Engine.Pointer.Register(this);

    protected internal override void OnDisable() => Engine.Pointer.Unregister(this);

    public int PointerOrder => UILayout.DrawOrder(Node);

    public virtual bool HitTest(Vector2 screenPosition) => IsActiveAndEnabled && UILayout.IsShown(Node) && Contains(screenPosition);

    /// <summary>Whether a screen point lies on this element's rectangle.</summary>
    private protected bool Contains(Vector2 screenPosition)
    {
        var rect = Node.GetComponent<UIRect>();
        return rect != null && rect.Contains(Engine.Screen, screenPosition);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
    }

    public virtual void OnBeginDrag(PointerEventData data)
    {
    }

    public virtual void OnDrag(PointerEventData data)
    {
    }

    public virtual void OnEndDrag(PointerEventData data)
    {
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
    }
}
