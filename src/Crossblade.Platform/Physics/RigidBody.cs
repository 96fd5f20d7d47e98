using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>
/// Makes its node, and the colliders on it and below it (down to the next RigidBody), one body of
/// the physics world. A dynamic body is moved by the simulation and writes its pose to its node after
/// every physics step; a kinematic body follows its node's pose every step; a static one stays put
/// (or jumps with its node). Switching <see cref="Mode"/> at run time takes effect at once.
/// </summary>
/// <remarks>
/// Values set while the component is not in the world (disabled, or on a template) are kept and
/// applied when it enters it. Velocities are in metres and radians per second, in world space.
/// </remarks>
public sealed class RigidBody : Component
{
    private BodyMode _mode = BodyMode.Dynamic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public BodyMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            World?.OnModeChanged(this);
        }
    }

    /// <summary>True when <see cref="Mode"/> is kinematic; setting it false makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => _mode == BodyMode.Kinematic;
        set => Mode = value ? BodyMode.Kinematic : BodyMode.Dynamic;
    }

    /// <summary>Mass in kilograms, spread over the shapes by their volume; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            if (Physics != null && _mode == BodyMode.Dynamic) Physics.Body.SetMassInertia(value);
        }
    }

    /// <summary>Whether the world's gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Physics != null) Physics.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Off: the body's colliders touch nothing, trigger nothing and are not hit by queries.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Physics == null) return;
            Physics.DetectCollisions = value;
            Physics.Body.ClearContactCache();
        }
    }

    /// <summary>
    /// Linear velocity. For a kinematic body this is the velocity it follows its node with, and a
    /// value set here lasts only until the next step; a static body has none.
    /// </summary>
    public Vector3 Velocity
    {
        get => Physics != null ? Physics.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            World?.Sync();
            if (Physics != null && Physics.Mode != BodyMode.Static) Physics.Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity (radians per second about each world axis); see <see cref="Velocity"/>.</summary>
    internal Vector3 AngularVelocity
    {
        get => Physics != null ? Physics.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            World?.Sync();
            if (Physics != null && Physics.Mode != BodyMode.Static) Physics.Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>Where the body puts its node: the node's world position as the simulation sees it.</summary>
    internal Vector3 Position
    {
        get
        {
            if (Physics == null) return Node.Position;
            var rotation = Physics.Body.Orientation.ToNumerics();
            return Physics.NodePositionFor(Physics.Body.Position.ToNumerics(), rotation);
        }
    }

    /// <summary>The node's world rotation as the simulation sees it.</summary>
    internal Quaternion Rotation => Physics != null ? Physics.Body.Orientation.ToNumerics() : Node.Rotation;

    /// <summary>
    /// Changes the velocity of a dynamic body by <paramref name="impulse"/> / mass (newton seconds,
    /// world space), waking it. No effect on other modes or outside the world.
    /// </summary>
    public void AddImpulse(Vector3 impulse)
    {
        World?.Sync();
        if (Physics == null || Physics.Mode != BodyMode.Dynamic) return;
        Physics.Body.ApplyImpulse(impulse.ToJitter());
    }

    /// <summary>As <see cref="AddImpulse(Vector3)"/>, applied at a world point, so it also spins the body.</summary>
    internal void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        World?.Sync();
        if (Physics == null || Physics.Mode != BodyMode.Dynamic) return;
        Physics.Body.ApplyImpulse(impulse.ToJitter(), worldPoint.ToJitter());
    }

    /// <summary>
    /// Teleports the body and its node to a world pose, with no sweep and no push: a kinematic body
    /// does not turn the jump into a velocity. Velocities are kept.
    /// </summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Node.SetPositionAndRotation(position, rotation);
        World?.Sync();
        if (Physics != null) World!.PlaceAtNode(Physics);
    }

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Physics { get; set; }

    /// <summary>The values kept while outside the world, applied when the Jitter body is made.</summary>
    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}
