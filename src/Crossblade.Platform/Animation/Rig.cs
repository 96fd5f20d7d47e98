using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

/// <summary>
/// A group of IK constraints: the <see cref="TwoBoneIKConstraint"/>s on its node and below it. Its
/// <see cref="Weight"/> (0..1) scales theirs, so one number fades a whole rig in or out over the
/// animation. A disabled rig counts as weight 0.
/// </summary>
public sealed class Rig : Component
{
    public float Weight { get; set; } = 1f;

    /// <summary>Adds the constraints of this rig (its node and below, depth first) to <paramref name="into"/>.</summary>
    public void GetConstraints(List<TwoBoneIKConstraint> into)
    {
        if (Node != null) Node.GetComponentsInChildren(into);
    }
}
