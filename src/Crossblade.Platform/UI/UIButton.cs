using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// A button: a press on its rectangle is taken before anything drawn beneath it (the input surface
/// of the 3D view included), the button darkens while held, and releasing the pointer over it calls
/// <see cref="OnClick"/>, the operation its template binds. Dragging off it before releasing
/// cancels the click, as on a phone. A button that is not shown (inactive, faded out or on a hidden
/// canvas) takes no presses.
/// </summary>
public sealed class UIButton : UIPressTarget
{
    private Color _restColor = Color.White;
    private bool _held;

    /// <summary>Called on a completed click.</summary>
    public Action? OnClick { get; set; }

    /// <summary>The image darkened while the button is held; none leaves the look alone.</summary>
    public UIImage? TargetImage { get; set; }

    internal bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the keyboard's focus may start here when its popup opens. Buttons that only move
    /// about the popup (page arrows) say no, so the first press of Enter does what the popup is for.
    /// </summary>
    public bool StartsFocus { get; set; } = true;

    /// <summary>Clicks completed so far.</summary>
    internal int Clicks { get; private set; }

    // How much a held button darkens.
    private const float HeldShade = 0.78f;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndHold();
    }

    /// <summary>Clicks the button as a completed press would (for keyboard shortcuts and tests).</summary>
    internal void Click()
    {
        if (!Interactable) return;
        Clicks++;
        OnClick?.Invoke();
    }

    public override bool HitTest(Vector2 screenPosition) => Interactable && base.HitTest(screenPosition);

    public override void OnPointerDown(PointerEventData data)
    {
        _held = true;
        if (TargetImage != null)
        {
            _restColor = TargetImage.Color;
            TargetImage.Color = new Color(_restColor.R * HeldShade, _restColor.G * HeldShade, _restColor.B * HeldShade, _restColor.A);
        }
    }

    public override void OnPointerUp(PointerEventData data)
    {
        bool wasHeld = _held;
        EndHold();
        if (wasHeld && IsActiveAndEnabled && Contains(data.Position)) Click();
    }

    private void EndHold()
    {
        if (!_held) return;
        _held = false;
        if (TargetImage != null) TargetImage.Color = _restColor;
    }
}
