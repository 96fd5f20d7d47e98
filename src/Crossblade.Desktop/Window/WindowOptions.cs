namespace Crossblade.Desktop.Window;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Client width in pixels; the default is a portrait phone shape.</summary>
    public int Width = 576;

    public int Height = 1024;

    public string Title = "Crossblade";

    /// <summary>When set, the last drawn frame is saved here as a PNG when the window is disposed, unless <see cref="WindowHost.SaveScreenshot"/> saved one already.</summary>
    public string? ScreenshotPath;

    /// <summary>How often the window draws (see <see cref="Crossblade.Platform.Display.FrameCap"/>).</summary>
    public int FrameCap = Crossblade.Platform.Display.FrameCap.Default;

    /// <summary>Opens in borderless full screen (F11 and Alt+Enter still turn it over).</summary>
    public bool FullScreen;

    /// <summary>Smooths the scene's edges in the way that suits the renderer (<see cref="SceneSmoothingChoice"/>); off, they are drawn as they are.</summary>
    public bool SmoothEdges = true;

    /// <summary>Where the window's top-left goes, when remembered; moved onto the primary monitor when it lies off every one.</summary>
    public (int X, int Y)? Position;

    /// <summary>The interface typeface; the program's own copy in its data folder when null.</summary>
    public string? FontFile;

    /// <summary>Called once the window is open, and once its shaders and render targets are made: the launch's timing.</summary>
    public Action? WindowOpened;

    public Action? ShadersReady;
}
