/*
 * Drives a `CharacterMover` through short moves and checks where it stops, which collision flags
 * it reports and what it passes through. `Move` changes the node's position immediately and
 * returns the flags of that one call, so several tests never step the engine between moves. No
 * gravity acts on the mover here: it goes down only when told to. Expected stops are worked out
 * from `Radius`, `Skin` and the wall's near face at x = 1.5.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class CharacterMoverTests
{
    private const float Radius = 0.5f;
    /// <summary>
    /// The widest gap the mover may leave to a surface; the checks add 1 mm for rounding.
    /// </summary>
    private const float Skin = 0.02f;

    /// <summary>
    /// With the centre at 1 and a height of 2, the node's position is at the mover's feet.
    /// </summary>
    private static CharacterMover Mover(Engine engine, Vector3 position)
    {
        var node = engine.Scene.CreateNode("Player");
        node.Position = position;
        return node.AddComponent(new CharacterMover { Radius = Radius, Height = 2f, Center = new Vector3(0, 1, 0), SkinWidth = Skin });
    }

    /// <summary>
    /// The wall spans y -1..3 and z -10..10, so the mover can neither pass over or under it nor
    /// slide past its end in these tests.
    /// </summary>
    private static void Wall(Engine engine)
    {
        // Its face towards the mover lies at x = 1.5.
        engine.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 4, 20));
    }

    /// <summary>
    /// Both rows ask for 4 m where only 1 m is free. Unhindered, the mover would end at x = 4,
    /// wholly beyond the wall's far face at 2.5.
    /// </summary>
    [Theory]
    [InlineData(40, 0.1f)]
    [InlineData(1, 4f)] // one long move must not pass through the wall
    public void MovingIntoAWallStopsAtItsSurfaceWithinTheSkin(int moves, float step)
    {
        var engine = PhysicsScene.Create();
        Wall(engine);
        var mover = Mover(engine, Vector3.Zero);

        var flags = CollisionFlags.None;
        for (int i = 0; i < moves; i++)
        {
            // Only the last move's flags are kept, so contact must still be reported while the
            // mover is already resting against the wall.
            flags = mover.Move(new Vector3(step, 0, 0));
            engine.Step(TestEngine.Frame);
        }

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.False(mover.IsGrounded);
        float gap = 1.5f - (mover.Node.Position.X + Radius);
        Assert.InRange(gap, 0f, Skin + 1e-3f);
        Assert.Equal(0f, mover.Node.Position.Z, 4);
    }

    [Fact]
    public void MovingDiagonallyIntoAWallSlidesAlongIt()
    {
        var engine = PhysicsScene.Create();
        Wall(engine);
        var mover = Mover(engine, Vector3.Zero);

        // Each move asks for 0.1 along both axes. The wall takes the x part, while z should still
        // add up to nearly 4.
        for (int i = 0; i < 40; i++) mover.Move(new Vector3(0.1f, 0, 0.1f));

        var position = mover.Node.Position;
        Assert.InRange(1.5f - (position.X + Radius), 0f, Skin + 1e-3f);
        // Along the wall it loses only what the push-out took from the first moves into it.
        Assert.InRange(position.Z, 3.8f, 4.001f);
        Assert.Equal(0f, position.Y, 4);
    }

    [Fact]
    public void MovingDownOntoGroundStandsOnItAndIsGrounded()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var mover = Mover(engine, new Vector3(0, 1, 0));

        mover.Move(new Vector3(0, -0.5f, 0));
        // From 1 m up the feet are now at 0.5, still in the air.
        Assert.False(mover.IsGrounded);
        // Asks for 2 m down with 0.5 m left, so the ground is met in the third move and pressed on
        // from then on.
        for (int i = 0; i < 10; i++) mover.Move(new Vector3(0.05f, -0.2f, 0));

        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.LastFlags);
        Assert.InRange(mover.Node.Position.Y, 0f, Skin + 1e-3f);
        // All ten sideways parts of 0.05 survive; standing on the ground does not hold the mover
        // back.
        Assert.Equal(0.5f, mover.Node.Position.X, 3);
    }

    public enum NotBlocking
    {
        Trigger,
        DynamicBody,
        OwnChild,
        SwitchedOff,
    }

    [Theory]
    [InlineData(NotBlocking.Trigger)]
    [InlineData(NotBlocking.DynamicBody)]
    [InlineData(NotBlocking.OwnChild)]
    [InlineData(NotBlocking.SwitchedOff)]
    public void WhatDoesNotBlockTheMoverIsWalkedThrough(NotBlocking what)
    {
        var engine = PhysicsScene.Create();
        var mover = Mover(engine, Vector3.Zero);
        switch (what)
        {
            case NotBlocking.Trigger:
                engine.Box("Gate", new Vector3(2, 1, 0), new Vector3(1, 4, 4), trigger: true);
                break;
            case NotBlocking.DynamicBody:
                var crate = engine.Box("Crate", new Vector3(2, 1, 0), Vector3.One, BodyMode.Dynamic);
                // There is no ground, so with gravity the crate would drop out of the mover's way
                // and prove nothing.
                crate.Node.GetComponent<RigidBody>()!.UseGravity = false;
                break;
            case NotBlocking.OwnChild:
                // The player's own sword sticks out in front of it.
                var sword = engine.Scene.CreateNode("Sword", mover.Node);
                // The blade covers x 0.5..1.5 and so begins right at the mover's surface.
                sword.LocalPosition = new Vector3(1, 1, 0);
                sword.AddComponent(new BoxCollider { Size = new Vector3(1, 0.1f, 0.1f) });
                break;
            case NotBlocking.SwitchedOff:
                engine.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 4, 4)).Enabled = false;
                break;
        }
        engine.Step(TestEngine.Frame);

        var flags = CollisionFlags.None;
        // Flags are gathered over all the moves, so even a brief touch shows up.
        for (int i = 0; i < 40; i++) flags |= mover.Move(new Vector3(0.1f, 0, 0));

        Assert.Equal(CollisionFlags.None, flags);
        // The full 40 × 0.1 m, past the far side of the obstacles at 2.5.
        Assert.Equal(4f, mover.Node.Position.X, 3);
    }

    [Fact]
    public void MoverStartingInsideAWallIsPushedOut()
    {
        var engine = PhysicsScene.Create();
        Wall(engine);
        // The mover reaches to x = 1.7, which is 0.2 m inside the wall.
        var mover = Mover(engine, new Vector3(1.2f, 0, 0));

        // A move of zero length still resolves overlap, and reports it as a side contact.
        var flags = mover.Move(Vector3.Zero);

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.InRange(1.5f - (mover.Node.Position.X + Radius), 0f, Skin + 1e-3f);
    }
}
