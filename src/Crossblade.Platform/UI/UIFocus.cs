using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// The keyboard's and the gamepad's place among the buttons of one part of the interface (a
/// popup): it walks whatever buttons are shown under its scope node, in reading order (top row
/// first, left to right), moves forwards or back with wrapping, and presses the focused one as a
/// pointer would, with a press and a release on its middle queued in the pointer router, so a
/// recording holds that press as it holds a click. The focus is only shown once a key or the pad
/// has been used; a press of the mouse hides it again.
/// </summary>
public sealed class UIFocus
{
    /// <summary>The pointer id a focused button is pressed with; the mouse is 0 and touch points are small numbers.</summary>
    public const int PressPointerId = 1 << 20;

    private readonly List<UIButton> _found = new();
    private readonly List<UIButton> _buttons = new();
    // The middles of _buttons as Follow found them, so sorting works out each rectangle once.
    private readonly List<Vector2> _middles = new();
    private Node? _scope;
    private UIButton? _focused;

    /// <summary>The focused button, or null when the scope shows none.</summary>
    public UIButton? Focused => _focused;

    /// <summary>Whether the focus is drawn: a key or the pad moved or pressed it since the mouse was last pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>The shown buttons under the scope, in reading order, as of the last <see cref="Follow"/>.</summary>
    public IReadOnlyList<UIButton> Buttons => _buttons;

    /// <summary>
    /// Looks at the scope's buttons for this frame. A new scope (another popup on top) starts at its
    /// first button that may start a focus; a focused button that is no longer shown gives way to that one.
    /// </summary>
    public void Follow(Node? scope, ScreenInfo screen)
    {
        if (scope != null && !scope.IsAlive) scope = null;
        bool newScope = !ReferenceEquals(scope, _scope);
        _scope = scope;
        _buttons.Clear();
        _middles.Clear();
        if (scope != null)
        {
            _found.Clear();
            scope.GetComponentsInChildren(_found);
            for (int i = 0; i < _found.Count; i++)
                if (IsPressable(_found[i])) InsertInReadingOrder(_found[i], screen);
            _found.Clear();
        }
        if (newScope || _focused == null || !_buttons.Contains(_focused))
            _focused = FirstFocus();
    }

    // The first button in reading order that a focus may start on, else the first of all.
    private UIButton? FirstFocus()
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].StartsFocus) return _buttons[i];
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on (negative: back), wrapping at either end, and shows it.</summary>
    public void Move(int step)
    {
        Visible = true;
        if (_buttons.Count == 0) return;
        int at = _focused != null ? _buttons.IndexOf(_focused) : 0;
        if (at < 0) at = 0;
        int count = _buttons.Count;
        _focused = _buttons[((at + step) % count + count) % count];
    }

    /// <summary>
    /// Moves the focus to the nearest button that lies that way (a screen direction, y up: the
    /// arrows and the d-pad), within a quarter turn either side of it, nearer along the way counting
    /// for more than off to the side; where none lies that way it steps on (right or down) or back
    /// (left or up) in reading order, wrapping, so every button can still be reached. Shows the focus.
    /// </summary>
    public void MoveToward(Vector2 direction, ScreenInfo screen)
    {
        Visible = true;
        if (_buttons.Count == 0 || direction == Vector2.Zero) return;
        direction = Vector2.Normalize(direction);
        if (_focused != null && _buttons.Contains(_focused))
        {
            var from = MiddleOf(_focused, screen);
            UIButton? best = null;
            float bestScore = float.MaxValue;
            for (int i = 0; i < _buttons.Count; i++)
            {
                if (ReferenceEquals(_buttons[i], _focused)) continue;
                var d = MiddleOf(_buttons[i], screen) - from;
                float along = Vector2.Dot(d, direction);
                float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                if (along <= 0f || aside > along) continue;
                float score = along + 2f * aside;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = _buttons[i];
                }
            }
            if (best != null)
            {
                _focused = best;
                return;
            }
        }
        Move(direction.X > 0f || direction.Y < 0f ? 1 : -1);
    }

    /// <summary>Presses the focused button through the router (a press and a release on its middle) and shows the focus; false when none is focused.</summary>
    public bool Press(PointerRouter router, ScreenInfo screen)
    {
        Visible = true;
        if (_focused == null || !_focused.IsAlive || _focused.Node.GetComponent<UIRect>() == null) return false;
        var middle = MiddleOf(_focused, screen);
        router.Enqueue(new PointerEvent(PointerEventKind.Down, middle, PressPointerId));
        router.Enqueue(new PointerEvent(PointerEventKind.Up, middle, PressPointerId));
        return true;
    }

    /// <summary>The mouse was pressed: the focus stays where it is but is no longer drawn.</summary>
    public void Hide() => Visible = false;

    /// <summary>The focused button's rectangle in screen pixels (origin bottom-left), when there is one to draw.</summary>
    public bool TryGetFocusedRect(ScreenInfo screen, out Vector2 min, out Vector2 size)
    {
        min = size = Vector2.Zero;
        if (!Visible || _focused == null || !_focused.IsAlive) return false;
        var rect = _focused.Node.GetComponent<UIRect>();
        if (rect == null) return false;
        (min, size) = rect.ScreenRect(screen);
        return size.X > 0f && size.Y > 0f;
    }

    private static bool IsPressable(UIButton button) =>
        button.IsActiveAndEnabled && button.Interactable && UILayout.IsShown(button.Node) && button.Node.GetComponent<UIRect>() != null;

    // Top row first (screen y grows upwards), then left to right; buttons whose middles lie within
    // a few pixels of one height count as one row, so a row drawn a pixel off still reads across.
    private void InsertInReadingOrder(UIButton button, ScreenInfo screen)
    {
        var key = MiddleOf(button, screen);
        int at = _buttons.Count;
        while (at > 0 && ReadsBefore(key, _middles[at - 1])) at--;
        _buttons.Insert(at, button);
        _middles.Insert(at, key);
    }

    private static bool ReadsBefore(Vector2 a, Vector2 b)
    {
        const float SameRow = 4f;
        if (MathF.Abs(a.Y - b.Y) > SameRow) return a.Y > b.Y;
        return a.X < b.X;
    }

    private static Vector2 MiddleOf(UIButton button, ScreenInfo screen)
    {
        var (min, size) = button.Node.GetComponent<UIRect>()!.ScreenRect(screen);
        return min + size * 0.5f;
    }
}
