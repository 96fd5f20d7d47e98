using System.Numerics;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using Device = Crossblade.Game.Player.DeviceTypeChecker.ENUM_Device_Type;

namespace Crossblade.Game.Tests.Player;

/// <summary>The pointer turned into the sword's target point: sphere, depth, roll, sensitivity.</summary>
public class SwordSteeringTests
{
    private static PlayerSwordInput Input(TestGame game) => PlayerSwordInput.GetInstance()!;

    public static TheoryData<Vector3, Vector3> SphereCases => new()
    {
        // Centre (0, 1, 0), radius 1, minY 0.2.
        { new Vector3(0, 5, 0), new Vector3(0, 2, 0) },          // above: on the sphere
        { new Vector3(3, 1, 0), new Vector3(1, 1, 0) },          // level: on the sphere
        { new Vector3(0, -5, 0), new Vector3(0, 0.8f, 0) },      // straight below: held at minY below the centre
        { new Vector3(0, 1, 0), new Vector3(0, 1, 0) },          // at the centre: the centre itself
        { new Vector3(10, 0.9f, 0), new Vector3(0.99995f, 0.99f, 0) },   // a little below: within minY, untouched
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void The_sphere_projection_keeps_the_sword_above_its_floor(Vector3 point, Vector3 expected)
    {
        using var game = new TestGame();
        game.Step(1);
        var q = Input(game).FindNearestPositionOnSphere(point, new Vector3(0, 1, 0), 1f);
        Assert.True(Vector3.Distance(expected, q) < 1e-3f, $"expected {expected}, got {q}");
    }

    [Fact]
    public void A_point_held_below_the_floor_keeps_its_x_and_z_and_lies_inside_the_sphere()
    {
        using var game = new TestGame();
        game.Step(1);
        var centre = new Vector3(0, 1, 0);
        var q = Input(game).FindNearestPositionOnSphere(new Vector3(1, -1, 0), centre, 1f);
        Assert.Equal(0.8f, q.Y, 4);
        Assert.Equal(1f / MathF.Sqrt(5f), q.X, 4);
        Assert.True(Vector3.Distance(q, centre) < 1f);
    }

    [Theory]
    [InlineData(0f, 5f)]       // bottom of the screen
    [InlineData(0.25f, 5f)]    // a quarter up: still the full depth
    [InlineData(0.625f, 3f)]   // half way between the quarter and the top
    [InlineData(1f, 1f)]       // top edge: 5 + (−4)
    [InlineData(1.5f, 1f)]     // above the top: no further
    public void The_depth_runs_from_five_at_a_quarter_height_to_one_at_the_top(float heightFraction, float depth)
    {
        using var game = new TestGame();
        game.Step(1);
        var input = Input(game);
        // The component's own defaults, which the shipped tuning changes.
        input.cameraSwordZ = 5f;
        input.cameraSwordZOffsetMax = -4f;
        var cam = input.camera!;
        var world = input.ScreenPointToSwordWorldPoint(new Vector3(100, game.Engine.Screen.Height * heightFraction, 0));
        Assert.Equal(depth, Vector3.Dot(world - cam.Node.Position, cam.Node.Forward), 3);
    }

    [Theory]
    [InlineData(2400, 1080, 420f, Device.Phone)]    // 2:1 whatever its size
    [InlineData(2048, 1536, 263.9f, Device.Tablet)] // 9.7 inches, 4:3
    [InlineData(390, 520, 100f, Device.Phone)]      // exactly 6.5 inches (3.9 × 5.2)
    [InlineData(1536, 2048, 0f, Device.Tablet)]     // no density: infinitely large
    [InlineData(1080, 2400, 0f, Device.Phone)]      // no density but 2:1
    [InlineData(576, 1024, 96f, Device.Tablet)]     // the default window on a 96 dpi desktop
    public void Phones_and_tablets_are_told_apart_by_shape_and_size(int width, int height, float dpi, Device expected)
    {
        using var game = new TestGame();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Engine.Screen.Dpi = dpi;
        Assert.Equal(expected, DeviceTypeChecker.GetDeviceType());
    }

    [Theory]
    [InlineData(1080, 1218, 420f, 1f)]    // a phone 1218 tall: the same as a tablet
    [InlineData(1125, 2436, 458f, 2f)]
    [InlineData(1536, 2048, 264f, 1f)]    // tablet
    public void Phones_scale_the_sensitivity_with_their_height(int width, int height, float dpi, float sensitivity)
    {
        using var game = new TestGame();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Engine.Screen.Dpi = dpi;
        game.Step(2);
        Assert.Equal(sensitivity, Input(game).inputSensitivity, 4);
        Assert.Equal(height * 0.25f, Input(game).swordOriginScreenY, 3);
    }

    [Theory]
    [InlineData(576, 1024, 96f, 150)]    // the desktop window (a tablet)
    [InlineData(576, 1024, 96f, 50)]
    [InlineData(1125, 2436, 458f, 200)]  // a phone twice the reference height: both factors
    public void The_stored_sensitivity_scales_a_drag_on_top_of_the_screen_factor(int width, int height, float dpi, int percent)
    {
        Vector3 PointerAt(int sensitivity, Vector2 pixel)
        {
            var prefs = new Crossblade.Platform.Storage.MemoryPreferenceStore();
            prefs.SetInt(Crossblade.Game.Services.PersistenceManager.PointerSensitivityKey, sensitivity);
            using var game = new TestGame(prefs: prefs);
            game.Engine.Screen.Width = width;
            game.Engine.Screen.Height = height;
            game.Engine.Screen.Dpi = dpi;
            game.Step(2);
            game.Tap();
            game.Press(new Vector2(width / 2f, height * 0.9f));
            game.Drag(pixel);
            game.Step();
            return Input(game).GetPointerPosition();
        }

        var to = new Vector2(width * 0.7f, height * 0.6f);
        var plain = PointerAt(100, to);
        var scaled = PointerAt(percent, to);
        float k = percent / 100f;
        // Measured from where the steering starts: the bottom middle of the screen (a whole pixel).
        float middle = width / 2;
        Assert.Equal(k * (plain.X - middle), scaled.X - middle, 2);
        Assert.Equal(k * plain.Y, scaled.Y, 2);
    }

    [Theory]
    [InlineData(576, 1024, 96f)]   // the desktop window (a tablet)
    [InlineData(1080, 2400, 420f)] // a phone-shaped window
    [InlineData(1081, 1920, 401f)] // odd width, phone by size
    public void Before_the_sphere_the_proxy_lies_on_the_camera_ray_through_the_pointer(int width, int height, float dpi)
    {
        using var game = new TestGame();
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.Engine.Screen.Dpi = dpi;
        game.Step(2);
        game.Tap();
        var input = Input(game);
        var cam = input.camera!;
        foreach (var pixel in new[] { new Vector2(width * 0.3f, height * 0.2f), new Vector2(width * 0.8f, height * 0.7f), new Vector2(3, height - 2) })
        {
            game.Press(pixel);
            var world = input.ScreenPointToSwordWorldPoint(input.GetPointerPosition());
            var back = CameraProjection.WorldToScreenPoint(cam, game.Engine.Screen, world);
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"pointer {pixel} maps back to {back}");
            game.Release(pixel);
        }
    }

