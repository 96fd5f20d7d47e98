namespace Crossblade.Platform.Timing;

/// <summary>
/// Every reason the game's time is held still or slowed, each under its own name: a pause screen,
/// a hidden or unfocused window, a hit-stop, slow motion. The clock's time scale is the smallest
/// scale among the active holds, 1 with none, so one reason ending never undoes another that still
/// stands. A hold lasts until it is released, or for a length of real time: its length is counted
/// in unscaled frame time, so a hit-stop ends on time even while another hold keeps time still.
/// A timed hold may ease back: over the last part of its length its scale rises smoothly to 1, so
/// slow motion flows back into full speed instead of snapping to it.
/// </summary>
/// <remarks>
/// Holds are read once per frame, when the clock advances: one placed or released during a frame
/// governs the frames after it. Placing or releasing a hold allocates only when more holds stand at
/// once than ever before.
/// </remarks>
public sealed class TimeHolds
{
    // A timed hold ends when what is left of it is within this of nothing, so that 0.1 s at a fixed
    // 1/60 s step covers six frames whatever the rounding of the frame times.
    private const double LengthTolerance = 1e-6;

    private readonly List<Hold> _holds = new();

    /// <summary>The time scale the holds give: the smallest of their scales, 1 when none stands.</summary>
    internal float Scale { get; private set; } = 1f;

    /// <summary>How many holds stand.</summary>
    internal int Count => _holds.Count;

    /// <summary>Whether a hold of this name stands.</summary>
    public bool IsHeld(string name) => IndexOf(name) >= 0;


    /// <summary>
    /// Holds time at <paramref name="scale"/> (0 keeps it still) until <see cref="Release"/> is called
    /// with the same name. Placed again, a hold takes the new scale and stands until released.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite.</exception>
    public void Place(string name, float scale = 0f) => Set(name, scale, double.PositiveInfinity, 0);

    /// <summary>
    /// Holds time at <paramref name="scale"/> for <paramref name="seconds"/> of real time, counted from
    /// the next frame on. Placed again, a hold takes the new scale and starts its new length afresh.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite, or the length is not a positive number of seconds.</exception>
    public void PlaceFor(string name, float scale, double seconds) => PlaceFor(name, scale, seconds, 0);

    /// <summary>
    /// Holds time at <paramref name="scale"/> for <paramref name="seconds"/> of real time, counted from
    /// the next frame on, easing back to full speed over the last <paramref name="easeBackSeconds"/> of
    /// them: each of those frames runs at the scale a smooth curve from <paramref name="scale"/> to 1
    /// has at the frame's middle (the frame taken to be as long as the one before it), so at 1/60 s
    /// an ease of 0.1 s is six frames of rising scales, none of them 1. Placed again, a hold takes
    /// the new scale and starts its new length afresh.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite, the length is not a positive number of seconds, or the ease is negative or longer than the hold.</exception>
    public void PlaceFor(string name, float scale, double seconds, double easeBackSeconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timed hold lasts a finite number of seconds, more than 0.");
        if (!(easeBackSeconds >= 0) || easeBackSeconds > seconds)
            throw new ArgumentOutOfRangeException(nameof(easeBackSeconds), easeBackSeconds, "A hold eases back over 0 seconds or more, and no longer than it lasts.");
        Set(name, scale, seconds, easeBackSeconds);
    }

    /// <summary>Ends the hold of this name; nothing happens when none stands.</summary>
    public void Release(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        _holds.RemoveAt(i);
        Rescale();
    }

    /// <summary>Uses up the frame's real time from every timed hold, ends those that are over and eases those easing back.</summary>
    internal void CountDown(float realDeltaTime)
    {
        bool changed = false;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            var hold = _holds[i];
            if (double.IsPositiveInfinity(hold.Left)) continue;
            hold.Left -= realDeltaTime;
            if (hold.Left <= LengthTolerance)
            {
                _holds.RemoveAt(i);
                changed = true;
                continue;
            }
            if (hold.EaseBack > 0)
            {
                float eased = EasedScale(hold, realDeltaTime);
                changed |= eased != hold.Current;
                hold.Current = eased;
            }
            _holds[i] = hold;
        }
        if (changed) Rescale();
    }

    // The scale of the next frame of a hold easing back: the curve's value at that frame's middle.
    private static float EasedScale(in Hold hold, float lastFrame)
    {
        double middle = hold.Left - 0.5 * lastFrame;
        if (middle >= hold.EaseBack) return hold.Scale;
        double t = Math.Clamp(1 - middle / hold.EaseBack, 0, 1);
        double smooth = t * t * (3 - 2 * t);
        return (float)(hold.Scale + (1 - hold.Scale) * smooth);
    }

    private void Set(string name, float scale, double left, double easeBack)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(scale) || scale < 0f)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A hold's time scale is a finite number, 0 or more.");
        var hold = new Hold(name, scale, left, easeBack);
        int i = IndexOf(name);
        if (i < 0) _holds.Add(hold);
        else _holds[i] = hold;
        Rescale();
    }

    private void Rescale()
    {
        float scale = 1f;
        for (int i = 0; i < _holds.Count; i++)
            if (i == 0 || _holds[i].Current < scale) scale = _holds[i].Current;
        Scale = scale;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _holds.Count; i++)
            if (string.Equals(_holds[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private struct Hold
    {
        public Hold(string name, float scale, double left, double easeBack)
        {
            Name = name;
            Scale = scale;
            Current = scale;
            Left = left;
            EaseBack = easeBack;
        }

        public string Name;

        // The scale placed, and the scale it gives now (higher while easing back).
        public float Scale;
        public float Current;
        public double Left;
        public double EaseBack;
    }
}
