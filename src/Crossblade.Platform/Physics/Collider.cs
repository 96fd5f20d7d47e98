using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A shape that takes part in physics. It belongs to the nearest <see cref="RigidBody"/> on its node
/// or above it; without one it is a static body of its own, which follows its node if code moves it.
/// A collider that is disabled, or whose node is inactive, takes no part in anything.
/// </summary>
/// <remarks>
/// The shape is made from the sizes and the node's lossy scale when the collider enters the world
/// (at the next physics step or query). Changing a size or <see cref="Center"/> rebuilds it; a later
/// change of the node's scale, or moving a collider's child node relative to its RigidBody's node,
/// needs <see cref="Rebuild"/>.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger pushes nothing; it reports what enters and leaves it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Contacts Jitter kept from before the switch would otherwise push for a while longer.
            Body?.Body.ClearContactCache();
        }
    }

    /// <summary>Offset of the shape from the node's origin, in the node's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The RigidBody this collider's shape belongs to; null for a static collider or outside the world.</summary>
    internal RigidBody? AttachedRigidBody => Body?.Owner;

    /// <summary>Makes the shape again from the current sizes and node scale, before the next step or query.</summary>
    internal void Rebuild() => MarkShapeChanged();

    private protected void MarkShapeChanged()
    {
        if (World != null) World.MarkShapeChanged(this);
    }

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Given anew each time the collider enters the world, so a re-enabled collider begins new contacts.</summary>
    internal int PairId { get; set; }

    /// <summary>How it stood in the last contact pass; cleared whenever it enters or leaves the world.</summary>
    internal ContactPassRecord Seen;

    /// <summary>Whether a component on its node or its body's node takes reports, as found by this step's contact pass.</summary>
    internal bool Heard { get; set; }

    /// <summary>What the contact pass last found about listeners on <see cref="HearingNode"/> and its own node, and when.</summary>
    internal bool HearingFound { get; set; }

    internal bool HearingKnown { get; set; }

    internal Scene.Node? HearingNode { get; set; }

    internal int HearingNodeChanges { get; set; }

    internal int HearingOwnNodeChanges { get; set; }

    /// <summary>The shape must be made again before the collider takes part.</summary>
    internal bool ShapeStale { get; set; } = true;

    /// <summary>Where the shape's own frame sits relative to the body's origin.</summary>
    internal Vector3 ShapeOffset { get; set; }

    internal Quaternion ShapeRotation { get; set; } = Quaternion.Identity;

    internal bool Participates => Shape != null && Body != null && Body.DetectCollisions;

    /// <summary>The kind of body a collider without a RigidBody gets.</summary>
    internal virtual BodyMode OwnBodyMode => BodyMode.Static;

    /// <summary>The shape in the node's frame (offset by <see cref="Center"/> by the caller), sized by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Draws the shape as made, its own frame at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    internal abstract void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color);

    protected internal sealed override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    protected internal sealed override void OnDestroy() => World?.Unregister(this);

    /// <summary>A size that a shape can be made from: finite and not below a millimetre-scale floor.</summary>
    private protected static float Positive(float value) =>
        float.IsFinite(value) ? MathF.Max(MathF.Abs(value), MinimumSize) : MinimumSize;

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Degenerate shapes break the narrow phase; nothing in the game is smaller than this.</summary>
    private protected const float MinimumSize = 1e-3f;
}
