using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The window's focus, frame by frame, against the changes the game is told of.</summary>
public sealed class FocusWatchTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // label, focus in each frame (F focused, - not), changes reported ("lost", "back") in order
        { "never given focus: nothing, ever", "-----", "" },
        { "focused from the first frame, kept", "FFFF", "" },
        { "focus came late, then went and came back", "--FF-F", "lost back" },
        { "lost and found twice", "F-F-F", "lost back lost back" },
        { "away until the end", "FF---", "lost" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_loss_of_focus_the_window_has_had_and_its_return_are_reported(string label, string frames, string expected)
    {
        _ = label;
        var watch = new FocusWatch();
        var seen = new List<string>();
        foreach (char frame in frames)
            if (watch.Update(frame == 'F') is bool focused) seen.Add(focused ? "back" : "lost");
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(frames.Contains('F'), watch.HasHadFocus);
    }
}
