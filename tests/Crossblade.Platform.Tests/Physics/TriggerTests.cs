/*
 * Follows what triggers report when a kinematic body, a dynamic body, a CharacterMover or a
 * re-enabled collider meets them. Each scene puts recorders on the nodes before stepping the
 * engine, then reads their Entered, Exited and Contacts lists. A trigger has to report to both
 * sides while never acting as a solid contact.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void KinematicCapsuleWalkingThroughAStaticTriggerEntersOnceEachTime()
    {
        var engine = PhysicsScene.Create();
        var gate = engine.Box("Gate", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 3), trigger: true);
        var gateLog = gate.Record();
        var walker = engine.Capsule("Walker", new Vector3(-3, 1, 0));
        var walkerLog = walker.Record();

        // Sixty steps of 0.1 carry the walker from x = -3 to 3. It overlaps the gate while its
        // centre is within 0.25 + 0.5 = 0.75 of it, which lasts many frames, yet one entry and one
        // exit are expected.
        engine.Walk(walker.Node, new Vector3(0.1f, 0, 0), 60);

        Assert.Same(walker, Assert.Single(gateLog.Entered));
        Assert.Same(gate, Assert.Single(walkerLog.Entered));
        Assert.Same(walker, Assert.Single(gateLog.Exited));
        Assert.Same(gate, Assert.Single(walkerLog.Exited));
        Assert.Empty(gateLog.Contacts);
        Assert.Empty(walkerLog.Contacts);
        // Nothing held the walker back.
        Assert.Equal(3f, walker.Node.Position.X, 3);
        Assert.Equal(walker.Node.Position, walker.Node.GetComponent<RigidBody>()!.Position);

        engine.Walk(walker.Node, new Vector3(-0.1f, 0, 0), 60);

        Assert.Equal(2, gateLog.Entered.Count);
        Assert.Equal(2, walkerLog.Entered.Count);
        Assert.Equal(2, walkerLog.Exited.Count);
    }

    [Fact]
    public void TriggerPushesNothingAndStillReportsADynamicBody()
    {
        var engine = PhysicsScene.Create();
        var ground = engine.Ground();
        var slab = engine.Box("Slab", new Vector3(0, 3f, 0), new Vector3(4, 0.5f, 4), trigger: true);
        var slabLog = slab.Record();
        var ball = engine.Capsule("Ball", new Vector3(0, 5, 0), BodyMode.Dynamic);
        var ballLog = ball.Record();
        var groundLog = ground.Record();

        // The ball is two units tall, so at rest its centre stands near y = 1, well clear of the
        // slab's underside at 2.75. That is why an exit must have been logged too.
        engine.Run(240);

        // It fell through the trigger and came to rest on the ground below it.
        Assert.InRange(ball.Node.Position.Y, 0.95f, 1.02f);
        Assert.Same(ball, Assert.Single(slabLog.Entered));
        Assert.Same(slab, Assert.Single(ballLog.Entered));
        Assert.Single(slabLog.Exited);
        Assert.Empty(slabLog.Contacts);
        Assert.Same(ball, Assert.Single(groundLog.Contacts).Other);
    }

    [Fact]
    public void CharacterMoverWalkingIntoATriggerIsReportedToBothNodes()
    {
        var engine = PhysicsScene.Create();
        var finish = engine.Box("Finish", new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
        var finishLog = finish.Record();
        var player = engine.Scene.CreateNode("Player");
        // The node has no collider or RigidBody added here; the mover itself is what the trigger
        // reports. The centre at half the height puts its feet at the node's position.
        var mover = player.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var playerLog = player.Record();

        for (int i = 0; i < 30; i++)
        {
            // The move comes before the step, so that each frame's step sees the new position.
            // Thirty moves of 0.1 end at x = 3, past the trigger's far face at 2.5, so nothing
            // blocked it.
            mover.Move(new Vector3(0.1f, 0, 0));
            engine.Step(TestEngine.Frame);
        }

        Assert.Equal(3f, player.Position.X, 3);
        Assert.Same(mover, Assert.Single(finishLog.Entered));
        Assert.Same(finish, Assert.Single(playerLog.Entered));
    }

    [Fact]
    public void ColliderSwitchedOffInsideATriggerEntersAgainWhenSwitchedOn()
    {
        var engine = PhysicsScene.Create();
        var zone = engine.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.Record();
        var visitor = engine.Box("Visitor", Vector3.Zero, Vector3.One, BodyMode.Kinematic);
        engine.Run(3);
        Assert.Single(zoneLog.Entered);

        // Switching off forgets the overlap without logging an exit, so the visitor, which never
        // moves, counts as a new entry once it is back.
        visitor.Enabled = false;
        engine.Run(3);
        visitor.Enabled = true;
        engine.Run(3);

        Assert.Equal(2, zoneLog.Entered.Count);
        Assert.Empty(zoneLog.Exited);
    }
}
