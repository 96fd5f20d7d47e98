namespace Crossblade.Game.Services;

/// <summary>
/// The desktop build has no social service: it counts as started once asked to start, reports the
/// start-up finished at once, and never covers the game.
/// </summary>
internal sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action initCallback, Action<bool> onGameShownChanged)
    {
        IsInitialized = true;
        initCallback();
    }

    public void ReportAppActivation() { }
}
