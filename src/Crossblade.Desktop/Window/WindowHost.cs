using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Display;
using Crossblade.Platform.Input;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlKey = Raylib_cs.KeyboardKey;
using RlLogLevel = Raylib_cs.TraceLogLevel;
using RlMouseButton = Raylib_cs.MouseButton;
using RlRectangle = Raylib_cs.Rectangle;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The game's desktop window. Each frame the caller runs <see cref="BeginFrame"/> (input, screen size,
/// frame time), steps the engine, then runs <see cref="Draw"/>, which draws the engine's scene lit and
/// colour-graded, with its interface over it. Pointer presses, drags and releases of the left mouse
/// button (and touch points where the platform reports them) reach <see cref="Engine.Pointer"/> in
/// game screen points, origin at the bottom-left; a click pressed and released between two frames
/// arrives as a press and a release in one frame (<see cref="GlfwInputHook"/>). Of several touch
/// points only the first finger steers (<see cref="FirstFingerTouch"/>); the first gamepad's right
/// stick steers as a finger does (<see cref="GamepadPointer"/>); the keyboard and the pad move and
/// press a focus among a popup's buttons (<see cref="InterfaceControls"/>). The engine's haptics
/// play on a connected gamepad and as a small shake of the picture. raylib allows one window per
/// process, so only one host may be open at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The longest frame time handed to the game, in seconds; a stall is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    private const int FallbackRefreshRate = 60;
    private const int Pad = 0;

    // The focus ring: the popups' ink, a little outside the button it goes round.
    private static readonly RlColor FocusRingColor = new(31, 26, 41, 255);
    private const float FocusRingGap = 8f;
    private const float FocusRingThickness = 5f;

    private static bool s_open;

    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer;
    private readonly SceneTarget _target;
    // What suits the renderer when edges are smoothed, and whether the settings want them smoothed.
    private readonly SceneSmoothing _smoothingChoice;
    private bool _smoothEdges;
    private readonly ColorGradingPass _grading;
    private readonly UIRenderer _interface;
    private readonly ControllerSeam _controllers = new();
    private readonly GamepadRumble _rumble = new();
    private readonly ScreenShake _shake = new();
    private readonly DebugOverlay _debug = new();
    private int _targetFps;
    private int _frameCap;
    private readonly int _displayRate = FallbackRefreshRate;
    private readonly Action _followDisplay;
    private readonly string _rendererName;
    private Engine? _engine;
    private long _frame;
    private double _lastBeginTime = -1;
    private bool _drawnSinceBeginFrame;
    private bool _hasFrame;
    private bool _screenshotSaved;
    private bool _minimised;
    private bool _cursorHidden;
    private readonly FocusWatch _focus = new();
    private readonly FullScreenToggle _fullScreen = new();
    private float _shownSaturation;
    private Color _shownVignette;
    private Vector2 _shownOffset;
    private (int monitor, int width, int height) _measuredScreen = (-1, 0, 0);
    private bool _disposed;
    private Task<Crossblade.Platform.Rendering.Picture[]>? _iconPainting;
    private bool _iconGiven;

    /// <summary>
    /// Opens the window: resizable, drawing at its frame cap, where it was last (moved onto a monitor) and in full screen if asked, the scene 4x multisampled
    /// on a graphics card that allows it and edge-filtered on a software rasterizer (<see cref="SceneSmoothingChoice"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">A window is already open, none could be opened (no display), or the interface font is missing or unreadable.</exception>
    public WindowHost(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("A game window is already open; raylib allows one per process.");
        _options = options;
        _followDisplay = FollowDisplay;
        Raylib.SetTraceLogLevel(RlLogLevel.Warning);
        // No multisampling on the window itself: it only receives a 1:1 copy of the scene, which is
        // smoothed where it is drawn (SceneTarget). On a software renderer it would cost 2 ms a frame for nothing.
        // Always run: minimised, the window goes on with its frames (the game held still) rather
        // than stopping inside raylib's input poll, where it would not even hear a request to stop.
        // Unfocused: raylib counts the window as focused only once it really is, which is where
        // following the focus starts (see FocusWatch); the focus is still asked for just below.
        var flags = RlConfigFlags.ResizableWindow | RlConfigFlags.AlwaysRunWindow | RlConfigFlags.UnfocusedWindow;
        if (options.FrameCap == FrameCap.Vsync) flags |= RlConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // The knock says quickly that nothing serves the display; GLFW's own start then proves the
        // display can be opened, for a server may stop (or a socket be no X server) in between.
        if (!DisplayCheck.CanOpen(display)) throw CannotOpen(display, "nothing answers on that display");
        if (RaylibGlfw.TryStart() == false) throw CannotOpen(display, "the display answered but would not let the window layer in");
        RaylibLog.Install();
        RaylibLog.OpeningOn(display);
        Raylib.InitWindow(Math.Max(options.Width, 1), Math.Max(options.Height, 1), options.Title);
        RaylibLog.Opened();
        if (!Raylib.IsWindowReady()) throw CannotOpen(display, "no OpenGL window could be made there");
        s_open = true;
        options.WindowOpened?.Invoke();
        try
        {
            Raylib.SetWindowFocused();
            GlfwInputHook.TryInstall();
            // Escape belongs to the game, not to raylib's quit shortcut.
            Raylib.SetExitKey(RlKey.Null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _displayRate = refresh > 0 ? refresh : FallbackRefreshRate;
            _frameCap = options.FrameCap;
            _targetFps = FrameCap.ExpectedFps(_frameCap, _displayRate);
            Raylib.SetTargetFPS(FrameCap.TargetFps(_frameCap, _displayRate));
            if (options.Position is { } remembered) PlaceOnMonitors(remembered);
            if (options.FullScreen) _fullScreen.Press();
            _renderer = new SceneRenderer();
            bool glLoaded = GlFunctions.TryLoad();
            _rendererName = glLoaded ? GlFunctions.RendererName() : "";
            _smoothingChoice = SceneSmoothingChoice.For(_rendererName);
            _smoothEdges = options.SmoothEdges;
            _target = new SceneTarget(_smoothEdges ? _smoothingChoice : SceneSmoothing.None, glLoaded);
            _target.EnsureSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _grading = new ColorGradingPass();
            _interface = new UIRenderer(_renderer.Pictures, options.FontFile ?? InterfaceFont.DefaultPath);
            options.ShadersReady?.Invoke();
        }
        catch
        {
            _renderer?.Dispose();
            _target?.Dispose();
            _grading?.Dispose();
            GlfwInputHook.Uninstall();
            Raylib.CloseWindow();
            s_open = false;
            throw;
        }
    }

    /// <summary>
    /// The engine drawn and fed with input. It may be replaced between frames; its haptics then move
    /// to the new engine. Setting it also brings its screen size up to date.
    /// </summary>
    public Engine? Engine
    {
        get => _engine;
        set
        {
            if (ReferenceEquals(value, _engine)) return;
            if (_engine != null)
            {
                _engine.Haptics.RemoveOutput(_rumble);
                _engine.Haptics.RemoveOutput(_shake);
                _engine.Display.Changed -= _followDisplay;
            }
            _engine = value;
            _shakeFrame = -1;
            if (_engine != null)
            {
                if (!GlfwInputHook.IsInstalled)
                    _engine.Log.WriteOnce("quick-clicks", "The window sees the mouse button only as held or not at each frame here: a click quicker than a frame may be missed.");
                _engine.Log.WriteOnce("scene-smoothing", SmoothingLine());
                _engine.Haptics.AddOutput(_rumble);
                _engine.Haptics.AddOutput(_shake);
                // The settings start from what the window does, then the window follows them.
                _engine.Display.SetFrameCap(_frameCap);
                _engine.Display.SetFullScreen(_fullScreen.Wanted);
                _engine.Display.SetSmoothEdges(_smoothEdges);
                _engine.Display.Changed += _followDisplay;
                _measuredScreen = (-1, 0, 0);
                UpdateScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
        }
    }

    /// <summary>The user asked to close the window.</summary>
    public bool ShouldClose => !_disposed && Raylib.WindowShouldClose();

    /// <summary>Whether the sun casts shadows; on by default (they cost about 3 ms a frame on a software renderer).</summary>
    public bool ShadowsEnabled
    {
        get => _renderer.ShadowsEnabled;
        set => _renderer.ShadowsEnabled = value;
    }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount => _frame;

    /// <summary>Escape was pressed: the game's "back" (it opens or closes the settings).</summary>
    public event Action? BackRequested;

    /// <summary>The developers' view of colliders, the navigation mesh and paths (F3 toggles it).</summary>
    public bool DebugViewEnabled
    {
        get => _debug.Enabled;
        set => _debug.Enabled = value;
    }

    /// <summary>
    /// Whether the window's mouse and touch reach the engine (on by default). Off, the contacts are
    /// still followed, so turning it on again in the middle of a press does not invent one.
    /// </summary>
    public bool PointerInputEnabled { get; set; } = true;

    /// <summary>
    /// Whether the system cursor is hidden over the window: while the engine's pointer router says
    /// the held press shows the pointer itself (the steered sword, <see cref="Platform.Input.PointerRouter.HidesSystemCursor"/>)
    /// and the window's own mouse reaches the engine. A game played by the program (its mouse
    /// ignored) always shows the cursor: the person's mouse steers nothing there. Brought up to
    /// date by each <see cref="Draw"/>, after the step that decided it.
    /// </summary>
    public bool CursorHidden => _cursorHidden;

    /// <summary>
    /// The part of the interface the keyboard and the pad move a focus in (the popup on top), or
    /// null for none; asked at the start of each frame. Without it the keys and pad move nothing.
    /// </summary>
    public Func<Node?>? FocusScope
    {
        get => _controllers.FocusScope;
        set => _controllers.FocusScope = value;
    }

    /// <summary>Where the gamepad's stick steers (the sword centre on screen and its sphere's screen radius), or null for the lower middle of the window; asked while the stick is pushed.</summary>
    public Func<SteeringCircle?>? SteeringCircle
    {
        get => _controllers.SteeringCircle;
        set => _controllers.SteeringCircle = value;
    }

    /// <summary>The focus the keyboard and the pad move (tests look at it).</summary>
    internal UIFocus InterfaceFocus => _controllers.Focus;

    /// <summary>Raised with false when the window is minimised and with true when it is shown again.</summary>
    public event Action<bool>? ShownChanged;

    /// <summary>
    /// Raised with false when the window loses the keyboard focus it has had (another window was
    /// chosen) and with true when it gets it back. Nothing is raised until the window has first had
    /// focus: a virtual screen may never give it any.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Whether the window has had the keyboard focus at some point.</summary>
    public bool HasHadFocus => _focus.HasHadFocus;

    /// <summary>
    /// Where the window is and how big, as it would be out of full screen (in full screen: the
    /// place and size it goes back to), and whether it is in full screen: what is remembered for
    /// the next launch.
    /// </summary>
    public (ScreenRect Windowed, bool FullScreen) Placement
    {
        get
        {
            ThrowIfDisposed();
            if (FullScreenToggle.IsFullScreen && _fullScreen.HasWindowedBounds) return (_fullScreen.WindowedBounds, true);
            var at = Raylib.GetWindowPosition();
            return (new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _fullScreen.Wanted);
        }
    }

    // A remembered place off every monitor (one unplugged since) comes back onto the primary one.
    private static void PlaceOnMonitors((int X, int Y) remembered)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new ScreenRect[Math.Max(0, count)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var window = new ScreenRect(remembered.X, remembered.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (x, y) = WindowPlacement.OntoMonitors(window, monitors);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Whether the full-screen presses so far ask for full screen (F11 and Alt+Enter each turn it over).</summary>
    public bool FullScreenWanted => _fullScreen.Wanted;

    /// <summary>Whether the window is in the mode the full-screen presses ask for, with no change under way.</summary>
    public bool FullScreenSettled => _fullScreen.IsSettled;

    /// <summary>Whether the scene is drawn with 4x multisampling (a graphics card that allowed it).</summary>
    public bool IsMultisampled => _target.IsMultisampled;

    /// <summary>
    /// How the scene's edges are smoothed. Tests set it to look at either way in one window; it takes
    /// effect from the next frame drawn (multisampling only where the driver allows it).
    /// </summary>
    internal SceneSmoothing Smoothing
    {
        get => _target.Smoothing;
        set
        {
            _target.Want(value);
            _target.EnsureSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private string SmoothingLine()
    {
        string renderer = _rendererName.Length > 0 ? $"'{_rendererName}'" : "a renderer that gives no name";
        if (!_smoothEdges) return $"Scene smoothing: off in the settings; {renderer} draws the scene one sample a pixel.";
        return _target.IsMultisampled
            ? $"Scene smoothing: {renderer} draws the scene 4x multisampled."
            : SceneSmoothingChoice.IsSoftware(_rendererName)
                ? $"Scene smoothing: {renderer} is a software rasterizer; the scene is drawn one sample a pixel and its edges are filtered."
                : $"Scene smoothing: {renderer} gave no 4x multisampling; the scene is drawn one sample a pixel and its edges are filtered.";
    }

    internal ScreenShake Shake => _shake;

    /// <summary>The frame cap the window draws at now (a <see cref="FrameCap"/> value).</summary>
    public int FrameCapInUse => _frameCap;

    // The settings changed the frame cap, full screen or edge smoothing: the window does the same at once.
    private void FollowDisplay()
    {
        var display = _engine?.Display;
        if (display == null) return;
        if (display.FullScreen != _fullScreen.Wanted) _fullScreen.Press();
        if (display.SmoothEdges != _smoothEdges)
        {
            _smoothEdges = display.SmoothEdges;
            Smoothing = _smoothEdges ? _smoothingChoice : SceneSmoothing.None;
        }
        if (display.FrameCap == _frameCap) return;
        _frameCap = display.FrameCap;
        // Vsync is the swap interval, changed live; a cap of the game's own is raylib's frame wait.
        if (_frameCap == FrameCap.Vsync) Raylib.SetWindowState(RlConfigFlags.VSyncHint);
        else if (Raylib.IsWindowState(RlConfigFlags.VSyncHint)) Raylib.ClearWindowState(RlConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(FrameCap.TargetFps(_frameCap, _displayRate));
        _targetFps = FrameCap.ExpectedFps(_frameCap, _displayRate);
    }

    private long _shakeFrame = -1;

    internal SceneRenderer Renderer => _renderer;

    /// <summary>The graphics driver's renderer name ("" when OpenGL could not be asked).</summary>
    public string RendererName => _rendererName;

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// The window's last frame after a crash: what happened and where the report is, over the dark
    /// screen, held until a key or a click, the window's close, or <paramref name="holdSeconds"/>, so that a
    /// player with no terminal sees why the game ended.
    /// </summary>
    public void ShowCrash(IReadOnlyList<string> lines, double holdSeconds)
    {
        if (_disposed) return;
        Raylib.ShowCursor();
        // What was pressed before the crash must not close its message at once.
        GlfwInputHook.DrainAnyPress();
        double start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < holdSeconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(24, 10, 12, 255));
            int width = Raylib.GetScreenWidth();
            int size = Math.Clamp(width / 48, 14, 28);
            int y = Math.Max(size, Raylib.GetScreenHeight() / 3);
            for (int i = 0; i < lines.Count; i++)
            {
                int lineSize = i == 0 ? size * 3 / 2 : size;
                foreach (var part in Wrapped(lines[i], lineSize, width - 2 * size))
                {
                    Raylib.DrawText(part, size, y, lineSize, i == 0 ? RlColor.White : new RlColor(220, 210, 200, 255));
                    y += lineSize * 5 / 4;
                }
                y += lineSize / 2;
            }
            Raylib.EndDrawing();
            // A quick click can come and go within one poll: the hook hears it where raylib does not.
            if (GlfwInputHook.DrainAnyPress() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(RlMouseButton.Left) || Raylib.IsMouseButtonPressed(RlMouseButton.Right)) break;
        }
    }

    /// <summary>
    /// Starts a frame: reads the input, keeps the engine's screen size current, queues the pointer
    /// events, toggles full screen on F11 or Alt+Enter, and returns the time since the last frame in
    /// seconds, clamped to [0, <see cref="MaxFrameTime"/>].
    /// </summary>
    public float BeginFrame()
    {
        ThrowIfDisposed();
        // Drawing polls the input as it presents the frame; a frame that was not drawn must poll here.
        if (!_drawnSinceBeginFrame) Raylib.PollInputEvents();
        _drawnSinceBeginFrame = false;
        // The icon is painted on the thread pool once the first frame is shown, so that the launch's
        // own work on spare cores is not slowed by it, and given to the window when it is ready.
        if (!_iconGiven && _hasFrame)
        {
            _iconPainting ??= WindowIcon.PaintAhead();
            if (_iconPainting.IsCompleted)
            {
                _iconGiven = true;
                if (_iconPainting.IsCompletedSuccessfully) WindowIcon.Apply(_iconPainting.Result);
                _iconPainting = null;
            }
        }

        double now = Raylib.GetTime();
        float frameTime = _lastBeginTime < 0 ? 1f / _targetFps : (float)(now - _lastBeginTime);
        _lastBeginTime = now;
        frameTime = Math.Clamp(frameTime, 0f, MaxFrameTime);

        // The engine the player's keys, pad and pointers reach this frame: none while the game plays
        // alone. The interface's keys and pad act on the popup on top as the frame starts.
        var playerEngine = PointerInputEnabled ? _engine : null;
        _controllers.FollowFocus(playerEngine);
        var (fullScreenPresses, back, debugViewPresses) = ShortcutsPressed(playerEngine);
        var pad = ReadGamepad();
        back |= _controllers.OnPad(pad, playerEngine);
        for (int i = 0; i < fullScreenPresses; i++) _fullScreen.Press();
        if (fullScreenPresses > 0) _engine?.Display.SetFullScreen(_fullScreen.Wanted);
        _fullScreen.Update();

        if (debugViewPresses % 2 == 1) _debug.Enabled = !_debug.Enabled;
        if (back && PointerInputEnabled) BackRequested?.Invoke();

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            ShownChanged?.Invoke(!minimised);
        }
        if (_focus.Update(Raylib.IsWindowFocused()) is bool focused) FocusChanged?.Invoke(focused);

        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (_engine != null) UpdateScreen(width, height);

        _controllers.BeginPointers();
        bool clicked = GlfwInputHook.DrainClicks(_controllers.Pointers);
        // The mouse in use again: the focus is no longer drawn.
        if (clicked || Raylib.IsMouseButtonPressed(RlMouseButton.Left)) _controllers.Focus.Hide();
        if (Raylib.IsMouseButtonDown(RlMouseButton.Left)) _controllers.Pointers.AddContact(0, Raylib.GetMousePosition());
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++) _controllers.AddTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        _controllers.EndPointers(pad.RightStick, width, height, playerEngine);
        return frameTime;
    }

    // The shake runs on the steps the engine was given, not on the wall clock, so a replay shows the same
    // picture frame by frame; a frame drawn again without a step (a replay's last frame, or a quick
    // display between two steps) leaves it still, and a slow one that ran several steps moves it by each.
    private const int MaxShakeStepsPerFrame = 8;

    private void AdvanceShake()
    {
        if (_engine == null || _engine.Clock.FrameCount == _shakeFrame) return;
        long stepped = _shakeFrame < 0 ? 1 : Math.Clamp(_engine.Clock.FrameCount - _shakeFrame, 1, MaxShakeStepsPerFrame);
        _shakeFrame = _engine.Clock.FrameCount;
        _shake.Advance(_engine.Clock.UnscaledDeltaTime * stepped);
    }

    /// <summary>Draws the engine's scene (as the last step left it) to the window and presents it.</summary>
    public void Draw()
    {
        ThrowIfDisposed();
        _frame++;
        UpdateCursor();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && !Raylib.IsWindowMinimized())
        {
            _target.EnsureSize(width, height);
            _renderer.Render(_engine, _target.DrawTarget, _frame);
            _target.Resolve();
            _shownSaturation = _renderer.Saturation;
            _shownVignette = _renderer.Vignette;
            _shownOffset = _shake.Offset * (_engine?.Haptics.ShakeStrength ?? 1f);
            _hasFrame = true;
        }
        AdvanceShake();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        if (_hasFrame) DrawOverScene(height);
        Raylib.EndDrawing();
        _renderer.UnloadIdle(_frame);
        _drawnSinceBeginFrame = true;
    }

    /// <summary>
    /// Writes the last drawn frame, exactly as shown, to a PNG file. The picture is written beside
    /// its final name and renamed over it, so a crash leaves the old file or the new one, never half.
    /// </summary>
    /// <exception cref="InvalidOperationException">Nothing has been drawn yet.</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public void SaveScreenshot(string path)
    {
        ThrowIfDisposed();
        if (!_hasFrame) throw new InvalidOperationException("No frame has been drawn yet, so there is nothing to save.");
        _screenshotSaved = true;
        WholePngFile.Write(path, "screenshot", temp =>
        {
            // The scene texture still holds the last frame: grade it again into a texture of our own and read that back.
            var capture = Raylib.LoadRenderTexture(_target.Width, _target.Height);
            try
            {
                Raylib.BeginTextureMode(capture);
                Raylib.ClearBackground(RlColor.Black);
                DrawOverScene(_target.Height);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(capture.Texture);
                Raylib.ImageFlipVertical(ref image);
                bool written = Raylib.ExportImage(image, temp);
                Raylib.UnloadImage(image);
                return written;
            }
            finally
            {
                Raylib.UnloadRenderTexture(capture);
            }
        });
    }

    /// <summary>
    /// The finished scene graded into the current target, the interface over it (never greyed with
    /// the level), and the developers' lines over everything, so they show under the interface too.
    /// </summary>
    private void DrawOverScene(int height)
    {
        _grading.Composite(_target.Texture, _target.Smoothing, _shownSaturation, _shownOffset, _shownVignette);
        _interface.Draw(_engine, height, _frame);
        DrawFocusRing(height);
        if (_debug.Enabled && _engine != null) _debug.Draw(_engine, _renderer.LastCounts);
    }

    /// <summary>
    /// Saves the screenshot asked for in the options unless one was saved already (a run that
    /// stopped on an error still leaves its last frame, as well as it can), then closes the window
    /// and the audio device.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            if (_options.ScreenshotPath != null && _hasFrame && !_screenshotSaved) SaveScreenshot(_options.ScreenshotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Closing must not hide the error that ended the run; the runner reports its own saves.
        }
        finally
        {
            Engine = null;
            _disposed = true;
            _renderer.Dispose();
            _target.Dispose();
            _grading.Dispose();
            _interface.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            GlfwInputHook.Uninstall();
            Raylib.CloseWindow();
            s_open = false;
        }
    }

    // A rounded ring round the focused button, once the keyboard or the pad has been used.
    private void DrawFocusRing(int height)
    {
        if (_engine == null || !PointerInputEnabled || !_controllers.Focus.TryGetFocusedRect(_engine.Screen, out var min, out var size)) return;
        var ring = new RlRectangle(min.X - FocusRingGap, height - (min.Y + size.Y) - FocusRingGap, size.X + 2 * FocusRingGap, size.Y + 2 * FocusRingGap);
        Raylib.DrawRectangleRoundedLinesEx(ring, 1f, 24, FocusRingThickness, FocusRingColor);
    }

    // The first pad: its right stick, and what of its buttons was pressed since the last frame.
    private static GamepadState ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return GamepadState.None;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.RightY));
        var way = Vector2.Zero;
        if (Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.LeftFaceUp)) way = Vector2.UnitY;
        else if (Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.LeftFaceDown)) way = -Vector2.UnitY;
        else if (Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.LeftFaceLeft)) way = -Vector2.UnitX;
        else if (Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.LeftFaceRight)) way = Vector2.UnitX;
        return new GamepadState(stick,
            SouthPressed: Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.RightFaceDown),
            StartPressed: Raylib.IsGamepadButtonPressed(Pad, RlGamepadButton.MiddleRight),
            FocusDirection: way);
    }

    /// <summary>The text in pieces no wider than <paramref name="width"/>, broken after a space or a slash where it can be.</summary>
    private static List<string> Wrapped(string text, int size, int width)
    {
        var parts = new List<string>();
        while (text.Length > 0)
        {
            int fit = text.Length;
            while (fit > 1 && Raylib.MeasureText(text[..fit], size) > width) fit--;
            if (fit < text.Length)
            {
                int breakAt = text.LastIndexOfAny([' ', '/', '\\'], fit - 1);
                if (breakAt > 0) fit = breakAt + 1;
            }
            parts.Add(text[..fit].TrimEnd());
            text = text[fit..];
        }
        return parts;
    }

    private void UpdateCursor()
    {
        bool hide = PointerInputEnabled && _engine != null && _engine.Pointer.HidesSystemCursor();
        if (hide == _cursorHidden) return;
        _cursorHidden = hide;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    private void UpdateScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (_measuredScreen == (monitor, width, height)) return;
        _measuredScreen = (monitor, width, height);
        var screen = _engine!.Screen;
        screen.Width = width;
        screen.Height = height;
        int physicalMm = Raylib.GetMonitorPhysicalWidth(monitor);
        int monitorPixels = Raylib.GetMonitorWidth(monitor);
        if (physicalMm > 0 && monitorPixels > 0)
        {
            float dpi = monitorPixels / (physicalMm / 25.4f);
            screen.Dpi = dpi;
            screen.PhysicalDiagonalInches = MathF.Sqrt((float)width * width + (float)height * height) / dpi;
        }
        else
        {
            // Without a measured monitor, the desktop's scale over the classic 96 dots per inch.
            screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
            screen.PhysicalDiagonalInches = null;
        }
    }

    /// <summary>
    /// The shortcuts pressed since the last frame: how many times F11 or Enter with Alt (full
    /// screen), whether Escape (the game's back key), how many times F3 (the developers' view).
    /// Presses are counted as they came, not read from the keys' state, so a tap that went down and
    /// up between two frames counts, and so does each of several taps. With an engine given, the
    /// interface's keys (<see cref="InterfaceControls"/>) move and press its focus, in the same order.
    /// </summary>
    private (int fullScreen, bool back, int debugView) ShortcutsPressed(Engine? interfaceEngine)
    {
        int fullScreen = 0, debugView = 0;
        bool back = false;
        if (GlfwInputHook.IsInstalled)
        {
            foreach (var (key, alt, shift) in GlfwInputHook.DrainKeyPresses())
            {
                if (interfaceEngine != null && _controllers.Controls.OnKey((RlKey)key, shift, alt, interfaceEngine)) continue;
                Count((RlKey)key, alt, ref fullScreen, ref back, ref debugView);
            }
            return (fullScreen, back, debugView);
        }
        // raylib's own queue of pressed keys: the same, up to the sixteen a frame it keeps.
        bool altHeld = Raylib.IsKeyDown(RlKey.LeftAlt) || Raylib.IsKeyDown(RlKey.RightAlt);
        bool shiftHeld = Raylib.IsKeyDown(RlKey.LeftShift) || Raylib.IsKeyDown(RlKey.RightShift);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((RlKey)key is RlKey.LeftAlt or RlKey.RightAlt) altHeld = true;
            if ((RlKey)key is RlKey.LeftShift or RlKey.RightShift) shiftHeld = true;
            if (interfaceEngine != null && _controllers.Controls.OnKey((RlKey)key, shiftHeld, altHeld, interfaceEngine)) continue;
            Count((RlKey)key, altHeld, ref fullScreen, ref back, ref debugView);
        }
        return (fullScreen, back, debugView);
    }

    private static void Count(RlKey key, bool alt, ref int fullScreen, ref bool back, ref int debugView)
    {
        switch (key)
        {
            case RlKey.F11: fullScreen++; break;
            case RlKey.Enter or RlKey.KpEnter when alt: fullScreen++; break;
            case RlKey.Escape: back = true; break;
            case RlKey.F3: debugView++; break;
        }
    }

    private static InvalidOperationException CannotOpen(string display, string reason) =>
        new($"The game window could not be opened (DISPLAY='{display}'): {reason}. A desktop session or a virtual screen such as Xvfb is needed.");

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
