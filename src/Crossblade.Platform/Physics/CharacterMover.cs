using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Physics;

/// <summary>
/// An upright capsule that code walks through the level with <see cref="Move"/>: it slides along
/// walls and stands on ground instead of passing through them. It blocks on static and kinematic
/// colliders that are not triggers and not on its own node, its descendants or its ancestors;
/// dynamic bodies do not stop it.
/// </summary>
/// <remarks>
/// The mover is itself a collider: between moves it is a kinematic capsule in the world that
/// follows its node, so triggers (gates, the finish) report it and the components on its node get
/// <see cref="ITriggerEnterHandler.OnTriggerEnter"/>. <see cref="Move"/> treats the capsule as upright
/// (with <see cref="Collider.Center"/> turned by the node's rotation), so turn a mover's node about
/// y only, as a walking character turns. Sizes are scaled by the node's lossy scale as for
/// <see cref="CapsuleCollider"/>; moves read the scale each time, the world capsule on
/// <see cref="Collider.Rebuild"/>.
/// </remarks>
public sealed class CharacterMover : CapsuleShapedCollider
{
    private float _skinWidth = 0.02f;

    /// <summary>
    /// The gap (metres) the mover keeps between its capsule and what blocks it, so that the next
    /// move starts clear of the surface instead of inside it.
    /// </summary>
    internal float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Math.Max(0f, value);
    }

    /// <summary>Whether the last <see cref="Move"/> ended standing on something.</summary>
    internal bool IsGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    internal CollisionFlags LastFlags { get; private set; }

    /// <summary>
    /// Moves the node by <paramref name="displacement"/> (world metres), stopping at and sliding
    /// along what blocks it; never ends inside a blocking collider. Returns where it touched and
    /// updates <see cref="IsGrounded"/>. A mover that is not in the world (disabled, inactive node)
    /// does not move and returns <see cref="CollisionFlags.None"/>.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (World == null) return CollisionFlags.None;
        var flags = World.MoveCharacter(this, displacement);
        LastFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    internal override BodyMode OwnBodyMode => BodyMode.Kinematic;

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Capsule(draw, position, rotation, BuiltRadius, BuiltHalfLength, color);
}
