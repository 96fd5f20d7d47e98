namespace Crossblade.Desktop.Window;

/// <summary>
/// Where a remembered window goes when it opens again. A monitor unplugged since (or a desktop
/// rearranged) can leave the remembered place off every monitor, where nobody could reach the
/// window; it is then moved back onto the primary monitor, centred there.
/// </summary>
public static class WindowPlacement
{
    // Less of the window than this on a monitor, and it cannot be grabbed and dragged back.
    public const int MinVisibleWidth = 64;
    public const int MinVisibleHeight = 32;

    /// <summary>
    /// The top-left corner for <paramref name="window"/>: where it is when enough of it shows on one
    /// of <paramref name="monitors"/>, otherwise centred on the primary monitor (the first), its
    /// top-left kept on that monitor when the window is the larger. With no monitor known it stays.
    /// </summary>
    public static (int X, int Y) OntoMonitors(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return (window.X, window.Y);
        int needWidth = Math.Min(MinVisibleWidth, Math.Max(1, window.Width));
        int needHeight = Math.Min(MinVisibleHeight, Math.Max(1, window.Height));
        for (int i = 0; i < monitors.Count; i++)
        {
            var (w, h) = window.Overlap(monitors[i]);
            if (w >= needWidth && h >= needHeight) return (window.X, window.Y);
        }
        var primary = monitors[0];
        int x = primary.X + Math.Max(0, (primary.Width - window.Width) / 2);
        int y = primary.Y + Math.Max(0, (primary.Height - window.Height) / 2);
        return (x, y);
    }
}
