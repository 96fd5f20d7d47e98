using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Timing;

/// <summary>
/// A running timed sequence: an iterator of <see cref="Wait"/> steps owned by a component.
/// It ends when the iterator ends, when it is stopped, or when its owner's node is deactivated or destroyed.
/// </summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> steps, Sequence? parent)
    {
        Owner = owner;
        Steps = steps;
        Parent = parent;
    }

    internal Component Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal Sequence? Parent { get; }

    internal Sequence? Child { get; set; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal long YieldPass { get; set; }

    internal long YieldFrame { get; set; }

    /// <summary>True until the sequence has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
