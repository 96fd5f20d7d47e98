using System.Numerics;
using Crossblade.Platform.Scene;
using Jitter2.Dynamics.Constraints;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A ball-and-socket joint between the <see cref="RigidBody"/> on this node and
/// <see cref="ConnectedBody"/>, as between the bones of a ragdoll, with an optional cone that
/// limits how far the connected body swings away from <see cref="Axis"/>.
/// </summary>
/// <remarks>
/// The joint holds while both bodies are in the world and at least one of them is dynamic; it is
/// made from the bodies' poses at the moment that becomes true, so a ragdoll switched from
/// kinematic to dynamic keeps the pose it had. <see cref="EnableCollision"/> decides whether the two
/// bodies touch each other (contacts and reports), whatever their modes.
/// </remarks>
public sealed class CharacterJoint : Component
{
    private RigidBody? _connectedBody;
    private bool _enableCollision;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit;

    /// <summary>The other body; absent means the joint does nothing.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            MarkChanged();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other. Off by default, as neighbouring bones overlap.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            MarkChanged();
        }
    }

    /// <summary>The pivot, in this node's local units.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkChanged();
        }
    }

    /// <summary>The direction in this node's local space that the swing limit is measured from.</summary>
    internal Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkChanged();
        }
    }

    /// <summary>Largest swing away from <see cref="Axis"/> in degrees; zero or less means no limit.</summary>
    internal float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            MarkChanged();
        }
    }

    /// <summary>True while the joint holds the two bodies together.</summary>
    internal bool IsHolding => Socket != null && Socket.IsValid;

    internal PhysicsWorld? World { get; set; }

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal PhysicsBody? Body1 { get; set; }

    internal PhysicsBody? Body2 { get; set; }

    /// <summary>The joint must be made again from the current poses and settings.</summary>
    internal bool Stale { get; set; } = true;

    private void MarkChanged()
    {
        Stale = true;
        World?.OnJointChanged(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}
