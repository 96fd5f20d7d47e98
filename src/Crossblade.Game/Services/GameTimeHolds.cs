using Crossblade.Platform.Timing;

namespace Crossblade.Game.Services;

/// <summary>
/// The names under which the game holds its time (see <see cref="TimeHolds"/>): each reason is its
/// own hold, so that one ending never sets time going behind another that still stands.
/// </summary>
internal static class GameTimeHolds
{
    /// <summary>The settings popup, opened during play.</summary>
    public const string Settings = "settings";

    /// <summary>The game is not shown: the window is minimised, or the social service covers it.</summary>
    public const string GameHidden = "game-hidden";

    /// <summary>The window has lost the keyboard focus it had.</summary>
    public const string WindowUnfocused = "window-unfocused";

    /// <summary>The stop of a hit that took a heart of an enemy.</summary>
    public const string EnemyHitStop = "hit-stop-enemy";

    /// <summary>The stop of a parried strike.</summary>
    public const string ParryStop = "hit-stop-parry";

    /// <summary>The stop of a hit that took a heart of the player.</summary>
    public const string PlayerHitStop = "hit-stop-player";

    /// <summary>The slow motion of a killing cut.</summary>
    public const string SlowMotion = "slow-motion";

    /// <summary>
    /// The holds that come from outside the game rather than from its own play (their names are
    /// written into recordings, so they stay as they are; a new one goes at the end). A recording keeps
    /// them frame by frame, since nothing in the replayed game would place them again; while any of
    /// them stands the game's sound is quiet too.
    /// </summary>
    public static IReadOnlyList<string> Outside { get; } = new[] { GameHidden, WindowUnfocused };

    /// <summary>
    /// Whether the game is paused: the settings are open or the game is away. Unlike a hit-stop or
    /// the slow motion, a pause stops the light of the blows too.
    /// </summary>
    public static bool IsPaused(TimeHolds holds) => holds.IsHeld(Settings) || IsAway(holds);

    /// <summary>Whether any hold from outside the game stands.</summary>
    public static bool IsAway(TimeHolds holds)
    {
        for (int i = 0; i < Outside.Count; i++)
            if (holds.IsHeld(Outside[i])) return true;
        return false;
    }
}
