using Crossblade.Platform;

namespace Crossblade.Game.Services;

/// <summary>
/// Starts the social service once per run of the application and lets it pause the game while its
/// own screens cover it. A failed start is logged and the game carries on without the service.
/// The component survives scene reloads, and the copy a reloaded scene brings removes itself.
/// </summary>
public sealed class SocialSdkInitializer : SceneSingleton<SocialSdkInitializer>
{
    public const string FailureLine = "Social SDK failed to initialise; the game carries on without it";

    /// <summary>The social service in use; the desktop has none, so by default a do-nothing one.</summary>
    public static ISocialSdk socialSdk = new DesktopSocialSdk();

    protected override SingletonPolicy Policy => SingletonPolicy.FirstKeptCopiesLeave;

    protected override bool KeepsAcrossReloads => true;

    protected override void OnClaimed() => InitSocialSdk();

    public void InitSocialSdk()
    {
        if (socialSdk.IsInitialized) socialSdk.ReportAppActivation();
        else socialSdk.Initialize(InitCallback, OnGameShownChanged);
    }

    /// <summary>Called by the social service when its start-up has finished.</summary>
    public void InitCallback()
    {
        if (socialSdk.IsInitialized) socialSdk.ReportAppActivation();
        else RunningEngine.Log.Write(FailureLine);
    }

    /// <summary>
    /// Called by the social service when it covers (false) or shows (true) the game; the desktop
    /// window calls it on minimise and restore. Hiding freezes everything that runs on game time
    /// (and quiets the sound) until the game is shown again; showing it lifts only this hold, so
    /// the game stays still while, say, the settings are open.
    /// </summary>
    public void OnGameShownChanged(bool isGameShown)
    {
        var holds = RunningEngine.Clock.Holds;
        if (isGameShown) holds.Release(GameTimeHolds.GameHidden);
        else holds.Place(GameTimeHolds.GameHidden);
    }

    private static Engine RunningEngine =>
        Engine.Current ?? throw new InvalidOperationException("The social service reports to a running engine; none has been made.");
}
