using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Window;
using Crossblade.Game.Services;
using Crossblade.Platform.Display;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Running;

/// <summary>
/// The window's own preferences, integers in the same file as the game's: the frame cap, full
/// screen, edge smoothing, and the window's size and place, remembered when the window closes and used when it next
/// opens. The command line's <c>--fullscreen</c> and <c>--window WxH</c> win over what is stored.
/// None of them changes the game: a recording keeps none of them.
/// </summary>
public static class WindowPreferences
{
    // The game's settings own these; the window reads them as it opens and keeps them as it closes.
    public const string FrameCapKey = PersistenceManager.FrameCapKey;
    public const string FullScreenKey = PersistenceManager.FullScreenKey;
    public const string SmoothEdgesKey = PersistenceManager.SmoothEdgesKey;
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    /// <summary>The smallest and largest window side taken from the file or the command line, in pixels.</summary>
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    // Further out than this a stored place is nonsense on any desktop, not a monitor unplugged.
    private const int MaxCoordinate = 1 << 20;

    public static bool IsSide(int pixels) => pixels >= MinSide && pixels <= MaxSide;

    private static bool IsPlace(int x, int y) => Math.Abs((long)x) <= MaxCoordinate && Math.Abs((long)y) <= MaxCoordinate;

    /// <summary>
    /// How the window opens: from the stored preferences (a value out of range is passed over for
    /// its default, with a line in the log), then the command line. <paramref name="prefs"/> may be
    /// null (a replay kept in memory): the defaults then.
    /// </summary>
    public static WindowOptions Read(IPreferenceStore? prefs, RunOptions options, Action<string>? warn = null)
    {
        var window = new WindowOptions();
        if (prefs != null)
        {
            if (prefs.HasKey(FrameCapKey))
            {
                int cap = prefs.GetInt(FrameCapKey);
                if (FrameCap.IsChoice(cap)) window.FrameCap = cap;
                else warn?.Invoke($"The stored frame cap {cap} is not one of 30, 60, 120, {FrameCap.DisplayRate} (the display's rate) or {FrameCap.Vsync} (vsync); the window draws at {FrameCap.Default}.");
            }
            window.FullScreen = prefs.GetInt(FullScreenKey) != 0;
            // On unless the file says 0: a file from before the setting, or without it, smooths.
            if (prefs.HasKey(SmoothEdgesKey)) window.SmoothEdges = prefs.GetInt(SmoothEdgesKey) != 0;
            if (prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
            {
                int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
                if (IsSide(w) && IsSide(h)) (window.Width, window.Height) = (w, h);
                else warn?.Invoke($"The stored window size {w}x{h} is not one a window can have; it opens at {window.Width}x{window.Height}.");
            }
            if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
            {
                int x = prefs.GetInt(XKey), y = prefs.GetInt(YKey);
                if (IsPlace(x, y)) window.Position = (x, y);
            }
        }
        if (options.FullScreen) window.FullScreen = true;
        if (options.WindowSize is { } size) (window.Width, window.Height) = size;
        return window;
    }

    /// <summary>Stores the frame cap, full screen and edge smoothing the window is asked for now.</summary>
    public static void RememberDisplay(IPreferenceStore prefs, DisplaySettings display)
    {
        prefs.SetInt(FrameCapKey, display.FrameCap);
        prefs.SetInt(FullScreenKey, display.FullScreen ? 1 : 0);
        prefs.SetInt(SmoothEdgesKey, display.SmoothEdges ? 1 : 0);
    }

    /// <summary>Stores where the window was and how big, out of full screen, and whether it was in full screen.</summary>
    public static void Remember(IPreferenceStore prefs, ScreenRect windowed, bool fullScreen)
    {
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        // A minimised window may report no size at all; the last real one stays.
        if (IsSide(windowed.Width) && IsSide(windowed.Height))
        {
            prefs.SetInt(WidthKey, windowed.Width);
            prefs.SetInt(HeightKey, windowed.Height);
        }
        if (IsPlace(windowed.X, windowed.Y))
        {
            prefs.SetInt(XKey, windowed.X);
            prefs.SetInt(YKey, windowed.Y);
        }
    }
}
