using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform.Input;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Player;

/// <summary>
/// Turns the player's finger (or mouse) into a target point for the sword. While the pointer is
/// down the proxy is placed every frame at the world point under the pointer, lifted to a depth in
/// front of the camera and pulled onto a sphere around the sword centre; while it is up the proxy
/// rests at an idle point below the middle of the screen. The whole window is the input surface.
/// </summary>
public sealed class PlayerSwordInput : SceneSingleton<PlayerSwordInput>, IPointerHandler
{
    // Phones are tuned for a screen 1218 pixels tall.
    private const float PhoneReferenceHeight = 0.00082101807f;

    /// <summary>
    /// The proxy is placed before the swords' updates, which follow it in the same frame, and after
    /// the knock-backs, which move the sword holder it is placed round.
    /// </summary>
    public const int SteeringUpdateOrder = ImpactReceiver.KnockBackUpdateOrder + 1;

    // ---- authored
    public Camera? camera;
    public Node? proxy;
    public Node? swordCenter;
    public float swordCenterRadius = 1.2f;
    public float cameraSwordZ = 5f;
    public float cameraSwordZOffsetMax = -4f;
    public float minY = 0.2f;
    public ResponseCurve xInputAnimationCurve = new();
    public ResponseCurve yInputAnimationCurve = new();
    public UIRect? inputArea;

    // ---- runtime
    public float inputSensitivity = 2f;
    /// <summary>The player's stored pointer sensitivity as a factor (1 at 100 %), part of <see cref="inputSensitivity"/>.</summary>
    public float pointerSensitivityScale = 1f;
    public bool isPointerDown;
    public float swordOriginScreenY;
    public Vector3 pressPosition;
    public Vector3 dragPosition;
    public Vector3 prevDragPosition;

    /// <summary>The smoothed roll angle in degrees; lives as long as the process and is never wrapped.</summary>
    public static float prevRotZ;

    private int _screenWidth;
    private int _screenHeight;
    private long _pressedOnFrame = -1;

    public PlayerSwordInput() => UpdateOrder = SteeringUpdateOrder;

    protected override void OnEnable() => Engine.Pointer.Register(this);

    protected override void OnDisable() => Engine.Pointer.Unregister(this);

    public static PlayerSwordInput? GetInstance() => instance;

    /// <summary>Places the proxy at the idle point and sets the screen-dependent values.</summary>
    public static void Init()
    {
        var input = instance.OrNull();
        if (input == null) return;
        if (input.proxy != null) input.proxy.Position = input.GetOriginalPosition();
        input.FitToScreen();
    }

    /// <summary>Takes up a new stored pointer sensitivity from the next frame on.</summary>
    public static void ApplyPointerSensitivity() => instance.OrNull()?.FitToScreen();

    // The input area's units and the screen's factor together put the proxy under the pointer; a
    // window that changes size keeps it there. The player's sensitivity multiplies only the
    // steering, so above 100 % the sword goes further than the pointer, below it less far.
    private void FitToScreen()
    {
        var screen = Engine.Screen;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        swordOriginScreenY = screen.Height * 0.25f;
        float screenFactor = DeviceTypeChecker.GetDeviceType() == DeviceTypeChecker.ENUM_Device_Type.Phone
            ? screen.Height * PhoneReferenceHeight
            : 1f;
        pointerSensitivityScale = PersistenceManager.GetPointerSensitivity() / 100f;
        inputSensitivity = screenFactor * pointerSensitivityScale;
        if (inputArea != null) inputArea.ScaleFactor = screenFactor;
    }

    public static bool IsPlayerInputActive() => instance.IsPresent() && instance!.isPointerDown;

    /// <summary>
    /// Whether a press landed on the input surface in this frame, even one already released: a quick
    /// click brings its press and its release in the same frame, and by the updates the pointer is
    /// up again.
    /// </summary>
    public static bool WasPressedThisFrame() => instance.IsPresent() && instance!._pressedOnFrame == instance.Clock.FrameCount;

    /// <summary>Forgets the press in progress: it steers nothing until the pointer is lifted and pressed again.</summary>
    public void SuspenseInput() => isPointerDown = false;

