namespace Crossblade.Desktop.Running;

/// <summary>
/// Turns the real time between drawn frames into a whole number of game steps of a fixed 1/60 s,
/// carrying what is left over to the next frame. The game's rules count per step (a swing is a
/// move in one step, the sword eases once a step), so a display drawing at 30, 60 or 144 frames a
/// second plays the same fight: it only draws the latest step more or less often. A stall gives at
/// most <see cref="MaxStepsPerFrame"/> steps and the rest of it is dropped, so a slow machine slows
/// the game rather than spiralling into ever longer frames.
/// </summary>
public sealed class StepPacer
{
    /// <summary>The game's step, in seconds: what the headless runner steps with too.</summary>
    public const float Step = HeadlessRunner.FrameTime;

    /// <summary>The most steps one drawn frame runs: a tenth of a second of game.</summary>
    public const int MaxStepsPerFrame = 6;

    // A step of 1/60 is not exact in binary: two frames of 1/120 s must still make one step.
    private const double Tolerance = 1e-4;

    private double _carry;
    private int _takenThisFrame;

    /// <summary>Real seconds added and not yet taken as a step (less than the step that waits for them).</summary>
    public double Carry => _carry;

    /// <summary>Adds the real time of a drawn frame and returns how many fixed steps to run before drawing it.</summary>
    public int Add(double frameSeconds)
    {
        AddTime(frameSeconds);
        int steps = 0;
        while (TryTake(Step)) steps++;
        return steps;
    }

    /// <summary>Adds the real time of a drawn frame; the steps it pays for are then taken one by one with <see cref="TryTake"/>.</summary>
    public void AddTime(double frameSeconds)
    {
        _takenThisFrame = 0;
        // A clock that stood still or went back gives no step, and no debt either.
        if (!(frameSeconds > 0)) return;
        _carry += Math.Min(frameSeconds, (MaxStepsPerFrame + 1) * (double)Step);
    }

    /// <summary>
    /// Takes one step of <paramref name="seconds"/> from the time added, when there is enough: the
    /// fixed step, or a step an older recording holds (which replays at the pace it was played).
    /// After <see cref="MaxStepsPerFrame"/> steps in one frame what is left is dropped.
    /// </summary>
    public bool TryTake(double seconds)
    {
        if (_takenThisFrame >= MaxStepsPerFrame)
        {
            _carry = 0;
            return false;
        }
        // A longer step (a stall a recording kept, or a file's nonsense) waits no longer than a stall does.
        double wait = seconds > 0 ? Math.Min(seconds, MaxStepsPerFrame * (double)Step) : 0;
        if (wait > 0 && _carry / wait + Tolerance < 1) return false;
        _carry = Math.Max(0, _carry - wait);
        _takenThisFrame++;
        return true;
    }
}
