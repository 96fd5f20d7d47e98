using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// The on-screen indicator system: interface elements anchored to scene objects (the status panels
/// over enemies). Elements register when enabled; while the system is on, each registered element
/// gets its indicator built (once) on the system's own canvas, and every frame the indicator is
/// placed at its anchor's point on the main camera's screen. An anchor behind the camera, an element
/// that is disabled or parked, a system switched off or a hidden canvas draws nothing. One per engine.
/// </summary>
public sealed class OnScreenIndicators : IFrameSystem
{
    /// <summary>The canvas order of the indicators: beneath the player's HUD and the popups.</summary>
    internal const int CanvasSortOrder = -10;

    private readonly List<OnScreenIndicatorElement> _elements = new();
    private Engine? _engine;
    private Canvas? _canvas;
    private Camera? _camera;
    private bool _canvasVisible = true;

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>Switched on: indicators are built, placed and drawn.</summary>
    public bool IsOn { get; private set; }

    /// <summary>The canvas that holds the indicators is shown.</summary>
    public bool IsCanvasVisible => _canvasVisible;

    /// <summary>
    /// A band at the top of the screen, in canvas units, that indicators stay below: the indicator
    /// of an anchor seen higher up (a far enemy near the horizon) waits at the band's lower edge,
    /// level with nothing but still over its anchor across, so it never covers what is shown there.
    /// </summary>
    public float TopInset { get; set; }

    /// <summary>The registered elements, in the order they registered.</summary>
    internal IReadOnlyList<OnScreenIndicatorElement> Elements => _elements;

    /// <summary>The camera whose screen the indicators follow; the scene's main camera (as the camera brain finds it) when not set.</summary>
    public Camera? Camera
    {
        get => _camera.IsPresent() ? _camera : _engine != null ? CameraBrain.For(_engine).FindMain(_engine) : null;
        set => _camera = value;
    }

    /// <summary>The system of an engine, made on first use.</summary>
    public static OnScreenIndicators For(Engine engine)
    {
        var system = engine.GetSystem<OnScreenIndicators>();
        if (system != null) return system;
        system = new OnScreenIndicators { _engine = engine };
        engine.AddSystem(system);
        return system;
    }

    public void SwitchOn() => IsOn = true;

    internal void SwitchOff() => IsOn = false;

    public void ShowCanvas()
    {
        _canvasVisible = true;
        if (_canvas.IsPresent()) _canvas!.Visible = true;
    }

    public void HideCanvas()
    {
        _canvasVisible = false;
        if (_canvas.IsPresent()) _canvas!.Visible = false;
    }

    /// <summary>Adds an element (once); it is built on the next frame the system is on.</summary>
    internal void Register(OnScreenIndicatorElement element)
    {
        if (!_elements.Contains(element)) _elements.Add(element);
    }

    /// <summary>Empties the list of registered elements; their indicators go with them. Elements enabled later register again.</summary>
    public void ClearElements()
    {
        foreach (var e in _elements) DropIndicator(e);
        _elements.Clear();
    }

    internal void Forget(OnScreenIndicatorElement element)
    {
        if (_elements.Remove(element)) DropIndicator(element);
    }

    public void Run(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (!element.IsAlive) continue;
            if (IsOn && !element.Indicator.IsPresent() && element.IndicatorTemplate != null && element.IsActiveAndEnabled) Build(element);
            Place(element);
        }
    }

    public void OnSceneUnloaded()
    {
        _elements.RemoveAll(static e => !e.IsAlive || !e.IsInScene);
        _canvas = null;
        _camera = null;
    }

    private void Build(OnScreenIndicatorElement element)
    {
        var canvas = EnsureCanvas();
        // A holder of the system's own: its rectangle follows the anchor and its group shows or
        // hides the indicator, leaving the template's own groups (a panel's fade) to the game.
        var holder = _engine!.Scene.CreateNode("Indicator", canvas.Node);
        holder.AddComponent(UIRect.Sized(Vector2.Zero, Vector2.Zero));
        holder.AddComponent(new UIGroup { Alpha = 0f });
        var built = _engine.Scene.Instantiate(element.IndicatorTemplate!);
        built.SetParent(holder, keepWorldPose: false);
        element.Indicator = holder;
        element.Ready?.Invoke(element);
    }

    private void Place(OnScreenIndicatorElement element)
    {
        var holder = element.Indicator;
        if (!holder.IsPresent()) return;
        var visibility = holder!.GetComponent<UIGroup>()!;
        var camera = Camera;
        var anchor = element.Anchor.IsPresent() ? element.Anchor! : element.Node;
        bool shown = IsOn && element.IsActiveAndEnabled && camera != null;
        if (shown)
        {
            var screen = _engine!.Screen;
            var p = CameraProjection.WorldToScreenPoint(camera!, screen, anchor.Position);
            // Behind the camera, or nearer than its near plane: nothing to draw.
            shown = p.Z > camera!.NearClip;
            // The holder is anchored at the screen's lower-left corner: its position is the anchor's point in canvas units.
            if (shown)
            {
                float scale = EnsureCanvas().ScaleFor(screen);
                float x = p.X / scale, y = MathF.Min(p.Y / scale, screen.Height / scale - TopInset);
                holder.LocalPosition = new Vector3(x, y, 0f);
            }
        }
        visibility.Alpha = shown ? 1f : 0f;
    }

    private Canvas EnsureCanvas()
    {
        if (_canvas.IsPresent()) return _canvas!;
        var node = _engine!.Scene.CreateNode("OnScreenIndicators");
        _canvas = node.AddComponent(new Canvas { SortOrder = CanvasSortOrder, Visible = _canvasVisible });
        return _canvas;
    }

    private void DropIndicator(OnScreenIndicatorElement element)
    {
        if (element.Indicator.IsPresent() && _engine != null) _engine.Scene.Destroy(element.Indicator);
        element.Indicator = null;
    }
}