    protected override void OnUpdate()
    {
        var screen = Engine.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight) FitToScreen();
        if (GameController.GetGameState() != GameController.GameState.PLAY) return;
        var player = GameController.GetPlayer();
        if (player == null || player.IsDead()) return;
        if (isPointerDown) UpdateProxyPosition(GetPointerPosition());
        else if (proxy != null) proxy.Position = GetOriginalPosition();
    }

    /// <summary>The pointer as a screen point, through the input area and the sensitivity.</summary>
    public Vector3 GetPointerPosition()
    {
        var screen = Engine.Screen;
        var local = Vector2.Zero;
        if (inputArea == null || !inputArea.ScreenPointToLocalPoint(screen, new Vector2(dragPosition.X, dragPosition.Y), out local)) local = Vector2.Zero;
        return new Vector3(local.X * inputSensitivity + screen.Width / 2, local.Y * inputSensitivity, 0f);
    }

    /// <summary>
    /// The sword centre's screen point and the screen radius of the sphere the sword is steered on,
    /// in screen points (through the input area and the sensitivity, so a pointer placed on
    /// the circle's edge steers the sword to the sphere's edge); null while there is no camera or
    /// sword to steer, or the centre lies behind the camera.
    /// </summary>
    public SteeringCircle? GetSteeringCircle()
    {
        if (camera == null || swordCenter == null) return null;
        var screen = Engine.Screen;
        var centre = CameraProjection.WorldToScreenPoint(camera, screen, swordCenter.Position);
        if (centre.Z <= 0f) return null;
        var (_, right, _) = CameraProjection.Basis(camera.Node.Rotation);
        var edge = CameraProjection.WorldToScreenPoint(camera, screen, swordCenter.Position + right * swordCenterRadius);
        var middle = PointerPointFor(new Vector2(centre.X, centre.Y));
        float radius = Vector2.Distance(middle, PointerPointFor(new Vector2(edge.X, edge.Y)));
        if (!(radius > 0f) || float.IsInfinity(radius)) return null;
        return new SteeringCircle(middle, radius);
    }

    // The inverse of GetPointerPosition: the window point a pointer must be at to steer at a screen point.
    private Vector2 PointerPointFor(Vector2 steered)
    {
        var screen = Engine.Screen;
        var local = new Vector2(steered.X - screen.Width / 2f, steered.Y) / inputSensitivity;
        if (inputArea == null || !inputArea.LocalPointToScreenPoint(screen, local, out var point)) return steered;
        return point;
    }

    /// <summary>Moves the proxy to the sphere point for a screen point.</summary>
    public void UpdateProxyPosition(Vector3 p)
    {
        if (proxy == null || camera == null || swordCenter == null) return;
        proxy.Position = FindNearestPositionOnSphere(ScreenPointToSwordWorldPoint(p), swordCenter.Position, swordCenterRadius);
    }

    /// <summary>
    /// The world point under a screen point at the steering depth: <see cref="cameraSwordZ"/> at and
    /// below a quarter of the screen's height, coming nearer by up to <see cref="cameraSwordZOffsetMax"/> at the top.
    /// </summary>
    public Vector3 ScreenPointToSwordWorldPoint(Vector3 p)
    {
        if (camera == null) return Vector3.Zero;
        var screen = Engine.Screen;
        float offset = 0f;
        if (p.Y > swordOriginScreenY)
        {
            float t = Math.Clamp((p.Y - swordOriginScreenY) / (screen.Height - swordOriginScreenY), 0f, 1f);
            offset = cameraSwordZOffsetMax * t;
        }
        return CameraProjection.ScreenToWorldPoint(camera, screen, new Vector2(p.X, p.Y), cameraSwordZ + offset);
    }

    /// <summary>The idle point: under the lower middle of the screen, pulled onto the sphere.</summary>
    public Vector3 GetOriginalPosition()
    {
        if (camera == null || swordCenter == null) return proxy?.Position ?? Vector3.Zero;
        var screen = Engine.Screen;
        var world = CameraProjection.ScreenToWorldPoint(camera, screen, new Vector2(screen.Width * 0.5f, screen.Height * 0.25f), cameraSwordZ);
        return FindNearestPositionOnSphere(world, swordCenter.Position, swordCenterRadius);
    }

    /// <summary>Projects a point onto the sphere; a point far below the centre is held at <see cref="minY"/> below it.</summary>
    public Vector3 FindNearestPositionOnSphere(Vector3 position, Vector3 center, float radius)
    {
        var d = position - center;
        float length = d.Length();
        var u = length > 0.00001f ? d / length : Vector3.Zero;
        var q = center + u * radius;
        if (q.Y < center.Y && center.Y - q.Y > minY) q.Y = center.Y - minY;
        return q;
    }

    public void TurnBackToIdlePosition()
    {
        if (proxy != null) Engine.Tweens.Move(proxy, GetOriginalPosition(), 0.1f);
    }

    /// <summary>The roll of the sword, following the direction the pointer moves, smoothed over a tenth of a second.</summary>
    public static float GetMotionAngle()
    {
        var input = instance.OrNull();
        if (input == null) return prevRotZ;
        var m = input.dragPosition - input.prevDragPosition;
        var n = m.Length() > 0.00001f ? m / m.Length() : Vector3.Zero;
        float target = -MathF.Atan2(n.Y, n.X) * 57.29578f;
        float d = target - prevRotZ;
        d -= 360f * MathF.Floor(d / 360f);
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        float k = Math.Clamp(10f * input.Clock.DeltaTime, 0f, 1f);
        prevRotZ += d * k;
        return prevRotZ;
    }

    public int PointerOrder => 0;

    /// <summary>The whole window is the input surface.</summary>
    public bool HitTest(Vector2 screenPosition) => IsActiveAndEnabled;

    /// <summary>
    /// While the pointer steers the sword in play the blade is the cursor, as a finger is on a
    /// phone: the host hides its own. A press in the menu (it starts play and steers nothing), a
    /// press forgotten by <see cref="SuspenseInput"/>, an open popup (the settings opened mid-drag,
    /// the end of a level) and a dead player all show it.
    /// </summary>
    public bool HidesSystemCursor
    {
        get
        {
            if (!isPointerDown || !IsActiveAndEnabled || GameController.GetGameState() != GameController.GameState.PLAY) return false;
            var player = GameController.GetPlayer();
            return player != null && !player.IsDead() && !UIPopupManager.AnyOpen();
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        isPointerDown = true;
        _pressedOnFrame = Clock.FrameCount;
        pressPosition = new Vector3(data.Position, 0f);
        dragPosition = pressPosition;
        prevDragPosition = pressPosition;
        GameController.GetPlayer()?.OnPointerDown();
    }

    public void OnDrag(PointerEventData data)
    {
        prevDragPosition = dragPosition;
        dragPosition = new Vector3(data.Position, 0f);
    }

    public void OnPointerUp(PointerEventData data)
    {
        isPointerDown = false;
        GameController.GetPlayer()?.OnPointerUp();
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnEndDrag(PointerEventData data)
    {
    }
}
