/*
 * Switches a two-part jointed body from animation to ragdoll and checks the physics flags after
 * each switch. Body builds the nodes and hands their rigid bodies, joint and one collider to a
 * RagdollEnabler; the theory runs with the velocity reset off and on.
 */
using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform;
using Crossblade.Platform.Physics;

namespace Crossblade.Game.Tests.Combatants;

/// <summary>Switching a body between animation and physics.</summary>
public class RagdollEnablerTests
{
    /// <summary>
    /// The lower part sits at y = 2 and its anchor is 0.5 above it, so the joint lies at 2.5,
    /// midway between the two parts.
    /// </summary>
    private static (Engine engine, RagdollEnabler ragdoll, RigidBody upper, RigidBody lower, CharacterJoint joint, Collider collider) Body(bool resetVelocity)
    {
        var engine = new Engine();
        var root = engine.Scene.CreateNode("Body");
        var upperNode = engine.Scene.CreateNode("Upper", root);
        upperNode.Position = new Vector3(0, 3, 0);
        var upper = upperNode.AddComponent(new RigidBody { Mode = BodyMode.Dynamic, Mass = 1f });
        var collider = upperNode.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
        var lowerNode = engine.Scene.CreateNode("Lower", root);
        lowerNode.Position = new Vector3(0, 2, 0);
        var lower = lowerNode.AddComponent(new RigidBody { Mode = BodyMode.Dynamic, Mass = 1f });
        lowerNode.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
        var joint = lowerNode.AddComponent(new CharacterJoint { ConnectedBody = upper, Anchor = new Vector3(0, 0.5f, 0) });
        var ragdoll = root.AddComponent(new RagdollEnabler
        {
            resetRigidbodyVelocityWhenRagDollEnabled = resetVelocity,
            Rigidbodies = new[] { upper, lower },
            Joints = new[] { joint },
            Colliders = new Collider[] { collider },
        });
        return (engine, ragdoll, upper, lower, joint, collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ragdoll_mode_turns_physics_on_and_keeps_or_clears_the_velocities(bool reset)
    {
        var (_, ragdoll, upper, lower, joint, collider) = Body(reset);
        // Going to animation first turns the flags off, so the later checks prove that
        // EnableRagdoll turned them on.
        ragdoll.EnableAnimator();
        Assert.False(upper.DetectCollisions);
        Assert.False(lower.UseGravity);
        Assert.False(joint.EnableCollision);
        Assert.False(collider.Enabled);

        // Set after EnableAnimator, so just the switch to ragdoll can affect it before the check.
        upper.Velocity = new Vector3(1, 2, 3);
        ragdoll.EnableRagdoll();
        Assert.True(upper.DetectCollisions && lower.DetectCollisions);
        Assert.True(upper.UseGravity && lower.UseGravity);
        Assert.True(joint.EnableCollision);
        Assert.True(collider.Enabled);
        // No engine step has run, so gravity has not altered the velocity and exact equality
        // holds.
        Assert.Equal(reset ? Vector3.Zero : new Vector3(1, 2, 3), upper.Velocity);
    }
}
