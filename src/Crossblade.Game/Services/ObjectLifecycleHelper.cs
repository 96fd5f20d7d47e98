using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// Returns its instance to its pool a fixed time after each appearance. The wait is on real time,
/// so an effect spawned while the game is slowed or frozen still goes away on schedule. It restarts
/// on every enable; a return by other means deactivates the instance, which ends the wait, so a
/// stale return never reaches a later use of the instance. The wait is a deadline looked at each
/// frame rather than a timed sequence, so an effect's appearance costs no allocation.
/// </summary>
public sealed class ObjectLifecycleHelper : Component
{
    /// <summary>Seconds of real time from each enable to the return.</summary>
    public float returnToPoolAfterTime;

    private double _returnAt = double.PositiveInfinity;

    protected override void OnEnable() => _returnAt = Clock.RealTime + Math.Max(0f, returnToPoolAfterTime);

    protected override void OnDisable() => _returnAt = double.PositiveInfinity;

    protected override void OnUpdate()
    {
        // The same allowance as a timed wait, so a wait of exactly N frames ends on frame N.
        if (Clock.RealTime + 1e-6 < _returnAt) return;
        _returnAt = double.PositiveInfinity;
        ObjectPoolManager.Unspawn(Node);
    }
}
