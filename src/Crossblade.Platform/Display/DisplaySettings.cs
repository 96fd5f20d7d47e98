namespace Crossblade.Platform.Display;

/// <summary>
/// How the window is asked to show the game: its frame cap (a <see cref="Display.FrameCap"/> value),
/// whether it fills the screen and whether the scene's edges are smoothed. The game's settings and the window's own keys both change it;
/// the window follows every change (<see cref="Changed"/>) and says here what it did on its own,
/// so the settings show what the window does. With no window (headless) nothing follows it.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The frame cap asked for; always one of <see cref="Display.FrameCap.Choices"/>.</summary>
    public int FrameCap { get; private set; } = Display.FrameCap.Default;

    /// <summary>Whether full screen is asked for.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>
    /// Whether the scene's edges are smoothed (on by default). Off, a software renderer is spared a
    /// good part of its frame; the picture shows its stairs.
    /// </summary>
    public bool SmoothEdges { get; private set; } = true;

    /// <summary>Raised after any of the values has changed.</summary>
    public event Action? Changed;

    /// <summary>Asks for another frame cap.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cap"/> is not one of the choices.</exception>
    public void SetFrameCap(int cap)
    {
        if (!Display.FrameCap.IsChoice(cap)) throw new ArgumentOutOfRangeException(nameof(cap), cap, "A frame cap is 30, 60, 120, 0 (the display's rate) or -1 (vsync).");
        if (cap == FrameCap) return;
        FrameCap = cap;
        Changed?.Invoke();
    }

    /// <summary>Asks for the scene's edges smoothed or drawn as they are.</summary>
    public void SetSmoothEdges(bool smoothEdges)
    {
        if (smoothEdges == SmoothEdges) return;
        SmoothEdges = smoothEdges;
        Changed?.Invoke();
    }

    /// <summary>Asks for full screen or a window.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == FullScreen) return;
        FullScreen = fullScreen;
        Changed?.Invoke();
    }
}
