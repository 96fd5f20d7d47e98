/*
 * Runs rigid bodies and colliders in a small headless scene and checks what the simulation does to
 * their nodes, and the reverse. Most tests follow one path: create an engine, add nodes with a
 * body and colliders, run some frames, then compare node, body and raycast results. Poses travel
 * both ways, since simulated bodies move their nodes and code that moves a node carries its body
 * along. The frame counts and speeds used here fit 60 steps a second. Ranges are used instead of
 * exact values where contact or damping affects the result.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>Points on and inside a lumpy ball of about half a metre, as a cut piece's vertices would be.</summary>
    private static List<Vector3> Cloud(int count, Vector3 offset)
    {
        // The fixed seed gives the same cloud on each run, so a failure can be repeated.
        var random = new Random(5);
        var points = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Each third point, from index 0, falls at a random depth inside and the rest lie on
            // the surface. Inner points add nothing to a convex hull, so a reduction has something
            // to drop.
            float radius = i % 3 == 0 ? 0.5f * random.NextSingle() : 0.5f;
            // The scaling squashes the ball to half-extents of 0.5, 0.3 and 0.4, so it has no
            // symmetry to hide a mistake in an axis.
            points.Add(offset + direction * radius * new Vector3(1f, 0.6f, 0.8f));
        }
        return points;
    }

    [Fact]
    public void HullFromALargeCloudIsReducedAndComesToRestOnTheGround()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var node = engine.Scene.CreateNode("Piece");
        node.Position = new Vector3(0, 2, 0);
        node.AddComponent(new RigidBody { Mass = 3f });
        // The cloud sits off the node's origin, as the pieces of a cut mesh do.
        var hull = node.AddComponent(new ConvexHullCollider { Points = Cloud(400, new Vector3(0.3f, 0.2f, 0)) });

        // Four points are the fewest that can enclose a volume.
        Assert.InRange(hull.ReducedPointCount, 4, ConvexHullCollider.MaxHullPoints);
        Assert.Equal(hull.ReducedPointCount, hull.HullPoints.Count);

        engine.Run(300);

        float lowest = float.MaxValue;
        // The hull's points are local, so they are taken to world space after the fall. The node's
        // own height would not do, because the cloud is off its origin and the piece may have
        // rolled.
        foreach (var p in hull.HullPoints) lowest = MathF.Min(lowest, node.TransformPoint(p).Y);
        // Allows 5 cm of sinking and 3 cm of hovering around the ground at height 0.
        Assert.InRange(lowest, -0.05f, 0.03f);
        Assert.True(node.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void SmallCloudIsKeptAsGiven()
    {
        var cloud = Cloud(30, Vector3.Zero);
        var hull = new ConvexHullCollider { Points = cloud };

        // Below the limit nothing is dropped or reordered, not even the inner points, which a true
        // hull would leave out.
        Assert.Equal(cloud, hull.HullPoints);
        // Three points span only a triangle; the setter itself refuses them, before any node or
        // engine is involved.
        Assert.Throws<ArgumentException>(() => hull.Points = cloud.Take(3).ToList());
    }

    [Fact]
    public void SwitchingBetweenKinematicAndDynamicAtRunTime()
    {
        var engine = PhysicsScene.Create();
        var box = engine.Box("Box", new Vector3(0, 5, 0), Vector3.One, BodyMode.Kinematic);
        var body = box.Node.GetComponent<RigidBody>()!;
        engine.Run(30);
        // A kinematic body ignores gravity: half a second later it is still at 5.
        Assert.Equal(5f, box.Node.Position.Y, 4);

        body.IsKinematic = false;
        engine.Run(30);
        // Half a second of free fall is about 1.2 m, which puts the box near 3.8.
        Assert.True(box.Node.Position.Y < 4f, $"y {box.Node.Position.Y}");

        // The box is falling when it is switched back; that speed must not carry it away from the
        // position set next.
        body.IsKinematic = true;
        box.Node.Position = new Vector3(1, 2, 3);
        engine.Run(2);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), body.Position) < 1e-4f, $"at {body.Position}");
        // Exact equality: the node keeps the position it was given, with no rounding from a trip
        // through the simulation.
        Assert.Equal(new Vector3(1, 2, 3), box.Node.Position);
    }

    [Fact]
    public void KinematicBodyMovesWithTheSpeedOfItsNodeAndPushesDynamicBodies()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var pusher = engine.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One, BodyMode.Kinematic);
        var crate = engine.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 1), BodyMode.Dynamic);
        engine.Run(10);

        // The pusher's front face starts at -1.5 and the crate's near face at -0.25, so they meet
        // after 1.25 m, about 25 of the 60 steps.
        engine.Walk(pusher.Node, new Vector3(0.05f, 0, 0), 60);

        // 0.05 m per step at 60 steps a second is 3 m/s, a speed derived from the node's movement
        // since none was set on the body.
        Assert.Equal(3f, pusher.Node.GetComponent<RigidBody>()!.Velocity.X, 2);
        // Pushed ahead of the pusher, not through it.
        Assert.True(crate.Node.Position.X > pusher.Node.Position.X + 0.7f, $"crate {crate.Node.Position.X}, pusher {pusher.Node.Position.X}");
    }

    [Fact]
    public void SetPoseTeleportsAndImpulsesChangeVelocity()
    {
        var engine = PhysicsScene.Create();
        var ball = engine.Scene.CreateNode("Ball");
        var body = ball.AddComponent(new RigidBody { Mass = 2f, UseGravity = false });
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        engine.Step(TestEngine.Frame);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Node and body must both show the new pose at once, so no step is run before the checks.
        body.SetPose(new Vector3(10, 1, 0), turn);
        Assert.Equal(new Vector3(10, 1, 0), ball.Position);
        Assert.Equal(new Vector3(10, 1, 0), body.Position);
        Assert.True(Quaternion.Dot(turn, body.Rotation) > 0.9999f);

        body.AddImpulse(new Vector3(4, 0, 0));
        // Impulse over mass, 4 / 2, applied without waiting for a step.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        engine.Run(30);
        // 2 m/s for half a second would reach 11; damping accounts for the shortfall.
        Assert.InRange(ball.Position.X, 10.97f, 11.0f);

        // Code that moves the node itself teleports the body too, and it keeps going.
        ball.Position = new Vector3(-5, 1, 0);
        // One step at nearly 2 m/s covers about 0.033 m, which gives -4.967.
        engine.Step(TestEngine.Frame);
        // (Jitter's damping takes a fifth of a percent of the speed per step.)
        Assert.InRange(ball.Position.X, -4.975f, -4.96f);
        Assert.InRange(body.Velocity.X, 1.8f, 2f);

        // Off the centre the same push also spins it.
        body.AddImpulse(new Vector3(0, 0, 1), ball.Position + new Vector3(0.25f, 0, 0));
        // The arm (0.25, 0, 0) crossed with the push (0, 0, 1) gives a turn about -Y, so only the
        // size of the spin is compared.
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void MassMustBePositive()
    {
        var body = new RigidBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN needs its own case because it compares false with everything, so a plain test for
        // "zero or less" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
    }

    /// <summary>
    /// Public because a public theory takes it as a parameter, and an enum because attribute
    /// arguments must be constants.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    [Theory]
    [InlineData(Shape.Box, 2f)]      // size 1 scaled by 2 along x, centre 0.5 scaled too: face at 1 + 1
    [InlineData(Shape.Sphere, 1.5f)] // radius 0.5 × the largest scale 2, centre at 0.5: surface at 0.5 + 1
    [InlineData(Shape.Capsule, 1.5f)]
    public void ShapesTakeTheNodeScaleAndCentre(Shape kind, float surface)
    {
        var engine = PhysicsScene.Create();
        var node = engine.Scene.CreateNode("Scaled");
        node.LocalScale = new Vector3(2, 1, 1);
        // The capsule's numbers work out like the sphere's: radius 0.5 × 2 = 1 around a centre at
        // 0.25 × 2 = 0.5. The ray at y = 0 meets the middle of its side, so the height plays no
        // part.
        Collider collider = kind switch
        {
            Shape.Box => node.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(0.5f, 0, 0) }),
            Shape.Sphere => node.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0.25f, 0, 0) }),
            _ => node.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Center = new Vector3(0.25f, 0, 0) }),
        };

        // No step is run first, so a query must already see colliders that were just added.
        Assert.True(engine.Physics().Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 20, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Equal(surface, hit.Point.X, 2);
        Assert.Equal(10f - surface, hit.Distance, 2);
        Assert.True(hit.Normal.X > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void ScaleChangedLaterTakesEffectOnRebuild()
    {
        var engine = PhysicsScene.Create();
        var box = engine.Box("Box", Vector3.Zero, Vector3.One);
        var physics = engine.Physics();
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, 10, out var before));
        Assert.Equal(0.5f, before.Point.X, 3);

        box.Node.LocalScale = new Vector3(4, 1, 1);
        // The collider keeps the shape it was built with; a new node scale alone does not reach
        // the simulation.
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, 10, out var stale));
        Assert.Equal(0.5f, stale.Point.X, 3);
        box.Rebuild();
        Assert.True(physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, 10, out var after));
        // Half of the new width of 4.
        Assert.Equal(2f, after.Point.X, 3);
    }

    [Fact]
    public void CollidersBelowARigidBodyMoveWithIt()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var root = engine.Scene.CreateNode("Dumbbell");
        root.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent(new RigidBody());
        foreach (var x in new[] { -1f, 1f })
        {
            var end = engine.Scene.CreateNode(x < 0 ? "Left" : "Right", root);
            end.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent(new SphereCollider { Radius = 0.3f });
        }
        engine.Step(TestEngine.Frame);
        // The sphere finds its body on the parent node, not on its own.
        Assert.Same(body, root.FindChild("Left")!.GetComponent<SphereCollider>()!.AttachedRigidBody);
        // The ground and the dumbbell: both spheres belong to one body instead of making one each.
        Assert.Equal(2, engine.Physics().BodyCount);

        // Three seconds are enough to fall from 3 m and settle, with the root at the spheres'
        // radius of 0.3.
        engine.Run(180);

        // It lies on both ends; the children kept their place under the root.
        Assert.InRange(root.Position.Y, 0.27f, 0.32f);
        Assert.Equal(new Vector3(-1, 0, 0), root.FindChild("Left")!.LocalPosition);
    }

    [Fact]
    public void ReloadingTheSceneDropsEveryBodyAndKeepsThoseOfKeptNodes()
    {
        var engine = PhysicsScene.Create();
        // Made outside the builder, so a reload does not create it again; it survives only through
        // `KeepAcrossReloads`.
        var kept = engine.Box("Kept", new Vector3(5, 0, 0), Vector3.One);
        engine.Scene.KeepAcrossReloads(kept.Node);
        engine.SceneBuilder = e =>
        {
            e.Ground();
            e.Box("Crate", new Vector3(0, 2, 0), Vector3.One, BodyMode.Dynamic);
        };
        engine.LoadScene();
        engine.Run(5);
        var physics = engine.Physics();
        // The kept box, the ground and the crate.
        Assert.Equal(3, physics.BodyCount);

        engine.Scene.RequestReload();
        engine.Run(5);

        // Bodies left over from the old scene would make this 5, and losing the kept one would
        // make it 2.
        Assert.Equal(3, physics.BodyCount);
        Assert.True(physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10, out var hit));
        // The same collider object as before the reload, still found by queries at its old place.
        Assert.Same(kept, hit.Collider);
    }
}
