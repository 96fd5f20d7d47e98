namespace Crossblade.Platform.Rendering;

/// <summary>
/// Skins every visible, active <see cref="SkinnedMeshRenderer"/> once per frame, after the late
/// updates, so the pose drawn is the one animation and IK left (the animation system runs earlier,
/// after the updates). Renderers join when they are enabled and leave when they are disabled.
/// </summary>
public sealed class SkinningSystem : IFrameSystem
{
    private readonly List<SkinnedMeshRenderer> _renderers = new();

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The renderers that take part.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> Renderers => _renderers;

    /// <summary>The engine's skinning system, added on first use.</summary>
    public static SkinningSystem For(Engine engine)
    {
        var system = engine.GetSystem<SkinningSystem>();
        if (system == null)
        {
            system = new SkinningSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    internal void Register(SkinnedMeshRenderer renderer)
    {
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

    internal void Unregister(SkinnedMeshRenderer renderer) => _renderers.Remove(renderer);

    public void Run(Engine engine)
    {
        long frame = engine.FrameCount;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Visible && r.IsActiveAndEnabled && r.SharedMesh != null) r.UpdatePose(frame);
        }
    }

    /// <summary>Drops what the unloaded scene destroyed; bodies kept across the reload stay skinned.</summary>
    public void OnSceneUnloaded() => _renderers.RemoveAll(static r => !r.IsAlive || !r.IsInScene);
}
