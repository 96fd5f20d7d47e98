namespace Crossblade.Game.Services;

/// <summary>
/// The desktop build has no analytics service: starting it does nothing. There is no tracking
/// prompt either, so a request is answered at once as not determined, which lets the caller go on.
/// </summary>
internal sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public void Initialize() { }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => listener.OnTrackingNotDetermined();
}
