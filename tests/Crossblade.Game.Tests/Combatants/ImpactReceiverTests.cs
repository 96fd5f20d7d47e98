/*
 * Pushes a body with ImpactReceiver and watches how far the character mover carries it. Setup puts
 * the receiver and the body in a fresh engine; a test then files impulses in the static table and
 * steps the engine, which is when they are worked off.
 */
using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform;
using Crossblade.Platform.Physics;

namespace Crossblade.Game.Tests.Combatants;

/// <summary>Knock-back impulses worked off through the character mover.</summary>
public class ImpactReceiverTests
{
    private const float Dt = 1f / 60f;

    private static (Engine engine, Platform.Scene.Node body) Setup()
    {
        // The table is static and outlives an engine, so entries from an earlier test would still
        // be in it.
        ImpactReceiver.forcesOnGameObjects.Clear();
        var engine = new Engine();
        engine.Scene.CreateNode("ImpactReceiver").AddComponent<ImpactReceiver>();
        var body = engine.Scene.CreateNode("Body");
        // Centred at 0.9 with a height of 1.8, the mover has its foot at the node's origin.
        body.AddComponent(new CharacterMover { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        body.Position = new Vector3(0, 0.05f, 0);
        return (engine, body);
    }

    [Fact]
    public void One_impact_of_ten_moves_about_two_units_in_three_quarters_of_a_second_then_stops()
    {
        var (engine, body) = Setup();
        var start = body.Position;
        ImpactReceiver.AddImpactOnGameObject(body, new Vector3(10, 0, 0));
        var moved = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            var before = body.Position.X;
            engine.Step(Dt);
            moved.Add(body.Position.X - before);
        }
        // The tiny threshold keeps rounding from counting as movement; 45 frames of 1/60 s are the
        // three quarters of a second.
        int movingFrames = moved.Count(m => m > 1e-6f);
        Assert.Equal(45, movingFrames);
        Assert.Equal(1.96f, body.Position.X - start.X, 2);
        Assert.All(moved.Skip(45), m => Assert.Equal(0f, m));
    }

    /// <summary>
    /// The impulses have lengths of 0.2 and about 0.18, the second spread over two axes.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0.1f)]
    public void A_small_impact_never_moves_the_unit(float x, float y, float z)
    {
        var (engine, body) = Setup();
        var start = body.Position;
        ImpactReceiver.AddImpactOnGameObject(body, new Vector3(x, y, z));
        for (int i = 0; i < 30; i++) engine.Step(Dt);
        Assert.Equal(start, body.Position);
    }

    [Fact]
    public void Opposite_impacts_in_one_frame_cancel_and_a_destroyed_node_leaves_the_table()
    {
        var (engine, body) = Setup();
        var start = body.Position;
        ImpactReceiver.AddImpactOnGameObject(body, new Vector3(5, 0, 0));
        // Filed before any step, so the pair sums to zero before the body can move.
        ImpactReceiver.AddImpactOnGameObject(body, new Vector3(-5, 0, 0));
        for (int i = 0; i < 10; i++) engine.Step(Dt);
        Assert.Equal(start, body.Position);
        engine.Scene.Destroy(body);
        engine.Step(Dt);
        engine.Step(Dt);
        Assert.False(ImpactReceiver.forcesOnGameObjects.ContainsKey(body));
    }

    [Fact]
    public void A_wall_stops_the_push()
    {
        var (engine, body) = Setup();
        var wall = engine.Scene.CreateNode("Wall");
        wall.Position = new Vector3(1.0f, 1f, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2f, 4f) });
        engine.Step(Dt);
        ImpactReceiver.AddImpactOnGameObject(body, new Vector3(10, 0, 0));
        // Unhindered, this push carries the body about 1.96 along x, well past the wall, so
        // stopping near 0.9 - 0.3 = 0.6 shows that the wall held it.
        for (int i = 0; i < 60; i++) engine.Step(Dt);
        // The mover's radius is 0.3 and the wall's face is at x = 0.9.
        Assert.InRange(body.Position.X, 0.45f, 0.61f);
    }
}
