using System.Numerics;
using Crossblade.Platform.Rendering;
using Jitter2.Collision.Shapes;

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
public sealed class CharacterMover : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _skinWidth = 0.02f;
    private float _builtRadius = 0.5f;
    private float _builtHalfLength = 0.5f;

    /// <summary>Radius in the node's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full height, caps included, in the node's local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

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

    /// <summary>The capsule's size in world units for the node's current scale.</summary>
    internal (float radius, float halfLength) WorldSize(Vector3 scale)
    {
        float radius = Positive(_radius * MaxAbs(scale.X, scale.Z));
        float height = Positive(_height * scale.Y);
        return (radius, MathF.Max(0f, height * 0.5f - radius));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        (_builtRadius, _builtHalfLength) = WorldSize(scale);
        return new CapsuleShape(_builtRadius, 2f * _builtHalfLength);
    }

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Capsule(draw, position, rotation, _builtRadius, _builtHalfLength, color);
}
