/*
 * Feeds a table of remembered window rectangles and monitor lists to WindowPlacement.OntoMonitors
 * and compares the corner that comes back. In these rows the primary monitor stands first in the
 * list, and the text of a row serves only to explain a failure.
 */
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>A remembered window that lies off every monitor comes back onto the primary one; one that shows enough stays.</summary>
public class WindowPlacementTests
{
    private static readonly ScreenRect Primary = new(0, 0, 1920, 1080);
    /// <summary>
    /// Spans x from -1280 to 0 and y from 56 to 1080, so it touches the primary's left edge without
    /// overlapping it.
    /// </summary>
    private static readonly ScreenRect LeftOfPrimary = new(-1280, 56, 1280, 1024);

    /// <summary>
    /// A window that moves is centred: 672 is (1920 - 576) / 2 and 90 is (1080 - 900) / 2. At x
    /// 1900 only 20 pixels show and it moves; at 1850, 70 show and it stays.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], int, int> Cases => new()
    {
        { "on the primary monitor: stays", new(100, 80, 576, 1024), new[] { Primary }, 100, 80 },
        { "on the second monitor, left of the primary: stays", new(-1000, 100, 576, 900), new[] { Primary, LeftOfPrimary }, -1000, 100 },
        { "the second monitor unplugged: centred on the primary", new(-1000, 100, 576, 900), new[] { Primary }, 672, 90 },
        { "far below every monitor", new(200, 5000, 800, 600), new[] { Primary, LeftOfPrimary }, 560, 240 },
        { "only a sliver showing at the right edge", new(1900, 100, 800, 600), new[] { Primary }, 560, 240 },
        { "enough showing at the right edge to grab: stays", new(1850, 100, 800, 600), new[] { Primary }, 1850, 100 },
        { "title bar just above the top: the body shows, stays", new(300, -20, 800, 600), new[] { Primary }, 300, -20 },
        { "in the gap between two monitors", new(1930, 0, 400, 300), new[] { Primary, new ScreenRect(2000, 0, 1920, 1080) }, 1930, 0 },
        { "in a hole of an L-shaped desktop", new(2100, 1200, 400, 300), new[] { Primary, new ScreenRect(1920, 0, 1920, 1080), new ScreenRect(0, 1080, 1920, 1080) }, 760, 390 },
        { "larger than the primary: its corner on the primary's", new(-5000, -5000, 2560, 1440), new[] { Primary }, 0, 0 },
        { "the primary not at the origin", new(9000, 9000, 400, 300), new[] { new ScreenRect(1920, 0, 1280, 1024) }, 2360, 362 },
        { "no monitor known: stays", new(-9000, 9000, 400, 300), Array.Empty<ScreenRect>(), -9000, 9000 },
        { "coordinates near the ends of int do not overflow", new(int.MaxValue - 10, int.MinValue + 10, 400, 300), new[] { Primary }, 760, 390 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_kept_or_moved_onto_the_primary_monitor(string why, ScreenRect window, ScreenRect[] monitors, int x, int y)
    {
        // Comparing tuples checks both coordinates at once; the message calls the method again to
        // show the place it gave.
        Assert.True(WindowPlacement.OntoMonitors(window, monitors) == (x, y), $"{why}: {WindowPlacement.OntoMonitors(window, monitors)}");
    }
}
