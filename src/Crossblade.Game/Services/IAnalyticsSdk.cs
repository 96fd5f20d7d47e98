namespace Crossblade.Game.Services;

/// <summary>The analytics service the game starts at launch.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    /// <summary>Asks the user for permission to track; the answer arrives later through <paramref name="listener"/>.</summary>
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
}
