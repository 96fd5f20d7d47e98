/*
 * Holds one body's animator and its physics parts, and flips them in opposite directions, so that
 * either the animation or the simulation drives the bones.
 */
using Crossblade.Platform.Animation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>Switches a body between animation-driven and physics-driven (ragdoll).</summary>
public sealed class RagdollEnabler : Component
{
    /// <summary>
    /// The enemy sets this anew at each spawn, since its body model is replaced; when null, only
    /// the physics parts switch.
    /// </summary>
    public Animator? Animator;
    public Node? RagdollRoot;
    public bool StartRagdollAtAwake;
    public bool resetRigidbodyVelocityWhenRagDollEnabled;
    public RigidBody[] Rigidbodies = Array.Empty<RigidBody>();
    public CharacterJoint[] Joints = Array.Empty<CharacterJoint>();
    public Collider[] Colliders = Array.Empty<Collider>();

    public void Init()
    {
    }

    public void EnableRagdoll()
    {
        // Stopped first, so the animation no longer poses bones that the bodies are about to move.
        if (Animator != null) Animator.Enabled = false;
        foreach (var joint in Joints) joint.EnableCollision = true;
        foreach (var collider in Colliders) collider.Enabled = true;
        foreach (var body in Rigidbodies)
        {
            if (resetRigidbodyVelocityWhenRagDollEnabled) body.Velocity = System.Numerics.Vector3.Zero;
            body.DetectCollisions = true;
            body.UseGravity = true;
        }
    }

    /// <summary>
    /// Mirrors EnableRagdoll, but leaves body velocities as they are.
    /// </summary>
    public void EnableAnimator()
    {
        if (Animator != null) Animator.Enabled = true;
        foreach (var joint in Joints) joint.EnableCollision = false;
        foreach (var collider in Colliders) collider.Enabled = false;
        foreach (var body in Rigidbodies)
        {
            body.DetectCollisions = false;
            body.UseGravity = false;
        }
    }
}
