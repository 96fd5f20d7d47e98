namespace Crossblade.Platform.Animation;

/// <summary>
/// A state of a state machine: a name, the clip it plays (its slot, which an override set may
/// fill with another clip), a speed and an optional float parameter that multiplies the speed,
/// and the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, string? speedParameter)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        SpeedParameter = speedParameter;
    }

    internal AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>The clip in this state's slot; the slot's name is the clip's name.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed (1 = as authored).</summary>
    internal float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    internal string? SpeedParameter { get; }

    /// <summary>
    /// When set, transitions from any state do not leave this state (nor cut short a cross-fade
    /// into it): a body that has died stays dead until it is rebound.
    /// </summary>
    public bool IgnoresAnyState { get; set; }

    internal IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; set; }

    internal int SpeedParameterIndex { get; set; } = -1;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    /// <param name="duration">Cross-fade time in seconds.</param>
    /// <param name="exitTime">Normalised time of this state after which the transition may be taken, or null.</param>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration, float? exitTime = null)
    {
        if (destination.Controller != Controller) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(Controller, this, destination, duration, exitTime);
        _transitions.Add(t);
        Controller.MarkChanged();
        return t;
    }

    public override string ToString() => $"AnimatorState({Name})";
}
