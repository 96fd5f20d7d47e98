using System.Numerics;

namespace Crossblade.Desktop.Window;

/// <summary>
/// What the window read from the first gamepad this frame: the right stick's deflection (x right,
/// y down, as pads report it, each -1 to 1), whether the south face button and Start were pressed
/// since the last frame, and the way a d-pad press moves the focus in the interface (a screen
/// direction, y up; zero for none).
/// </summary>
internal readonly record struct GamepadState(Vector2 RightStick, bool SouthPressed = false, bool StartPressed = false, Vector2 FocusDirection = default)
{
    public static GamepadState None => default;
}
