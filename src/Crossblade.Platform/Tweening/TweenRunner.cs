using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Platform.Tweening;

/// <summary>Placeholder until the tween facility lands.</summary>
public sealed class TweenRunner
{
    private readonly Clock _clock;

    internal TweenRunner(Clock clock)
    {
        _clock = clock;
    }

    internal void Advance() { _ = _clock; }

    internal void Clear() { }

    public bool IsTweening(Node node) => false;
}
