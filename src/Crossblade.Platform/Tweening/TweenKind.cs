namespace Crossblade.Platform.Tweening;

/// <summary>What a tween animates, and so where its value goes on each advance.</summary>
internal enum TweenKind
{
    /// <summary>A float handed to the on-update callback.</summary>
    Float,
    /// <summary>A vector handed to the on-update callback.</summary>
    Vector,
    /// <summary>A colour handed to the on-update callback.</summary>
    Color,
    /// <summary>The owner node's world position.</summary>
    Move,
    /// <summary>The owner node's local scale.</summary>
    ScaleLocal,
    /// <summary>No value: the completion callback after the delay.</summary>
    Call,
}
