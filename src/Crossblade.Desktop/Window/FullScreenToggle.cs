using Raylib = Raylib_cs.Raylib;
using RlConfigFlags = Raylib_cs.ConfigFlags;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Keeps borderless full screen in step with the full-screen key. Every press turns the wanted mode
/// over; the window is changed toward it only once its last change has settled (its size has become
/// the size it was given), one change at a time. Changing again while the window manager is still
/// carrying out the last change loses presses and leaves raylib remembering, as the size to go back
/// to, a size the window only had on its way; so forty quick presses could end in full screen, or in
/// a window the size of the monitor.
/// </summary>
internal sealed class FullScreenToggle
{
    // A window manager may refuse a size or adjust it; after this many frames a change counts as settled anyway.
    private const int MaxSettleFrames = 60;

    private bool _settling;
    private (int Width, int Height) _target;
    private (int Width, int Height) _windowedSize;
    private (int X, int Y) _windowedPosition;
    private int _waited;

    /// <summary>Whether the presses so far ask for full screen.</summary>
    public bool Wanted { get; private set; }

    /// <summary>Whether the window is in full screen (or on its way there).</summary>
    public static bool IsFullScreen => Raylib.IsWindowState(RlConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the window has become what the presses ask for and no change is under way.</summary>
    public bool IsSettled => !_settling && IsFullScreen == Wanted;

    /// <summary>Whether the window has gone to full screen from a window here, so that <see cref="WindowedBounds"/> is known.</summary>
    public bool HasWindowedBounds { get; private set; }

    /// <summary>The place and size the window had before it last went to full screen: where it goes back to.</summary>
    public ScreenRect WindowedBounds => new(_windowedPosition.X, _windowedPosition.Y, _windowedSize.Width, _windowedSize.Height);

    /// <summary>One press of the full-screen key.</summary>
    public void Press() => Wanted = !Wanted;

    /// <summary>Once a frame, after the input is read: starts the change the presses ask for, when the last one has settled.</summary>
    public void Update()
    {
        if (_settling)
        {
            if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != _target && ++_waited < MaxSettleFrames) return;
            _settling = false;
        }
        bool fullScreen = IsFullScreen;
        if (fullScreen == Wanted) return;
        if (!fullScreen)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            _windowedPosition = ((int)at.X, (int)at.Y);
            HasWindowedBounds = true;
            int monitor = Raylib.GetCurrentMonitor();
            _target = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        else
        {
            _target = _windowedSize;
        }
        // Borderless full screen keeps the desktop's resolution; a portrait window would otherwise
        // ask the monitor for a portrait video mode.
        Raylib.ToggleBorderlessWindowed();
        _settling = true;
        _waited = 0;
    }
}
