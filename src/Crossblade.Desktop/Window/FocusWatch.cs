namespace Crossblade.Desktop.Window;

/// <summary>
/// Follows the window's keyboard focus frame by frame and tells which changes to report: a loss
/// of the focus the window has had, and its return. Until the window has first had focus nothing
/// is reported, so a window that is never given focus (a virtual screen may give none, a desktop
/// may keep it for another window) is never taken to be in the background.
/// </summary>
internal sealed class FocusWatch
{
    private bool _focused;

    /// <summary>Whether the window has had the focus at some point.</summary>
    public bool HasHadFocus { get; private set; }

    /// <summary>Takes this frame's focus; returns the change to report, or null for none.</summary>
    public bool? Update(bool focused)
    {
        if (focused == _focused) return null;
        _focused = focused;
        if (HasHadFocus) return focused;
        // The first focus is where following starts: the game was never held for the lack of it.
        HasHadFocus = focused;
        return null;
    }
}
