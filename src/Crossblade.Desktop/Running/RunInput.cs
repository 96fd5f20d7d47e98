using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// Where a run's pointer input comes from: the person at the window (nothing to do here), the
/// built-in player, or a recording played back. The runners ask it before every frame.
/// </summary>
public sealed class RunInput
{
    public static readonly RunInput Person = new(null, null);

    private RunInput(AutoPlayer? autoPlayer, RunReplayer? replayer)
    {
        AutoPlayer = autoPlayer;
        Replayer = replayer;
    }

    public static RunInput Autoplay(AutoPlayer player) => new(player, null);

    public static RunInput Replay(RunReplayer replayer) => new(null, replayer);

    public AutoPlayer? AutoPlayer { get; }

    public RunReplayer? Replayer { get; }

    /// <summary>The game is played by the program: the window's own mouse and touch must not reach it.</summary>
    public bool IgnoresWindowPointer => AutoPlayer != null || Replayer != null;

    /// <summary>A replay whose every frame has been played.</summary>
    public bool IsFinished => Replayer?.IsFinished ?? false;

    /// <summary>
    /// How long the next step is, in seconds: the game's fixed step, or the step a replay recorded
    /// (an older recording's, made when the window stepped once a drawn frame with its real time).
    /// </summary>
    public double NextStepSeconds => Replayer is { IsFinished: false } replayer
        ? replayer.Recording.Frames[replayer.NextFrame].TimeStep
        : StepPacer.Step;

    /// <summary>
    /// Gets the next frame's input ready and returns the time step to run it with: a replay's
    /// recorded step, otherwise <paramref name="frameTime"/>.
    /// </summary>
    public float BeforeStep(GameSession session, float frameTime)
    {
        if (Replayer != null) return Replayer.PrepareFrame(session);
        AutoPlayer?.BeforeStep(session);
        return frameTime;
    }
}
