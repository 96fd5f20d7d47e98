using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Where every controller meets the game, with no window behind it: the window (or a test) hands
/// it, each frame, the keys and the pad's buttons for the interface, then the contacts it sees
/// (the mouse's, the touch points, the stick), and it turns them into the focus's moves and presses
/// and into the game's pointer events. The order of a frame: <see cref="FollowFocus"/>, the keys
/// (<see cref="Controls"/>), <see cref="OnPad"/>; then <see cref="BeginPointers"/>, the mouse's
/// changes and contact on <see cref="Pointers"/>, <see cref="AddTouch"/> for each touch point, and
/// <see cref="EndPointers"/>.
/// </summary>
internal sealed class ControllerSeam
{
    private readonly FirstFingerTouch _touch = new();
    private readonly GamepadPointer _stick = new();

    public PointerInput Pointers { get; } = new();

    public InterfaceControls Controls { get; } = new();

    public UIFocus Focus => Controls.Focus;

    /// <summary>The popup on top, or null for none (<see cref="WindowHost.FocusScope"/>).</summary>
    public Func<Node?>? FocusScope { get; set; }

    /// <summary>Where the stick steers, or null for the lower middle of the window (<see cref="WindowHost.SteeringCircle"/>).</summary>
    public Func<SteeringCircle?>? SteeringCircle { get; set; }

    /// <summary>Follows the popup on top for this frame's keys and pad; without an engine (the game plays alone) nothing is followed.</summary>
    public void FollowFocus(Engine? interfaceEngine)
    {
        if (interfaceEngine != null) Controls.Follow(FocusScope?.Invoke(), interfaceEngine);
    }

    /// <summary>The pad's buttons on the focus (with an engine); true when Start was pressed, the game's back.</summary>
    public bool OnPad(GamepadState pad, Engine? interfaceEngine)
    {
        if (interfaceEngine != null) Controls.OnPad(pad, interfaceEngine);
        return pad.StartPressed;
    }

    /// <summary>Starts this frame's contacts.</summary>
    public void BeginPointers()
    {
        Pointers.BeginSample();
        _touch.BeginSample();
    }

    /// <summary>A touch point held this frame (window point); only the first finger will steer.</summary>
    public void AddTouch(int id, Vector2 windowPoint) => _touch.Add(id, windowPoint);

    /// <summary>
    /// Ends the frame's contacts: the steering finger's and the stick's are added, and the
    /// differences from the last frame go to <paramref name="engine"/>'s pointer router (none
    /// without an engine: they are only remembered).
    /// </summary>
    public void EndPointers(Vector2 rightStick, int windowWidth, int windowHeight, Engine? engine)
    {
        if (_touch.EndSample(out int finger, out var fingerAt)) Pointers.AddContact(finger, fingerAt);
        var circle = rightStick.Length() > GamepadPointer.DeadZone && engine != null ? SteeringCircle?.Invoke() : null;
        _stick.Sample(rightStick, circle, windowWidth, windowHeight, Pointers);
        Pointers.EndSample(windowHeight, engine?.Pointer);
    }
}
