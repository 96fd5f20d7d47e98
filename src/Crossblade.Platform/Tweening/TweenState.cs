using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tweening;

/// <summary>
/// The runner's record of one tween. Records are pooled: a <see cref="Tween"/> handle only reaches
/// its record while the record's <see cref="Id"/> is still the handle's, so a stale handle cannot
/// touch the tween that reuses the record.
/// </summary>
internal sealed class TweenState
{
    /// <summary>The tween's id; 0 while the record sits in the pool.</summary>
    public int Id;

    public Node Owner = null!;

    public TweenKind Kind;

    // Every kind of value fits in four floats: a float in X, a vector in XYZ, a colour in XYZW.
    public Vector4 From;

    public Vector4 To;

    public float Duration;

    public float Delay;

    public Ease Ease;

    /// <summary>0: no ping-pong; n &gt; 0: n out-and-back cycles; negative: forever.</summary>
    public int PingPongCycles;

    public bool IgnoreTimeScale;

    /// <summary>Seconds since the tween was made, delay included.</summary>
    public double Elapsed;

    /// <summary>Set on the first advance past the delay, when a move or scale takes its start value.</summary>
    public bool Started;

    /// <summary>Completed, cancelled or dropped; the record goes back to the pool after the walk.</summary>
    public bool Dead;

    public Action<float>? OnUpdateFloat;

    public Action<Vector3>? OnUpdateVector;

    public Action<Color>? OnUpdateColor;

    public Action? OnComplete;

    /// <summary>Whether the tween still counts as running.</summary>
    public bool IsLive => !Dead && Owner.IsAlive;

    public void Reset()
    {
        Id = 0;
        Owner = null!;
        Kind = TweenKind.Float;
        From = default;
        To = default;
        Duration = 0f;
        Delay = 0f;
        Ease = Ease.Linear;
        PingPongCycles = 0;
        IgnoreTimeScale = false;
        Elapsed = 0;
        Started = false;
        Dead = false;
        // Drop the callbacks so a pooled record keeps no game object alive.
        OnUpdateFloat = null;
        OnUpdateVector = null;
        OnUpdateColor = null;
        OnComplete = null;
    }
}
