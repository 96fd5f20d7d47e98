using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Platform.Tweening;

/// <summary>
/// The tweens and delayed calls of one engine. Every tween is on an owner node; it animates a value
/// from a start to an end over a duration (seconds), reports the eased value to its on-update
/// callback on every advance, and on its last advance writes exactly the end value (for a
/// ping-pong, exactly the start value) before its on-complete callback runs once.
/// </summary>
/// <remarks>
/// <para>Tweens advance once per frame, after the timed sequences and before the late updates, by
/// the clock's scaled frame time (or the unscaled one, see <see cref="Tween.SetIgnoreTimeScale"/>).
/// A tween first advances in the first tween phase that begins after it was made: one made in an
/// update or a timed sequence advances in that same frame, by that frame's whole frame time; one
/// made by a tween callback waits for the next frame. A tween of duration 0 completes on its first
/// advance past its delay.</para>
/// <para>A tween keeps running while its owner node is inactive. Once the owner node is destroyed
/// the tween is dropped without completing, and it no longer counts as running. Callbacks may make
/// and cancel tweens, their own included, while tweens advance.</para>
/// </remarks>
public sealed class TweenRunner
{
    // A tween ends when its time is within this of its total, so that accumulated float frame
    // times that fall a hair short (six 1/60 s steps summing to 0.0999999) do not cost a frame.
    private const double TimeTolerance = 1e-6;

    private readonly Clock _clock;
    private readonly List<TweenState> _tweens = new();
    private readonly Stack<TweenState> _pool = new();
    // Ids are unique in the whole process, not only in one runner: an id kept in a static field
    // across a reload (or a second engine in the same process) can never name someone else's tween.
    private static int s_lastId;
    private bool _advancing;

    internal TweenRunner(Clock clock)
    {
        _clock = clock;
    }

    /// <summary>Tweens and delayed calls still running (made, not yet completed, cancelled or dropped).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsLive) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- making tweens

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, reported through its on-update callback.</summary>
    internal Tween Value(Node owner, float from, float to, float duration) =>
        Make(owner, TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    /// <summary>A float tween with its on-update callback.</summary>
    public Tween Value(Node owner, float from, float to, float duration, Action<float> onUpdate) =>
        Value(owner, from, to, duration).SetOnUpdate(onUpdate);

    /// <summary>A vector from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, reported through its on-update callback.</summary>
    public Tween Value(Node owner, Vector3 from, Vector3 to, float duration) =>
        Make(owner, TweenKind.Vector, new Vector4(from, 0), new Vector4(to, 0), duration);

    /// <summary>A vector tween with its on-update callback.</summary>
    internal Tween Value(Node owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Value(owner, from, to, duration).SetOnUpdate(onUpdate);

    /// <summary>A colour from <paramref name="from"/> to <paramref name="to"/> (all four channels) over <paramref name="duration"/> seconds, reported through its on-update callback.</summary>
    internal Tween Value(Node owner, Color from, Color to, float duration) =>
        Make(owner, TweenKind.Color, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>A colour tween with its on-update callback.</summary>
    public Tween Value(Node owner, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Value(owner, from, to, duration).SetOnUpdate(onUpdate);

    /// <summary>
    /// Moves <paramref name="node"/>'s world position to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds, starting from where the node is when the tween begins
    /// (its first advance past the delay).
    /// </summary>
    public Tween Move(Node node, Vector3 to, float duration) =>
        Make(node, TweenKind.Move, default, new Vector4(to, 0), duration);

    /// <summary>
    /// Scales <paramref name="node"/>'s local scale to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds, starting from its scale when the tween begins
    /// (its first advance past the delay).
    /// </summary>
    public Tween ScaleLocal(Node node, Vector3 to, float duration) =>
        Make(node, TweenKind.ScaleLocal, default, new Vector4(to, 0), duration);

    /// <summary>
    /// Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled time
    /// unless ignored), unless it is cancelled or <paramref name="owner"/> is destroyed first.
    /// The call is its tween's completion, so it counts as a tween on the owner until it runs.
    /// </summary>
    public Tween DelayedCall(Node owner, float delay, Action callback) =>
        Make(owner, TweenKind.Call, default, default, 0f).SetDelay(delay).SetOnComplete(callback);

    private Tween Make(Node owner, TweenKind kind, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Id = Interlocked.Increment(ref s_lastId);
        s.Owner = owner;
        s.Kind = kind;
        s.From = from;
        s.To = to;
        s.Duration = duration > 0f ? duration : 0f; // negative and NaN durations count as 0
        // Appended after the current walk's end, so a tween made during Advance waits for the next one.
        _tweens.Add(s);
        return new Tween(s);
    }

    // ---------------------------------------------------------------- asking and cancelling

    /// <summary>Whether the tween with this id is still running.</summary>
    public bool IsTweening(int id)
    {
        var s = Find(id);
        return s != null;
    }

    /// <summary>Whether any tween or delayed call is running on <paramref name="owner"/> (its children are not looked at).</summary>
    public bool IsTweening(Node? owner)
    {
        if (owner == null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (s.Owner == owner && s.IsLive) return true;
        }
        return false;
    }

    /// <summary>Stops the tween with this id where it is, without its completion. Unknown or ended ids are ignored.</summary>
    public void Cancel(int id)
    {
        var s = Find(id);
        if (s != null) s.Dead = true;
    }

    /// <summary>Stops every tween and delayed call on <paramref name="owner"/> where it is, without completions.</summary>
    public void Cancel(Node? owner)
    {
        if (owner == null) return;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Owner == owner) _tweens[i].Dead = true;
    }

    private TweenState? Find(int id)
    {
        if (id <= 0) return null;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (s.Id == id) return s.IsLive ? s : null;
        }
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>The tween phase of the frame.</summary>
    internal void Advance()
    {
        if (_advancing) return;
        _advancing = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var s = _tweens[i];
                if (s.Dead) continue;
                if (!s.Owner.IsAlive) { s.Dead = true; continue; }
                Step(s);
            }
        }
        finally
        {
            _advancing = false;
            Compact();
        }
    }

    /// <summary>Drops every tween without completion (the scene is being unloaded).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Dead = true;
        if (!_advancing) Compact();
    }

