namespace Crossblade.Platform;

/// <summary>Where in the frame a facility runs.</summary>
public enum FramePhase
{
    /// <summary>After start steps, before updates.</summary>
    BeforeUpdate,
    /// <summary>After updates, timed sequences and tweens, before late updates: navigation agents move.</summary>
    AfterUpdate,
    /// <summary>After late updates: cameras have followed their targets.</summary>
    AfterLateUpdate,
    /// <summary>The physics step and its contact and trigger reports.</summary>
    Physics,
    /// <summary>After physics and the end-of-frame sequences, before destruction: the frame's sound is mixed.</summary>
    EndOfFrame,
}
