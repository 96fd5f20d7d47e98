using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Tweening;

/// <summary>
/// A handle to one tween made by <see cref="TweenRunner"/>, with the builder methods that shape it:
/// <c>tweens.Value(node, 0f, 1f, 0.3f).SetEase(Ease.OutBack).SetOnUpdate(v => ...)</c>.
/// </summary>
/// <remarks>
/// The handle is a small value; copies refer to the same tween. Once the tween has completed or
/// been cancelled the handle goes stale: the builder methods then do nothing and
/// <see cref="IsRunning"/> is false. Keep the <see cref="Id"/> to ask about or cancel a tween later.
/// The builder methods are meant for the moment the tween is made; changing a running tween's
/// delay, ease or loop takes effect from its next advance.
/// </remarks>
public readonly struct Tween
{
    private readonly TweenState? _state;

    internal Tween(TweenState state)
    {
        _state = state;
        Id = state.Id;
    }

    /// <summary>The tween's id: positive, and never given to another tween by the same runner. 0 for a default handle.</summary>
    public int Id { get; }

    /// <summary>True until the tween completes, is cancelled, or is dropped with its owner node.</summary>
    internal bool IsRunning => _state != null && _state.Id == Id && _state.IsLive;

    /// <summary>Sets the easing curve (<see cref="Ease.Linear"/> unless set).</summary>
    public Tween SetEase(Ease ease)
    {
        if (TryGet(out var s)) s.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts moving; the time scale applies unless it is ignored. Negative counts as 0.</summary>
    public Tween SetDelay(float seconds)
    {
        if (TryGet(out var s)) s.Delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>
    /// Plays the tween out to its end value and back to its start value <paramref name="cycles"/>
    /// times (each leg takes the duration), then completes at exactly the start value. A count of
    /// 0 or less loops forever: the tween then never completes and runs until cancelled.
    /// </summary>
    public Tween SetLoopPingPong(int cycles)
    {
        if (TryGet(out var s)) s.PingPongCycles = cycles > 0 ? cycles : -1;
        return this;
    }

    /// <summary>Ping-pong forever (see <see cref="SetLoopPingPong(int)"/>).</summary>
    public Tween SetLoopPingPong() => SetLoopPingPong(0);

    /// <summary>
    /// Called on every advance with the eased value, and on the last with exactly the end value.
    /// For float tweens only.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween does not animate a float.</exception>
    internal Tween SetOnUpdate(Action<float> onUpdate)
    {
        if (TryGet(out var s))
        {
            if (s.Kind != TweenKind.Float) throw WrongKind(s, "float");
            s.OnUpdateFloat = onUpdate;
        }
        return this;
    }

    /// <summary>
    /// Called on every advance with the eased value, and on the last with exactly the end value.
    /// For vector tweens, moves (the new world position) and scales (the new local scale).
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween does not animate a vector.</exception>
    public Tween SetOnUpdate(Action<Vector3> onUpdate)
    {
        if (TryGet(out var s))
        {
            if (s.Kind is not (TweenKind.Vector or TweenKind.Move or TweenKind.ScaleLocal)) throw WrongKind(s, "vector");
            s.OnUpdateVector = onUpdate;
        }
        return this;
    }

    /// <summary>Called on every advance with the eased colour, and on the last with exactly the end colour. For colour tweens only.</summary>
    /// <exception cref="InvalidOperationException">The tween does not animate a colour.</exception>
    internal Tween SetOnUpdate(Action<Color> onUpdate)
    {
        if (TryGet(out var s))
        {
            if (s.Kind != TweenKind.Color) throw WrongKind(s, "colour");
            s.OnUpdateColor = onUpdate;
        }
        return this;
    }

    /// <summary>
    /// Called once, after the last on-update, when the tween ends by itself. Not called when the
    /// tween is cancelled, dropped with its owner node, or cleared with the scene.
    /// </summary>
    public Tween SetOnComplete(Action onComplete)
    {
        if (TryGet(out var s)) s.OnComplete = onComplete;
        return this;
    }

    /// <summary>Advance with the unscaled frame time (true) or the scaled one (false, the default); applies to the delay too.</summary>
    internal Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (TryGet(out var s)) s.IgnoreTimeScale = ignore;
        return this;
    }

    public override string ToString() => $"Tween({Id}{(IsRunning ? "" : ", ended")})";

    private bool TryGet(out TweenState state)
    {
        state = _state!;
        return _state != null && _state.Id == Id && !_state.Dead;
    }

    private static InvalidOperationException WrongKind(TweenState s, string wanted) =>
        new($"Tween {s.Id} animates a {s.Kind} value, not a {wanted}.");
}
