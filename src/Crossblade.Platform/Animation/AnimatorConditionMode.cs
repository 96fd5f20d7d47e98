namespace Crossblade.Platform.Animation;

/// <summary>What a transition's condition asks of its parameter.</summary>
internal enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set (the trigger is consumed when the transition is taken).</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    /// <summary>The float is greater than the threshold.</summary>
    Greater,
    /// <summary>The float is less than the threshold.</summary>
    Less,
}
