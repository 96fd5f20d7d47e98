namespace Crossblade.Game.Services;

/// <summary>The social service the game starts at launch; its own screens may cover the game for a while.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. <paramref name="initCallback"/> runs when the start-up has finished (well
    /// or not); <paramref name="onGameShownChanged"/> runs with false when the service covers the
    /// game and with true when it shows the game again.
    /// </summary>
    void Initialize(Action initCallback, Action<bool> onGameShownChanged);

    void ReportAppActivation();
}
