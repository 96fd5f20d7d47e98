/*
 * Runs the game program on a virtual display, has it save a screenshot after 30 frames, and judges
 * the picture by its size, its number of colours and two sampled areas. The checks are loose on
 * purpose, comparing surfaces with each other rather than with a stored image.
 */
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Rendering;

/// <summary>The game program itself in its window on a virtual screen: what a player sees.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-window-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void The_window_shows_the_lit_level_from_the_gameplay_camera()
    {
        string shot = Path.Combine(_folder, "menu.png");
        // Preferences go to a new file in the test's folder, so settings saved elsewhere can't
        // change the window's size.
        var r = ProgramRunner.Run(new[] { "--frames", "30", "--screenshot", shot, "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var frame = FramePixels.Load(shot);
        Assert.Equal((576, 1024), (frame.Width, frame.Height));
        Assert.True(frame.DistinctColours() > 200, $"only {frame.DistinctColours()} colours: the frame looks blank");
        // Sky at the top, road in the lower middle: two different surfaces, not one flat fill.
        var sky = frame.MeanAround(288, 1000, 8);
        var road = frame.MeanAround(288, 150, 8);
        Assert.True(sky.B > sky.R + 20, $"the top of the picture should be sky, found {sky}");
        Assert.True(Math.Abs(FramePixels.Brightness(road) - FramePixels.Brightness(sky)) > 10 || Math.Abs(road.B - sky.B) > 30, $"road {road} and sky {sky} look alike");
    }

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
