namespace Crossblade.Platform.Physics;

/// <summary>How a <see cref="RigidBody"/> takes part in the simulation.</summary>
public enum BodyMode
{
    /// <summary>Never moves by itself; follows its node if code moves the node (a teleport, no push).</summary>
    Static,

    /// <summary>Follows its node's pose every physics step and pushes dynamic bodies out of its way.</summary>
    Kinematic,

    /// <summary>Moved by gravity, impulses and contacts; writes its pose back to its node.</summary>
    Dynamic,
}
