namespace Crossblade.Platform.Timing;

/// <summary>
/// The time of one engine. Game time is scaled time since start; real time ignores the time scale.
/// All values are in seconds. The clock is advanced once per frame by the engine, before anything reads it.
/// </summary>
public sealed class Clock
{
    /// <summary>Scaled duration of the current frame (real frame time × <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// The reasons time is held still or slowed. They are the only way to change the time scale, so
    /// that no reason can overwrite another.
    /// </summary>
    public TimeHolds Holds { get; } = new();

    /// <summary>The time scale of the current holds: 0 freezes everything that runs on game time, 1 when nothing holds it.</summary>
    public float TimeScale => Holds.Scale;

    internal void Advance(float realDeltaTime)
    {
        if (!(realDeltaTime >= 0f) || float.IsInfinity(realDeltaTime)) realDeltaTime = 0f;
        UnscaledDeltaTime = realDeltaTime;
        DeltaTime = realDeltaTime * Holds.Scale;
        Time += DeltaTime;
        RealTime += realDeltaTime;
        FrameCount++;
        Holds.CountDown(realDeltaTime);
    }
}
