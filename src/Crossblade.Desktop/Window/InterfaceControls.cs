using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using RlKey = Raylib_cs.KeyboardKey;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The keyboard and the gamepad in the interface: Tab (Shift+Tab back) steps the focus through
/// the buttons of the popup on top in reading order, the arrows and the d-pad move it to the
/// nearest button that way; Enter, Space and the pad's south button
/// press the focused one, through the pointer router as a click would. Escape and Start, the
/// game's back, are the window's to pass on. Each frame the scope is followed first, so a popup
/// that has just opened takes the keys of that frame.
/// </summary>
internal sealed class InterfaceControls
{
    public UIFocus Focus { get; } = new();

    /// <summary>Follows the popup on top (null: none is open) for this frame's keys and pad.</summary>
    public void Follow(Node? scope, Engine engine) => Focus.Follow(scope, engine.Screen);

    /// <summary>A key press: moves or presses the focus when it is one of the interface's keys (and returns true); Enter with Alt is the full-screen shortcut, not a press.</summary>
    public bool OnKey(RlKey key, bool shift, bool alt, Engine engine)
    {
        switch (key)
        {
            case RlKey.Tab:
                Focus.Move(shift ? -1 : 1);
                return true;
            case RlKey.Up:
                Focus.MoveToward(Vector2.UnitY, engine.Screen);
                return true;
            case RlKey.Down:
                Focus.MoveToward(-Vector2.UnitY, engine.Screen);
                return true;
            case RlKey.Left:
                Focus.MoveToward(-Vector2.UnitX, engine.Screen);
                return true;
            case RlKey.Right:
                Focus.MoveToward(Vector2.UnitX, engine.Screen);
                return true;
            case RlKey.Enter or RlKey.KpEnter when !alt:
            case RlKey.Space:
                Focus.Press(engine.Pointer, engine.Screen);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The pad's buttons for the interface: the d-pad's move, then the south button's press. Start is left to the caller (it is the game's back).</summary>
    public void OnPad(GamepadState pad, Engine engine)
    {
        if (pad.FocusDirection != Vector2.Zero) Focus.MoveToward(pad.FocusDirection, engine.Screen);
        if (pad.SouthPressed) Focus.Press(engine.Pointer, engine.Screen);
    }
}
