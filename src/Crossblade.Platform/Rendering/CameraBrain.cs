using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Chooses the live virtual camera (enabled, highest priority; the later-enabled one wins a tie) and
/// copies its pose and field of view onto the main camera, once per frame after the late updates,
/// and with them its motion, moved on by the frame's real time, as the main camera's view offset.
/// </summary>
public sealed class CameraBrain : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<Camera> _scratch = new();

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public VirtualCamera? Live { get; private set; }

    public static CameraBrain For(Engine engine)
    {
        var brain = engine.GetSystem<CameraBrain>();
        if (brain == null)
        {
            brain = new CameraBrain();
            engine.AddSystem(brain);
        }
        return brain;
    }

    internal void Register(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    public void Run(Engine engine)
    {
        VirtualCamera? live = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            c.UpdatePose();
            c.Motion.Advance(engine.Clock.UnscaledDeltaTime);
            if (live == null || c.Priority >= live.Priority) live = c;
        }
        Live = live;
        if (live == null) return;
        var main = FindMain(engine);
        if (main == null) return;
        main.Node.SetPositionAndRotation(live.Node.Position, live.Node.Rotation);
        main.FieldOfView = live.FieldOfView;
        main.ViewOffset = live.Motion.Offset;
        main.ViewTurn = live.Motion.Turn;
        main.ViewFieldOfViewChange = live.Motion.FieldOfViewChange;
    }

    /// <summary>The first enabled main camera of the scene.</summary>
    public Camera? FindMain(Engine engine)
    {
        if (_main.IsPresent() && _main!.IsActiveAndEnabled) return _main;
        _scratch.Clear();
        engine.Scene.FindAll(_scratch);
        _main = null;
        foreach (var c in _scratch)
            if (c.IsMain && c.IsActiveAndEnabled) { _main = c; break; }
        _scratch.Clear();
        return _main;
    }

    private Camera? _main;

    public void OnSceneUnloaded()
    {
        _cameras.Clear();
        _main = null;
        Live = null;
    }
}
