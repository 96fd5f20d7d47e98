using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Services;

/// <summary>
/// Returns its instance to its pool a fixed time after each appearance. The wait is on real time,
/// so an effect spawned while the game is slowed or frozen still goes away on schedule. It restarts
/// on every enable; a return by other means deactivates the instance, which stops the wait, so a
/// stale return never reaches a later use of the instance.
/// </summary>
public sealed class ObjectLifecycleHelper : Component
{
    /// <summary>Seconds of real time from each enable to the return.</summary>
    public float returnToPoolAfterTime;

    protected override void OnEnable() => StartSequence(ReturnToPoolLater());

    private IEnumerator<Wait> ReturnToPoolLater()
    {
        yield return Wait.RealSeconds(returnToPoolAfterTime);
        ObjectPoolManager.Unspawn(Node);
    }
}
