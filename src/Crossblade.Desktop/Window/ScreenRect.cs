namespace Crossblade.Desktop.Window;

/// <summary>A rectangle on the desktop, in screen coordinates: a window's or a monitor's.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>How much of <paramref name="other"/> this one covers, as a width and a height (0 when apart).</summary>
    public (int Width, int Height) Overlap(ScreenRect other)
    {
        long left = Math.Max((long)X, other.X), right = Math.Min((long)X + Width, (long)other.X + other.Width);
        long top = Math.Max((long)Y, other.Y), bottom = Math.Min((long)Y + Height, (long)other.Y + other.Height);
        return ((int)Math.Max(0, right - left), (int)Math.Max(0, bottom - top));
    }
}
