namespace Crossblade.Platform.Animation;

/// <summary>The kinds of value a state machine's transitions test.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number; transitions test it against a threshold, states may use it as a speed multiplier.</summary>
    Float,
    /// <summary>A flag that stays as set.</summary>
    Bool,
    /// <summary>A flag that a transition using it clears when it is taken.</summary>
    Trigger,
}