    [Theory]
    [InlineData(170f, -170f, 0.1f, 190f)]    // the short way through 180 (+20), all of it at k = 1; never wrapped
    [InlineData(170f, -170f, 0.05f, 180f)]   // half way: +20 × 0.5
    [InlineData(0f, 90f, 0.02f, 18f)]        // k = 0.2
    public void The_roll_turns_the_short_way_at_ten_per_second(float from, float target, float dt, float expected)
    {
        using var game = new TestGame();
        game.Step(1);
        var input = Input(game);
        // A drag whose direction gives the target roll: −atan2(y, x).
        float radians = -target * MathF.PI / 180f;
        game.Session.Step(dt);
        input.prevDragPosition = new Vector3(100, 100, 0);
        input.dragPosition = input.prevDragPosition + new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0) * 10f;
        PlayerSwordInput.prevRotZ = from;
        Assert.Equal(expected, PlayerSwordInput.GetMotionAngle(), 2);
    }

    [Fact]
    public void Releasing_snaps_the_proxy_to_the_idle_point_and_a_still_finger_follows_the_walk()
    {
        using var game = new TestGame();
        game.Step(2);
        game.Tap();
        var input = Input(game);
        var pixel = new Vector2(400, 700);
        game.Press(pixel);
        game.StepSeconds(0.5f);
        var held = input.proxy!.Position;
        game.StepSeconds(1f);
        // The player walks on; the same pointer gives a new point because camera and sword centre moved.
        Assert.True(Vector3.Distance(held, input.proxy.Position) > 0.5f);
        // Standing still, so that the idle point does not move on within the frame.
        var player = game.Controller.playerCharacter!;
        player.isActivated = false;
        player.navMeshAgent!.IsStopped = true;
        game.StepSeconds(1.5f);
        var steered = input.proxy.Position;
        var idle = input.GetOriginalPosition();
        game.Release(pixel);
        // No easing: the whole way in the frame of the release.
        Assert.True(Vector3.Distance(input.proxy.Position, idle) < 0.1f * Vector3.Distance(steered, idle));
        game.StepSeconds(1.5f); // the camera's lean-in from the sword's return has ended
        Assert.True(Vector3.Distance(input.GetOriginalPosition(), input.proxy.Position) < 1e-4f);
    }

    public static TheoryData<string, Vector2, float> PointerJumps => new()
    {
        // Where the pointer starts, as fractions of the 576 x 1024 window, and the direction of
        // the jump in degrees (0 to the right, 90 up); every jump is 30 % of the window's height.
        { "up", new Vector2(0.5f, 0.4f), 90f },
        { "down", new Vector2(0.5f, 0.65f), -90f },
        { "across", new Vector2(0.23f, 0.5f), 0f },
        { "diagonal", new Vector2(0.75f, 0.38f), 150f },
    };

    [Theory]
    [MemberData(nameof(PointerJumps))]
    public void After_a_quick_jump_of_the_pointer_the_grip_is_nine_tenths_there_within_three_frames(string jump, Vector2 from, float degrees)
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear(); // nothing to duel: the camera stays on the player
        game.Step(2);
        game.Tap();
        var player = game.Controller.playerCharacter!;
        player.isActivated = false;
        player.navMeshAgent!.IsStopped = true;
        var screen = game.Engine.Screen;
        var start = from * new Vector2(screen.Width, screen.Height);
        float radians = degrees * MathF.PI / 180f;
        var end = start + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * 0.3f * screen.Height;
        var sword = player.swordController!;
        var proxy = Input(game).proxy!;

        game.Press(start);
        game.StepSeconds(1.5f); // settled under the first point, and the camera's lean-in is over
        var before = sword.Node.Position;
        game.Drag(end);
        float gap = Vector3.Distance(before, proxy.Position);
        Assert.True(gap > 0.3f, $"{jump}: the jump moved the target only {gap:F2}");
        var progress = new float[3];
        for (int frame = 0; frame < 3; frame++)
        {
            if (frame > 0) game.Step();
            progress[frame] = 1f - Vector3.Distance(sword.Node.Position, proxy.Position) / gap;
        }
        Assert.True(progress[2] >= 0.9f, $"{jump}: the grip covered {string.Join(", ", progress.Select(p => p.ToString("P0")))} of the way in frames 1 to 3");
    }

    [Fact]
    public void The_sword_eases_toward_the_point_the_input_placed_the_proxy_at_in_the_same_frame()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear(); // nothing to duel: no guard or confusion takes the sword
        game.Step(2);
        game.Tap();
        var player = game.Controller.playerCharacter!;
        player.isActivated = false;
        player.navMeshAgent!.IsStopped = true;
        var screen = game.Engine.Screen;
        var sword = player.swordController!;
        var proxy = Input(game).proxy!;
        game.Press(new Vector2(screen.Width * 0.3f, screen.Height * 0.4f));
        game.StepSeconds(1.5f);
        var lastFrames = proxy.Position;
        var swordBefore = sword.Node.Position;

        game.Drag(new Vector2(screen.Width * 0.7f, screen.Height * 0.6f));
        var written = proxy.Position;
        Assert.True(Vector3.Distance(written, lastFrames) > 0.5f, "the drag did not move the proxy in its frame");
        // One step of the steering ease toward this frame's proxy; toward last frame's it would fall
        // short by the same fraction of the proxy's jump.
        float t = Math.Clamp(sword.playerSwordAttackSpeed * game.Engine.Clock.DeltaTime, 0f, 1f);
        Assert.InRange(t, 0.01f, 0.99f);
        var expected = swordBefore + (written - swordBefore) * t;
        Assert.True(Vector3.Distance(expected, sword.Node.Position) < 1e-4f,
            $"the sword is at {sword.Node.Position}, not {expected}; toward last frame's proxy it would be at {swordBefore + (lastFrames - swordBefore) * t}");
    }

    public static TheoryData<string> PassiveElements => new() { "an enemy's panel", "Hearts", "LevelTitle", "Progress", "Percent" };

    [Theory]
    [MemberData(nameof(PassiveElements))]
    public void A_drag_that_starts_over_a_picture_or_a_text_of_the_interface_steers_the_sword(string element)
    {
        using var game = new TestGame();
        game.Step(3);
        game.Tap();
        Node node;
        if (element == "an enemy's panel")
        {
            // The first wave comes into view: the first panel fully shown, wholly on screen.
            var panels = new List<UIEnemyStatusHUD>();
            UIEnemyStatusHUD? shown = null;
            for (int frame = 0; frame < 1200 && shown == null; frame++)
            {
                game.Step();
                panels.Clear();
                game.Engine.Scene.FindAll(panels);
                shown = panels.FirstOrDefault(p => p.IsPresent() && UILayout.Alpha(p.Node) > 0.99f && UILayout.IsShown(p.Node) && OnScreen(game, p.Node));
            }
            Assert.NotNull(shown);
            node = shown.Node;
        }
        else node = InterfaceProbe.Find(game, element);
        Assert.True(UILayout.IsShown(node), $"{element} is not shown in play");
        var at = InterfaceProbe.Centre(game, node);
        var input = Input(game);

        game.Press(at);
        Assert.True(PlayerSwordInput.IsPlayerInputActive(), $"a press on {element} did not reach the sword");
        Assert.Equal(new Vector3(at, 0f), input.dragPosition);
        var proxyAtPress = input.proxy!.Position;
        game.Drag(at + new Vector2(-120f, -200f));
        game.Drag(at + new Vector2(-160f, -320f));
        Assert.True(PlayerSwordInput.IsPlayerInputActive());
        Assert.Equal(new Vector3(at + new Vector2(-160f, -320f), 0f), input.dragPosition);
        Assert.True(Vector3.Distance(proxyAtPress, input.proxy.Position) > 0.3f, "the sword's target did not follow the drag");
        Assert.True(game.Engine.Pointer.HidesSystemCursor(), "the blade is not the cursor during the drag");
        game.Release(at + new Vector2(-160f, -320f));
        Assert.False(PlayerSwordInput.IsPlayerInputActive());
    }

    private static bool OnScreen(TestGame game, Node node)
    {
        var placement = UILayout.Resolve(node, game.Engine.Screen);
        return placement.Min.X >= 0 && placement.Min.Y >= 0 && placement.Max.X <= game.Engine.Screen.Width && placement.Max.Y <= game.Engine.Screen.Height;
    }
}
