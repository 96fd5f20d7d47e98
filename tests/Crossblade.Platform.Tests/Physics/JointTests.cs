/*
 * Checks joints between two bodies: that they hold, let go, and decide whether the joined pair
 * collides. Each test places the bodies in their joined pose, adds a CharacterJoint to one with
 * the other as ConnectedBody, runs the engine and reads positions, contacts or IsHolding. Most of
 * the setups depend on exact starting offsets, so moving a body means working out its anchor
 * again.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class JointTests
{
    [Fact]
    public void JointHoldsADynamicBodyToItsAnchor()
    {
        var engine = PhysicsScene.Create();
        var hook = engine.Box("Hook", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), BodyMode.Kinematic);
        var weight = engine.Box("Weight", new Vector3(0.5f, 4, 0), new Vector3(0.3f, 0.3f, 0.3f), BodyMode.Dynamic);
        // The anchor is relative to the weight: (0.5, 4, 0) plus (-0.5, 1, 0) gives (0, 5, 0), the
        // hook's centre.
        var joint = weight.Node.AddComponent(new CharacterJoint
        {
            ConnectedBody = hook.Node.GetComponent<RigidBody>(),
            Anchor = new Vector3(-0.5f, 1, 0),
        });

        engine.Run(180);

        Assert.True(joint.IsHolding);
        // It swings below the hook on a rope of its first length instead of falling.
        float length = Vector3.Distance(hook.Node.Position, weight.Node.Position);
        // The starting distance is the root of 0.5² + 1², about 1.118; the range allows 0.04 m
        // either way.
        Assert.InRange(length, 1.08f, 1.16f);
        Assert.True(weight.Node.Position.Y < 5f);

        // Disabling the connected body must release the joint, after which the weight falls
        // freely.
        hook.Node.GetComponent<RigidBody>()!.Enabled = false;
        engine.Run(60);
        Assert.False(joint.IsHolding);
        Assert.True(weight.Node.Position.Y < 1f, $"y {weight.Node.Position.Y}");
    }

    /// <summary>
    /// The unit boxes sit 0.8 m apart in height, so they overlap by 0.2 m throughout, and both are
    /// kinematic, so nothing separates them. Only the setting can change the count.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void EnableCollisionDecidesWhetherTheJoinedBodiesTouch(bool enableCollision, int reports)
    {
        var engine = PhysicsScene.Create();
        var upper = engine.Box("Upper", new Vector3(0, 1, 0), Vector3.One, BodyMode.Kinematic);
        var lower = engine.Box("Lower", new Vector3(0, 0.2f, 0), Vector3.One, BodyMode.Kinematic);
        var joint = lower.Node.AddComponent(new CharacterJoint
        {
            ConnectedBody = upper.Node.GetComponent<RigidBody>(),
            EnableCollision = enableCollision,
        });
        var log = lower.Record();

        engine.Run(10);
        Assert.Equal(reports, log.Contacts.Count);

        joint.EnableCollision = !enableCollision;
        engine.Run(10);
        // Both cases end at one: switching collision on begins the touch that was held back, while
        // switching it off adds nothing to the report already kept.
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void JoinedRagdollBonesDoNotPushEachOtherApart()
    {
        var engine = PhysicsScene.Create();
        var torso = engine.Box("Torso", new Vector3(0, 3, 0), new Vector3(0.6f, 1f, 0.3f), BodyMode.Kinematic);
        var arm = engine.Box("Arm", new Vector3(0.45f, 3, 0), new Vector3(0.4f, 0.2f, 0.2f), BodyMode.Kinematic);
        // The anchor lies at x = 0.45 - 0.15 = 0.3, on the torso's side face. The arm reaches in
        // to 0.25, so the two overlap by 0.05 m.
        arm.Node.AddComponent(new CharacterJoint { ConnectedBody = torso.Node.GetComponent<RigidBody>(), Anchor = new Vector3(-0.15f, 0, 0) });
        engine.Run(5);

        // The ragdoll switch: every bone becomes dynamic in the same frame.
        torso.Node.GetComponent<RigidBody>()!.IsKinematic = false;
        arm.Node.GetComponent<RigidBody>()!.IsKinematic = false;
        // With gravity off, a shift of either bone can only come from the joint or from contact
        // between them.
        torso.Node.GetComponent<RigidBody>()!.UseGravity = false;
        arm.Node.GetComponent<RigidBody>()!.UseGravity = false;
        engine.Run(60);

        Assert.True(Vector3.Distance(new Vector3(0.45f, 3, 0), arm.Node.Position) < 0.05f, $"arm at {arm.Node.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), torso.Node.Position) < 0.05f, $"torso at {torso.Node.Position}");
    }
}
