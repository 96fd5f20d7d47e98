namespace Crossblade.Platform;

/// <summary>A facility that takes part in every frame (physics, camera selection, blade trails).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Run(Engine engine);

    /// <summary>Forget everything that belonged to the scene that was just unloaded.</summary>
    void OnSceneUnloaded();
}
