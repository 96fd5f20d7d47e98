using System.Runtime.InteropServices;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A connection of our own to the (virtual) X display, for what a desktop does around the game: a
/// second application's window to give the focus to, and the word a window manager sends when it
/// minimises or restores a window (its WM_STATE property). Under Xvfb there is no window manager,
/// so a test says it itself.
/// </summary>
internal sealed class XWindows : IDisposable
{
    private const int PropModeReplace = 0;
    private const long IconicState = 3;
    private const long NormalState = 1;

    private readonly IntPtr _display;
    private readonly List<ulong> _made = new();

    public XWindows()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"Could not open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
    }

    /// <summary>Maps a plain window of another application over the top-left of the screen and returns its id.</summary>
    public string MapOtherWindow(string title, int width = 200, int height = 150)
    {
        var root = XRootWindow(_display, XDefaultScreen(_display));
        ulong window = XCreateSimpleWindow(_display, root, 0, 0, (uint)width, (uint)height, 0, 0, 0xffffff);
        _made.Add(window);
        XStoreName(_display, window, title);
        XMapRaised(_display, window);
        XSync(_display, false);
        return window.ToString();
    }

    /// <summary>Tells the window it has been minimised (true) or restored (false), as a window manager would.</summary>
    public void SetMinimised(string window, bool minimised)
    {
        IntPtr atom = XInternAtom(_display, "WM_STATE", false);
        var data = new long[] { minimised ? IconicState : NormalState, 0 };
        XChangeProperty(_display, ulong.Parse(window), atom, atom, 32, PropModeReplace, data, data.Length);
        XSync(_display, false);
    }

    public void Dispose()
    {
        foreach (var w in _made) XDestroyWindow(_display, w);
        XSync(_display, false);
        XCloseDisplay(_display);
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern ulong XRootWindow(IntPtr display, int screen);
    [DllImport(X11)] private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport(X11)] private static extern int XStoreName(IntPtr display, ulong window, string name);
    [DllImport(X11)] private static extern int XMapRaised(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, ulong window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);
}
