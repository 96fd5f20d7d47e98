using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// Takes the presses that land on its rectangle and does nothing with them, so that what lies
/// beneath (the 3D view's input surface) never sees them: the backdrop of a popup. Buttons drawn
/// above it still get their presses first.
/// </summary>
public sealed class UIPointerBlocker : Component, IPointerHandler
{
    protected internal override void OnEnable() => Engine.Pointer.Register(this);

    protected internal override void OnDisable() => Engine.Pointer.Unregister(this);

    public int PointerOrder => UILayout.DrawOrder(Node);

    public bool HitTest(Vector2 screenPosition)
    {
        if (!IsActiveAndEnabled || !UILayout.IsShown(Node)) return false;
        var rect = Node.GetComponent<UIRect>();
        return rect != null && rect.Contains(Engine.Screen, screenPosition);
    }

    public void OnPointerDown(PointerEventData data)
    {
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
    }

    public void OnEndDrag(PointerEventData data)
    {
    }

    public void OnPointerUp(PointerEventData data)
    {
    }
}
