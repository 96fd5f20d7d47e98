/*
 * Checks the ray and sphere queries of PhysicsWorld against boxes and capsules at known places, so
 * that the expected hits follow from simple sums. No frame is stepped before a query, so colliders
 * must be found as soon as they are added.
 */
using System.Numerics;
using Crossblade.Platform.Physics;

namespace Crossblade.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastFindsTheNearestSolidColliderWithinReach()
    {
        var engine = PhysicsScene.Create();
        engine.Box("Trigger", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        var near = engine.Box("Near", new Vector3(5, 0, 0), Vector3.One);
        engine.Box("Far", new Vector3(8, 0, 0), Vector3.One);
        var physics = engine.Physics();

        // The direction is three units long, yet the distance is 4.5, the near box's face at 5 -
        // 0.5, so it is measured in world units. The trigger at x = 2 is passed over.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), 100, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.Point);
        Assert.True(hit.Normal.X < -0.99f);

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, 4.4f, out _));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitX, 100, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
    }

    [Fact]
    public void OverlapSphereListsWhatItTouches()
    {
        var engine = PhysicsScene.Create();
        var inside = engine.Box("Inside", Vector3.Zero, Vector3.One);
        var edge = engine.Capsule("Edge", new Vector3(1.3f, 0, 0));
        engine.Box("Away", new Vector3(5, 0, 0), Vector3.One);
        var zone = engine.Box("Zone", new Vector3(0, 0, 1), Vector3.One, trigger: true);
        var results = new List<Collider> { zone };

        // The list starts with a stale entry that must be gone afterwards. The sphere reaches x =
        // 0.9 and the capsule begins at 0.8.
        int count = engine.Physics().OverlapSphere(new Vector3(0.2f, 0, 0), 0.7f, results);

        Assert.Equal(2, count);
        Assert.Equal(new Collider[] { inside, edge }.OrderBy(c => c.Node.Name), results.OrderBy(c => c.Node.Name));
        Assert.Equal(3, engine.Physics().OverlapSphere(new Vector3(0.2f, 0, 0), 0.7f, results, includeTriggers: true));
    }
}
