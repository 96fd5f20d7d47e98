namespace Crossblade.Platform.Physics;

/// <summary>
/// Implemented by a component that wants to know when a collider on its node (or a collider of the
/// <see cref="RigidBody"/> on its node) starts touching another collider. Called after the physics
/// step, once per touch, never from inside the simulation: the handler may destroy nodes, switch
/// colliders off or change bodies.
/// </summary>
public interface IContactBeginHandler
{
    void OnContactBegin(ContactReport report);
}
