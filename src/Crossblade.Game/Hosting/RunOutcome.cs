namespace Crossblade.Game.Hosting;

/// <summary>How a run ended, as far as the host is concerned.</summary>
public enum RunOutcome
{
    /// <summary>Still playing (or waiting in MENU).</summary>
    Running,
    /// <summary>The level was completed at the finish.</summary>
    Completed,
    /// <summary>The player failed and the run was restarted (the revive countdown ran out or the player declined).</summary>
    Failed,
}
