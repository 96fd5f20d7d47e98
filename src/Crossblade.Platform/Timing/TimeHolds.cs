namespace Crossblade.Platform.Timing;

/// <summary>
/// Every reason the game's time is held still or slowed, each under its own name: a pause screen,
/// a hidden or unfocused window, a hit-stop, slow motion. The clock's time scale is the smallest
/// scale among the active holds, 1 with none, so one reason ending never undoes another that still
/// stands. A hold lasts until it is released, or for a length of real time: its length is counted
/// in unscaled frame time, so a hit-stop ends on time even while another hold keeps time still.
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
    public float Scale { get; private set; } = 1f;

    /// <summary>How many holds stand.</summary>
    public int Count => _holds.Count;

    /// <summary>Whether a hold of this name stands.</summary>
    public bool IsHeld(string name) => IndexOf(name) >= 0;

    /// <summary>The scale of the hold of this name, or null when none stands.</summary>
    public float? ScaleOf(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : _holds[i].Scale;
    }

    /// <summary>
    /// Holds time at <paramref name="scale"/> (0 keeps it still) until <see cref="Release"/> is called
    /// with the same name. Placed again, a hold takes the new scale and stands until released.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite.</exception>
    public void Place(string name, float scale = 0f) => Set(name, scale, double.PositiveInfinity);

    /// <summary>
    /// Holds time at <paramref name="scale"/> for <paramref name="seconds"/> of real time, counted from
    /// the next frame on. Placed again, a hold takes the new scale and starts its new length afresh.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The scale is negative or not finite, or the length is not a positive number of seconds.</exception>
    public void PlaceFor(string name, float scale, double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A timed hold lasts a finite number of seconds, more than 0.");
        Set(name, scale, seconds);
    }

    /// <summary>Ends the hold of this name; nothing happens when none stands.</summary>
    public void Release(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        _holds.RemoveAt(i);
        Rescale();
    }

    /// <summary>Uses up the frame's real time from every timed hold and ends those that are over.</summary>
    internal void CountDown(float realDeltaTime)
    {
        bool ended = false;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            var hold = _holds[i];
            if (double.IsPositiveInfinity(hold.Left)) continue;
            hold.Left -= realDeltaTime;
            if (hold.Left <= LengthTolerance)
            {
                _holds.RemoveAt(i);
                ended = true;
            }
            else
            {
                _holds[i] = hold;
            }
        }
        if (ended) Rescale();
    }

    private void Set(string name, float scale, double left)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(scale) || scale < 0f)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A hold's time scale is a finite number, 0 or more.");
        var hold = new Hold(name, scale, left);
        int i = IndexOf(name);
        if (i < 0) _holds.Add(hold);
        else _holds[i] = hold;
        Rescale();
    }

    private void Rescale()
    {
        float scale = 1f;
        for (int i = 0; i < _holds.Count; i++)
            if (i == 0 || _holds[i].Scale < scale) scale = _holds[i].Scale;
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
        public Hold(string name, float scale, double left)
        {
            Name = name;
            Scale = scale;
            Left = left;
        }

        public string Name;
        public float Scale;
        public double Left;
    }
}
