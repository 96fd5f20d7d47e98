namespace Crossblade.Platform.Physics;

/// <summary>
/// Implemented by a component that wants to know when a trigger on its node is entered, or when a
/// collider on its node enters a trigger. Called after the physics step in which the two first
/// overlap; entering again after leaving calls it again.
/// </summary>
public interface ITriggerEnterHandler
{
    /// <param name="other">The collider on the other side of the overlap (the trigger, or what entered it).</param>
    void OnTriggerEnter(Collider other);
}
