namespace Crossblade.Game.Services;

/// <summary>Receives the user's answer to the tracking-authorisation prompt, one call per kind of answer.</summary>
public interface ITrackingAuthorizationListener
{
    void OnTrackingNotDetermined();

    void OnTrackingRestricted();

    void OnTrackingDenied();

    void OnTrackingAuthorized();
}
