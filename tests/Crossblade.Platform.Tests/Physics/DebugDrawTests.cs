/*
 * Draws one scene into a recording and counts its lines by colour. The scene holds one collider
 * for each colour, plus a disabled box that must add nothing, so each count belongs to a single
 * shape.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class DebugDrawTests
{
    [Fact]
    public void DrawsEveryEnabledColliderInTheColourOfItsKind()
    {
        var engine = PhysicsScene.Create();
        var wall = engine.Box("Wall", new Vector3(3, 0, 0), new Vector3(2, 2, 2));
        engine.Box("Gate", Vector3.Zero, Vector3.One, trigger: true);
        engine.Capsule("Walker", new Vector3(-3, 0, 0));
        engine.Box("Off", Vector3.Zero, Vector3.One).Enabled = false;
        var piece = engine.Scene.CreateNode("Piece");
        piece.Position = new Vector3(0, 5, 0);
        // Without gravity the piece stays dynamic but does not fall during the step.
        piece.AddComponent(new RigidBody { UseGravity = false });
        piece.AddComponent(new ConvexHullCollider { Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ } });
        engine.Step(TestEngine.Frame);
        var draw = new RecordingDebugDraw();

        engine.Physics().DebugDraw(draw);

        // A box has twelve edges. The disabled box has no trigger or body mode either, so drawing
        // it would raise this count.
        Assert.Equal(12, draw.Count(PhysicsWorld.StaticColor));
        Assert.Equal(12, draw.Count(PhysicsWorld.TriggerColor));
        Assert.True(draw.Count(PhysicsWorld.KinematicColor) > 12);
        // A tetrahedron has six edges.
        Assert.Equal(6, draw.Count(PhysicsWorld.DynamicColor));
        // The wall's edges run between its corners at x = 2 and x = 4.
        foreach (var (a, b, _) in draw.Lines.Where(l => l.color == PhysicsWorld.StaticColor))
        {
            // Rounding to three decimals lets computed corners be matched against exact values.
            Assert.Contains(MathF.Round(a.X, 3), new[] { 2f, 4f });
            Assert.Contains(MathF.Round(b.X, 3), new[] { 2f, 4f });
        }
        Assert.Equal(3f, wall.Node.Position.X);
    }
}
