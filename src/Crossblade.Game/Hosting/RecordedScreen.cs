using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Hosting;

/// <summary>
/// The screen as the game saw it during a recorded frame: size in pixels, density in dots per inch
/// and the physical diagonal when the host knew it. The sword's steering depends on all of them,
/// so a replay puts them back before every frame.
/// </summary>
public readonly record struct RecordedScreen(int Width, int Height, float Dpi, float? PhysicalDiagonalInches)
{
    public static RecordedScreen From(ScreenInfo screen) =>
        new(screen.Width, screen.Height, screen.Dpi, screen.PhysicalDiagonalInches);

    public void ApplyTo(ScreenInfo screen)
    {
        screen.Width = Width;
        screen.Height = Height;
        screen.Dpi = Dpi;
        screen.PhysicalDiagonalInches = PhysicalDiagonalInches;
    }

    public ScreenInfo ToScreenInfo()
    {
        var screen = new ScreenInfo();
        ApplyTo(screen);
        return screen;
    }
}
