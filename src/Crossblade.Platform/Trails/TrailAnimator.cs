using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Trails;

/// <summary>
/// The trail animator a weapon registers its trails with, so that they can be cleared together.
/// Registering the same trail twice keeps one entry; destroyed trails are skipped and dropped.
/// </summary>
public sealed class TrailAnimator : Component
{
    private readonly List<BladeTrail> _trails = new();

    /// <summary>The registered trails, in the order they were registered.</summary>
    internal IReadOnlyList<BladeTrail> Trails => _trails;

    public void Register(BladeTrail trail)
    {
        ArgumentNullException.ThrowIfNull(trail);
        if (!_trails.Contains(trail)) _trails.Add(trail);
    }

    /// <summary>Clears every registered trail that is still present: their ribbons vanish at once.</summary>
    internal void ClearAll()
    {
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            var trail = _trails[i];
            if (trail.IsPresent()) trail.Clear();
            else _trails.RemoveAt(i);
        }
    }
}
