using Crossblade.Game.Flow;

namespace Crossblade.Game.Hosting;

/// <summary>
/// What the built-in player sees before a frame: the session (to look at the game as a person
/// looks at the screen), the frame number, the real time in seconds, the screen size in pixels,
/// the game state and whether the level has been completed.
/// </summary>
internal readonly record struct AutoPlayFrame(
    GameSession Session,
    long Index,
    double Time,
    int ScreenWidth,
    int ScreenHeight,
    GameController.GameState State,
    bool LevelCompleted)
{
    /// <summary>In play, with the level still to finish: the time to swing the sword.</summary>
    public bool IsPlaying => State == GameController.GameState.PLAY && !LevelCompleted;

    public static AutoPlayFrame Of(GameSession session)
    {
        var controller = session.Controller;
        var engine = session.Engine;
        return new AutoPlayFrame(
            session,
            session.Frames,
            engine.Clock.RealTime,
            Math.Max(1, engine.Screen.Width),
            Math.Max(1, engine.Screen.Height),
            controller?.gameState ?? GameController.GameState.NONE,
            controller?.isLevelCompleted ?? false);
    }
}
