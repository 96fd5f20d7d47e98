namespace Crossblade.Platform.Rendering;

/// <summary>
/// The screen the game draws on: size in pixels, density in dots per inch, and the physical size
/// when the host knows it. The host keeps it current (a resized window changes it).
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 576;

    public int Height { get; set; } = 1024;

    /// <summary>Dots per inch as the platform reports them; 0 when unknown.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Physical diagonal in inches when the host can measure it, else null.</summary>
    public float? PhysicalDiagonalInches { get; set; }
}
