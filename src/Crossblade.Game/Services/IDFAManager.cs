namespace Crossblade.Game.Services;

/// <summary>
/// Starts the analytics service once per run of the application. On the iPhone operating system
/// the user is asked for permission to track first, and the service starts on the answer, whatever
/// it is; everywhere else it starts at once. The component survives scene reloads, and the copy a
/// reloaded scene brings removes itself.
/// </summary>
public sealed class IDFAManager : SceneSingleton<IDFAManager>, ITrackingAuthorizationListener
{
    /// <summary>The analytics service in use; the desktop has none, so by default a do-nothing one.</summary>
    public static IAnalyticsSdk analyticsSdk = new DesktopAnalyticsSdk();

    /// <summary>Whether the game runs on the iPhone operating system (never on the desktop).</summary>
    internal static bool runningOnIPhone = OperatingSystem.IsIOS();

    protected override SingletonPolicy Policy => SingletonPolicy.FirstKeptCopiesLeave;

    protected override bool KeepsAcrossReloads => true;

    protected override void OnClaimed() => Init();

    public static void Init()
    {
        if (runningOnIPhone && instance != null) analyticsSdk.RequestTrackingAuthorization(instance);
        else analyticsSdk.Initialize();
    }

    // The answer itself changes nothing: the service starts either way.
    public void OnTrackingNotDetermined() => analyticsSdk.Initialize();

    public void OnTrackingRestricted() => analyticsSdk.Initialize();

    public void OnTrackingDenied() => analyticsSdk.Initialize();

    public void OnTrackingAuthorized() => analyticsSdk.Initialize();
}
