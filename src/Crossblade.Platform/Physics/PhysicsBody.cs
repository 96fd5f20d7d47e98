using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders whose shapes hang on it: either the body of a
/// <see cref="RigidBody"/> component (every collider on its node and below it that has no nearer
/// RigidBody), or a body of its own for a collider without one.
/// </summary>
/// <remarks>
/// The Jitter body's origin is the centre of mass of its shapes, so that the solver rotates the
/// body about the right point; <see cref="LocalOrigin"/> is where that lies in the node's frame
/// (world-sized offset, node rotation). The node's pose is therefore body pose minus that offset.
/// </remarks>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, Jitter2.Dynamics.RigidBody body, RigidBody? owner, Node node, BodyMode mode)
    {
        Id = id;
        Body = body;
        Owner = owner;
        Node = node;
        Mode = mode;
        body.Tag = this;
    }

    /// <summary>Unique within the world; used for pairs of bodies a joint keeps apart.</summary>
    public int Id { get; }

    public Jitter2.Dynamics.RigidBody Body { get; }

    /// <summary>The component this body belongs to; null for a collider's own body.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The node whose pose the body follows or drives.</summary>
    public Node Node { get; }

    public List<Collider> Colliders { get; } = new();

    public BodyMode Mode { get; set; }

    public bool DetectCollisions { get; set; } = true;

    public Vector3 LocalOrigin { get; set; }

    /// <summary>The shapes must be made again (a collider came or went, a size or scale changed).</summary>
    public bool ShapesDirty { get; set; } = true;

    /// <summary>The next step places the body at its node's pose directly instead of moving it there.</summary>
    public bool NeedsPose { get; set; } = true;

    /// <summary>Number of ancestors of <see cref="Node"/>: parents write their pose before their children.</summary>
    public int Depth { get; set; }

    /// <summary>The node pose a static body was last placed at.</summary>
    public Vector3 LastNodePosition { get; set; }

    public Quaternion LastNodeRotation { get; set; } = Quaternion.Identity;

    public Vector3 NodePositionFor(Vector3 bodyPosition, Quaternion rotation) =>
        bodyPosition - Vector3.Transform(LocalOrigin, rotation);

    public Vector3 BodyPositionFor(Vector3 nodePosition, Quaternion rotation) =>
        nodePosition + Vector3.Transform(LocalOrigin, rotation);
}
