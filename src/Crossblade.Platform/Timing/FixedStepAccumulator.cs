namespace Crossblade.Platform.Timing;

/// <summary>
/// Turns measured frame times into a whole number of fixed steps, carrying the remainder to the next
/// frame. Frame times are clamped first so that a stall (a dragged window, a debugger) does not
/// make the simulation run dozens of steps to catch up.
/// </summary>
internal sealed class FixedStepAccumulator
{
    private double _carry;

    internal FixedStepAccumulator(float step, float maxFrameTime)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step));
        Step = step;
        MaxFrameTime = Math.Max(step, maxFrameTime);
    }

    internal float Step { get; }

    internal float MaxFrameTime { get; }

    /// <summary>Seconds added and not yet taken as a step (less than one step).</summary>
    internal double Carry => _carry;

    /// <summary>Adds a measured frame time and returns how many fixed steps to run now.</summary>
    public int Add(float frameTime)
    {
        if (!(frameTime > 0f)) return 0;
        _carry += Math.Min(frameTime, MaxFrameTime);
        // A step of 1/60 is not exact in float: three of them must still fit a 1/20 s frame.
        int steps = (int)Math.Floor(_carry / Step + 1e-4);
        _carry -= steps * (double)Step;
        if (_carry < 0) _carry = 0;
        return steps;
    }
}