    private void Step(TweenState s)
    {
        s.Elapsed += s.IgnoreTimeScale ? _clock.UnscaledDeltaTime : _clock.DeltaTime;
        double time = s.Elapsed - s.Delay;
        if (time + TimeTolerance < 0) return; // still in its delay

        if (!s.Started)
        {
            s.Started = true;
            if (s.Kind == TweenKind.Move) s.From = new Vector4(s.Owner.Position, 0);
            else if (s.Kind == TweenKind.ScaleLocal) s.From = new Vector4(s.Owner.LocalScale, 0);
        }

        bool forever = s.PingPongCycles < 0;
        double total = s.PingPongCycles > 0 ? 2.0 * s.PingPongCycles * s.Duration : s.Duration;
        if (!forever && time + TimeTolerance >= total)
        {
            if (s.Kind != TweenKind.Call)
            {
                Apply(s, s.PingPongCycles > 0 ? s.From : s.To);
                // The last update may have cancelled the tween or destroyed its owner.
                if (s.Dead || !s.Owner.IsAlive) { s.Dead = true; return; }
            }
            s.Dead = true; // before the callback, so it sees the tween as ended
            s.OnComplete?.Invoke();
            return;
        }
        // On the advance that ends the delay exactly, the tween is still at its start: nothing to report,
        // so a delayed tween reports as many updates as one made at the moment its delay ends.
        if (time <= TimeTolerance) return;

        Apply(s, Lerp(s.From, s.To, Easing.Evaluate(s.Ease, Progress(s, time))));
    }

    /// <summary>The linear progress along the current leg: 0 at the start value, 1 at the end value.</summary>
    private static float Progress(TweenState s, double time)
    {
        if (s.PingPongCycles == 0) return s.Duration > 0f ? (float)(time / s.Duration) : 1f;
        if (s.Duration <= 0f) return 0f; // a zero-length ping-pong rests at its start
        double legs = time / s.Duration;
        // A time within the tolerance of a turn counts as the turn itself, so the turn shows the end value.
        double nearest = Math.Round(legs);
        if (Math.Abs(legs - nearest) * s.Duration < TimeTolerance) legs = nearest;
        double leg = Math.Floor(legs);
        double along = legs - leg;
        bool outward = ((long)leg & 1) == 0;
        return (float)(outward ? along : 1.0 - along);
    }

    // Weighted form, so that weight 0 and weight 1 give the end values exactly.
    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;

    private static void Apply(TweenState s, Vector4 v)
    {
        switch (s.Kind)
        {
            case TweenKind.Float:
                s.OnUpdateFloat?.Invoke(v.X);
                break;
            case TweenKind.Vector:
                s.OnUpdateVector?.Invoke(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                s.OnUpdateColor?.Invoke(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Move:
                s.Owner.Position = new Vector3(v.X, v.Y, v.Z);
                s.OnUpdateVector?.Invoke(s.Owner.Position);
                break;
            case TweenKind.ScaleLocal:
                s.Owner.LocalScale = new Vector3(v.X, v.Y, v.Z);
                s.OnUpdateVector?.Invoke(s.Owner.LocalScale);
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var s = _tweens[read];
            if (s.Dead || !s.Owner.IsAlive)
            {
                s.Reset();
                _pool.Push(s);
                continue;
            }
            _tweens[write++] = s;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
