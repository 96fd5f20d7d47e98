/*
 * Checks how WindowPreferences carries the window's settings from one run to the next. Remember
 * and RememberDisplay write to a preference store, and Read combines that store with the command
 * line's RunOptions into the options a window opens with. Tests about relaunching go through a
 * JSON file that is closed and opened again, while the others use a store in memory. Bad or
 * missing values must end in defaults, so those tests compare against a fresh WindowOptions or
 * FrameCap.Default.
 */
using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Running;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Display;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Tests.Pacing;

/// <summary>The window's size, place, full screen and frame cap: stored when it closes, used when it opens, the command line first.</summary>
public class WindowPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and parallel runs can't read one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-window-prefs-" + Guid.NewGuid().ToString("N"));

    public WindowPreferencesTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_without_them_opens_the_default_window()
    {
        var window = WindowPreferences.Read(new MemoryPreferenceStore(), new RunOptions());
        var defaults = new WindowOptions();
        Assert.Equal((defaults.Width, defaults.Height), (window.Width, window.Height));
        Assert.Equal(60, window.FrameCap);
        Assert.False(window.FullScreen);
        Assert.Null(window.Position);
        // Read also accepts having no store at all and still gives the default cap.
        Assert.Equal(60, WindowPreferences.Read(null, new RunOptions()).FrameCap);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_the_window_was_left_is_where_it_opens_after_a_relaunch(bool fullScreen)
    {
        string path = Path.Combine(_folder, "p.json");
        // The first store is disposed before the second opens the same path, so what is read back
        // came through the file and not from memory. The negative x stands for a window on a
        // monitor left of the main one, and must not be taken for a bad value.
        using (var prefs = new JsonPreferenceStore(path))
            WindowPreferences.Remember(prefs, new ScreenRect(-1200, 40, 1280, 720), fullScreen);
        using var reopened = new JsonPreferenceStore(path);
        var window = WindowPreferences.Read(reopened, new RunOptions());
        Assert.Equal((1280, 720), (window.Width, window.Height));
        Assert.Equal((-1200, 40), window.Position);
        Assert.Equal(fullScreen, window.FullScreen);
    }

    [Fact]
    public void A_minimised_window_that_reports_no_size_keeps_the_last_real_size()
    {
        var prefs = new MemoryPreferenceStore();
        WindowPreferences.Remember(prefs, new ScreenRect(10, 20, 800, 600), false);
        // The empty rectangle must not overwrite the 800 by 600 stored just before, or the next
        // window would open with no size.
        WindowPreferences.Remember(prefs, new ScreenRect(10, 20, 0, 0), false);
        var window = WindowPreferences.Read(prefs, new RunOptions());
        Assert.Equal((800, 600), (window.Width, window.Height));
    }

    [Fact]
    public void The_command_line_wins_over_the_stored_size_and_full_screen()
    {
        var prefs = new MemoryPreferenceStore();
        WindowPreferences.Remember(prefs, new ScreenRect(10, 20, 800, 600), false);
        var window = WindowPreferences.Read(prefs, new RunOptions { WindowSize = (1024, 768), FullScreen = true });
        Assert.Equal((1024, 768), (window.Width, window.Height));
        Assert.True(window.FullScreen);
        // The options name no position, so the stored one still applies: the command line
        // overrides setting by setting, not as a whole.
        Assert.Equal((10, 20), window.Position);
    }

    /// <summary>
    /// The last number is the expected cap for the cap key and the expected width for the others.
    /// The height row therefore expects the default width, although a valid 800 is stored: one bad
    /// side discards the pair.
    /// </summary>
    public static TheoryData<string, int, int> BadValues => new()
    {
        { WindowPreferences.FrameCapKey, 45, FrameCap.Default },
        { WindowPreferences.FrameCapKey, int.MinValue, FrameCap.Default },
        { WindowPreferences.WidthKey, 0, new WindowOptions().Width },
        { WindowPreferences.WidthKey, -640, new WindowOptions().Width },
        { WindowPreferences.HeightKey, int.MaxValue, new WindowOptions().Width },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_value_no_window_can_have_falls_back_to_its_default_with_a_word_in_the_log(string key, int stored, int expectedWidthOrCap)
    {
        var prefs = new MemoryPreferenceStore();
        // Valid sizes go in first and the bad value then replaces one or adds a cap, so the single
        // warning expected below can come from nothing else.
        prefs.SetInt(WindowPreferences.WidthKey, 800);
        prefs.SetInt(WindowPreferences.HeightKey, 600);
        prefs.SetInt(key, stored);
        var warnings = new List<string>();
        var window = WindowPreferences.Read(prefs, new RunOptions(), warnings.Add);
        Assert.Equal(expectedWidthOrCap, key == WindowPreferences.FrameCapKey ? window.FrameCap : window.Width);
        Assert.Single(warnings);
    }

    /// <summary>
    /// A numeric cap ignores the display's rate, so 120 stays 120 on a 60 Hz screen. DisplayRate
    /// passes the measured rate on, and Vsync gives 0, which raylib takes as no frame limit of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(30, 144, 30)]
    [InlineData(120, 60, 120)]
    [InlineData(FrameCap.DisplayRate, 144, 144)]
    [InlineData(FrameCap.Vsync, 144, 0)]
    public void Every_frame_cap_choice_is_read_back_and_asks_raylib_for_its_rate(int cap, int displayRate, int targetFps)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(WindowPreferences.FrameCapKey, cap);
        var window = WindowPreferences.Read(prefs, new RunOptions());
        Assert.Equal(cap, window.FrameCap);
        Assert.Equal(targetFps, FrameCap.TargetFps(window.FrameCap, displayRate));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void Edge_smoothing_is_on_unless_the_file_says_0(int? stored, bool smooths)
    {
        var prefs = new MemoryPreferenceStore();
        // Null leaves the key unwritten, which tests a missing setting apart from a stored 0.
        if (stored is { } value) prefs.SetInt(WindowPreferences.SmoothEdgesKey, value);
        Assert.Equal(smooths, WindowPreferences.Read(prefs, new RunOptions()).SmoothEdges);
    }

    [Fact]
    public void What_the_settings_ask_of_the_display_is_what_the_next_window_opens_with()
    {
        string path = Path.Combine(_folder, "display.json");
        var display = new DisplaySettings();
        display.SetFrameCap(120);
        display.SetSmoothEdges(false);
        using (var prefs = new JsonPreferenceStore(path))
            WindowPreferences.RememberDisplay(prefs, display);
        using var reopened = new JsonPreferenceStore(path);
        var window = WindowPreferences.Read(reopened, new RunOptions());
        Assert.Equal((120, false), (window.FrameCap, window.SmoothEdges));
    }
}
