namespace Crossblade.Platform.Physics;

/// <summary>
/// Implemented by a component that wants to know when an overlap with a trigger ends (the first
/// physics step in which the two no longer overlap). A collider that is switched off or destroyed
/// while inside a trigger leaves without this call.
/// </summary>
internal interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
