using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Player;

/// <summary>
/// The full-window input surface that steers the player's sword. This first version records the
/// press state (the first press starts play); the steering itself comes with the sword in the hand.
/// </summary>
public sealed class PlayerSwordInput : Component, IPointerHandler
{
    public static PlayerSwordInput? instance;

    public Node? proxy;
    public Node? swordCenter;
    public bool isPointerDown;
    public Vector3 pressPosition;
    public Vector3 dragPosition;
    public Vector3 prevDragPosition;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => Engine.Pointer.Register(this);

    protected override void OnDisable() => Engine.Pointer.Unregister(this);

    public static PlayerSwordInput? GetInstance() => instance;

    public static void Init()
    {
    }

    public static bool IsPlayerInputActive() => instance.IsPresent() && instance!.isPointerDown;

    public void SuspenseInput() => isPointerDown = false;

    public int PointerOrder => 0;

    public bool HitTest(Vector2 screenPosition) => IsActiveAndEnabled;

    public void OnPointerDown(PointerEventData data)
    {
        isPointerDown = true;
        pressPosition = new Vector3(data.Position, 0);
        dragPosition = pressPosition;
        prevDragPosition = pressPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        prevDragPosition = dragPosition;
        dragPosition = new Vector3(data.Position, 0);
    }

    public void OnPointerUp(PointerEventData data) => isPointerDown = false;

    public void OnBeginDrag(PointerEventData data) { }

    public void OnEndDrag(PointerEventData data) { }
}
