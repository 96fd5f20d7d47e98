namespace Crossblade.Platform.Timing;

/// <summary>What a timed sequence waits for before its next step.</summary>
internal enum WaitKind
{
    /// <summary>The next frame.</summary>
    NextFrame,
    /// <summary>Seconds of game time (the time scale applies).</summary>
    GameSeconds,
    /// <summary>Seconds of real time (the time scale does not apply).</summary>
    RealSeconds,
    /// <summary>The end of the current frame, after physics.</summary>
    EndOfFrame,
    /// <summary>A condition, tested once per frame.</summary>
    Until,
    /// <summary>Another sequence, until it has finished.</summary>
    Sequence,
}

/// <summary>
/// A wait instruction yielded by a timed sequence: <c>yield return Wait.Seconds(2);</c>.
/// A struct, so yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double duration, Func<bool>? condition, IEnumerator<Wait>? steps)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Steps = steps;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    internal IEnumerator<Wait>? Steps { get; }

    /// <summary>Wait one frame.</summary>
    public static Wait Frame => default;

    /// <summary>Wait seconds of game time.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds, null, null);

    /// <summary>Wait seconds of real time.</summary>
    internal static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Wait for the end of this frame.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null, null);

    /// <summary>Wait until the condition holds (tested in this frame's resume pass and every one after).</summary>
    internal static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);

    /// <summary>Run another sequence, owned by the same component, and wait until it has finished.</summary>
    public static Wait For(IEnumerator<Wait> steps) => new(WaitKind.Sequence, 0, null, steps);
}
