using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// Jitter's broad-phase filter: keeps triggers, switched-off bodies and jointed pairs without
/// collision out of Jitter's narrow phase, so they get no physical response. Triggers still report,
/// through the world's own pass after the step.
/// </summary>
internal sealed class ColliderPairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ColliderPairFilter(PhysicsWorld world)
    {
        _world = world;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return false;
        if (!_world.TryGetCollider(shapeA, out var a) || !_world.TryGetCollider(shapeB, out var b)) return false;
        if (a.IsTrigger || b.IsTrigger || !a.Participates || !b.Participates) return false;
        return !_world.AreJoinedWithoutCollision(a.Body!, b.Body!);
    }
}
