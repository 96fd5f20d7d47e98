namespace Crossblade.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another: taken when all its conditions hold and, if
/// it has an exit time, once the source state has played that fraction of its clip. The two poses
/// are cross-faded over <see cref="Duration"/> seconds. Conditions are added with the fluent
/// <c>When…</c> methods.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float duration, float? exitTime)
    {
        Controller = controller;
        Source = source;
        Destination = destination;
        Duration = Math.Max(0f, duration);
        ExitTime = exitTime;
    }

    internal AnimatorController Controller { get; }

    /// <summary>The state the transition leaves, or null for a transition from any state.</summary>
    internal AnimatorState? Source { get; }

    internal AnimatorState Destination { get; }

    /// <summary>Cross-fade time in seconds (0: an immediate switch).</summary>
    internal float Duration { get; }

    /// <summary>
    /// When set, the transition waits until the source state's normalised time (plays of its clip,
    /// 1 = the end of the first play) reaches this value.
    /// </summary>
    internal float? ExitTime { get; }

    /// <summary>
    /// For transitions from any state: whether it may restart the state that is already playing
    /// (a second hit replays the hit reaction). On by default.
    /// </summary>
    internal bool CanTransitionToSelf { get; set; } = true;

    internal IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Requires a bool to be true, or a trigger to be set (and consumes the trigger).</summary>
    public AnimatorTransition When(string parameter) => Add(AnimatorConditionMode.If, parameter, 0f);

    /// <summary>Requires a bool to be false.</summary>
    public AnimatorTransition WhenNot(string parameter) => Add(AnimatorConditionMode.IfNot, parameter, 0f);

    /// <summary>Requires a float to be greater than <paramref name="threshold"/>.</summary>
    internal AnimatorTransition WhenGreater(string parameter, float threshold) => Add(AnimatorConditionMode.Greater, parameter, threshold);

    /// <summary>Requires a float to be less than <paramref name="threshold"/>.</summary>
    internal AnimatorTransition WhenLess(string parameter, float threshold) => Add(AnimatorConditionMode.Less, parameter, threshold);

    private AnimatorTransition Add(AnimatorConditionMode mode, string parameter, float threshold)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        Controller.MarkChanged();
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
