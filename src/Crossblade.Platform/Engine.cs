using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Display;
using Crossblade.Platform.Haptics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Storage;
using Crossblade.Platform.Timing;
using Crossblade.Platform.Tweening;

namespace Crossblade.Platform;

/// <summary>
/// One running game: its scene, clock, random source, timed sequences, tweens, resources, log,
/// preferences, haptics and pointer input, and the frame that ties them together. Nothing here
/// needs a window: a test builds an engine, steps it at a fixed frame time and looks at the scene.
/// </summary>
/// <remarks>
/// One frame, in order: input dispatch; start steps of components created since the last frame;
/// updates; timed-sequence resume; tweens and delayed calls; navigation agents; late updates
/// and cameras;
/// physics; end-of-frame sequences, destruction of dead nodes and a requested scene reload.
/// </remarks>
public sealed class Engine
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IFrameSystem> _addedWhileRunning = new();
    private bool _runningSystems;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new Clock();
        Random = new GameRandom(options.Seed);
        Log = options.Log ?? new DebugLog();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Screen = options.Screen ?? new ScreenInfo();
        Haptics = new HapticFacility();
        Display = new DisplaySettings();
        Sequences = new SequenceRunner(Clock);
        Tweens = new TweenRunner(Clock);
        Resources = new Resources();
        Pointer = new PointerRouter();
        Scene = new SceneTree(this);
        Current = this;
    }

    /// <summary>
    /// The engine whose frame is running (or that was made last). The game's process-wide entry
    /// points (a static <c>PlaySound</c>, a pool registry made on demand) reach their scene through it.
    /// </summary>
    public static Engine? Current { get; private set; }

    public Clock Clock { get; }

    public GameRandom Random { get; }

    public DebugLog Log { get; }

    public IPreferenceStore Preferences { get; }

    public ScreenInfo Screen { get; }

    public HapticFacility Haptics { get; }

    /// <summary>The frame cap and full screen the window is asked for.</summary>
    public DisplaySettings Display { get; }

    public SequenceRunner Sequences { get; }

    public TweenRunner Tweens { get; }

    public Resources Resources { get; }

    public PointerRouter Pointer { get; }

    public SceneTree Scene { get; }

    /// <summary>Facilities made on first use, one per type.</summary>
    public EngineServices Services { get; } = new();

    /// <summary>Builds the game scene; called by <see cref="LoadScene"/> and after every reload.</summary>
    public Action<Engine>? SceneBuilder { get; set; }

    /// <summary>Raised after a reload has destroyed the old scene and before the new one is built.</summary>
    public event Action? SceneUnloaded;

    /// <summary>Frames stepped so far.</summary>
    internal long FrameCount => Clock.FrameCount;

    /// <summary>Adds a facility that takes part in the frame (physics, cameras, trails).</summary>
    internal void AddSystem(IFrameSystem system)
    {
        // A facility made while the facilities run (an effect spawned from a contact report) joins
        // when that run ends, so that no facility runs twice in one frame.
        if (_runningSystems)
        {
            _addedWhileRunning.Add(system);
            return;
        }
        InsertSystem(system);
    }

    private void InsertSystem(IFrameSystem system)
    {
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Phase > system.Phase) at--;
        _systems.Insert(at, system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        foreach (var s in _addedWhileRunning) if (s is T t) return t;
        return null;
    }

    /// <summary>Makes this the current engine (tests that keep several engines switch between them).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Builds the game scene for the first run.</summary>
    public void LoadScene()
    {
        Current = this;
        Scene.Load(SceneBuilder);
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds of real time.</summary>
    public void Step(float frameTime)
    {
        Current = this;
        Clock.Advance(frameTime);
        Pointer.Dispatch();
        Scene.RunStarts();
        RunSystems(FramePhase.BeforeUpdate);
        Scene.RunUpdates();
        Sequences.ResumeFrame();
        Tweens.Advance();
        RunSystems(FramePhase.AfterUpdate);
        Scene.RunLateUpdates();
        RunSystems(FramePhase.AfterLateUpdate);
        RunSystems(FramePhase.Physics);
        Sequences.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        Scene.RunEndOfFrameDestroys();
        Scene.RunReloadIfRequested(SceneBuilder);
    }

    private void RunSystems(FramePhase phase)
    {
        _runningSystems = true;
        try
        {
            for (int i = 0; i < _systems.Count; i++)
                if (_systems[i].Phase == phase) _systems[i].Run(this);
        }
        finally
        {
            _runningSystems = false;
        }
        if (_addedWhileRunning.Count > 0)
        {
            foreach (var s in _addedWhileRunning) InsertSystem(s);
            _addedWhileRunning.Clear();
        }
    }

    internal void OnSceneUnloaded()
    {
        Tweens.Clear();
        foreach (var s in _systems) s.OnSceneUnloaded();
        SceneUnloaded?.Invoke();
    }
}
