using System.Numerics;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The right stick as a finger on the sword. Past the dead zone the stick holds a pointer at its
/// deflection's fraction of the steering circle's radius from the circle's centre (the sword centre
/// on screen, which the game tells each frame), so a full push reaches the sphere's edge; pushing it
/// out of the dead zone is the press and letting it back is the release, so in the menu the first
/// push starts play and steers nothing, as a first touch does. The pointer is a contact like the
/// mouse's and goes through <see cref="PointerInput"/>, so the game and its recordings see pointer events.
/// </summary>
internal sealed class GamepadPointer
{
    /// <summary>Deflections at or inside this length are the stick at rest.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>The stick's pointer id, apart from the mouse (0), touch points and the focus's presses.</summary>
    public const int PointerId = (1 << 20) + 1;

    /// <summary>Whether the stick held a pointer at the last frame.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// Adds the stick's contact to this frame's sample of <paramref name="input"/> (between its
    /// begin and end) when the stick is out of the dead zone. Without a circle from the game (no
    /// sword to steer yet) it steers round the lower middle of the window, a quarter of its height
    /// across, where a finger's first touch would land.
    /// </summary>
    public void Sample(Vector2 stick, SteeringCircle? circle, int windowWidth, int windowHeight, PointerInput input)
    {
        float length = stick.Length();
        IsHeld = length > DeadZone && float.IsFinite(length);
        if (!IsHeld) return;
        if (length > 1f) stick /= length;
        var steering = circle ?? new SteeringCircle(new Vector2(windowWidth * 0.5f, windowHeight * 0.25f), windowHeight * 0.25f);
        // Game points have y up, the window's and the stick's y down.
        var centre = new Vector2(steering.Centre.X, windowHeight - steering.Centre.Y);
        input.AddContact(PointerId, centre + stick * steering.Radius);
    }
}
