/*
 * Tests that OnScreenIndicators builds panels for the elements registered with it, keeps them over
 * their anchors as the main camera sees them, and hides or destroys them when it should. xUnit
 * makes a new instance of the class for each test, so the constructor gives each one its own rig,
 * camera, template and zeroed counters. A test creates enemies through Enemy, switches the system
 * on and advances frames on the rig before it reads positions and alphas, because panels are built
 * and placed during a step. The build and ready counters tell a reused panel from a new one.
 */
using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.UI;

namespace Crossblade.Platform.Tests.UI;

/// <summary>
/// Enemy status panels kept over their enemies. The window is landscape 1280 x 720, so the
/// indicator canvas works at 0.703125 pixels per unit; the main camera stands at the origin looking
/// down +z with the default 60° field of view.
/// </summary>
public class OnScreenIndicatorsTests
{
    /// <summary>
    /// Dividing window pixels by this gives canvas units: the window's centre (640, 360) becomes
    /// about (910.2, 512).
    /// </summary>
    private const float CanvasScale = 0.703125f;

    private readonly UIRig _rig = new(1280, 720);
    private readonly Template _panel;
    private readonly OnScreenIndicators _indicators;
    /// <summary>
    /// Both counters are summed over the elements of a test, so two enemies with one panel each
    /// should leave them at 2.
    /// </summary>
    private int _builds;
    private int _readies;
    private Node? _healthBarAtReady;
    private Camera _camera;

    public OnScreenIndicatorsTests()
    {
        // The delegate runs when the template is instantiated, not here, which is what lets
        // _builds count the panels really made.
        _panel = new Template("EnemyPanel", () =>
        {
            _builds++;
            var root = new Node("EnemyPanel");
            root.AddComponent(UIRect.Sized(Vector2.Zero, new Vector2(120, 30)));
            var bar = new Node("HealthBar");
            bar.AddComponent(UIRect.Stretched(2, 2, 2, 2));
            bar.SetParent(root, keepWorldPose: false);
            return root;
        });
        _camera = _rig.Engine.Scene.CreateNode("MainCamera").AddComponent<Camera>();
        _indicators = OnScreenIndicators.For(_rig.Engine);
    }

    /// <summary>An enemy at a world point with a status panel; the panel floats over <paramref name="anchorOffset"/> when given.</summary>
    private OnScreenIndicatorElement Enemy(Vector3 at, Vector3? anchorOffset = null, string name = "Enemy")
    {
        // Without an offset the Anchor stays null, and the tests expect the panel over the enemy's
        // own node. With one, the anchor is a child node, so it follows when the enemy moves: an
        // enemy at (0, 0, 10) with offset (1.5, 2, 0) is anchored at (1.5, 2, 10).
        var enemy = _rig.Engine.Scene.CreateNode(name);
        enemy.Position = at;
        Node? anchor = null;
        if (anchorOffset is { } offset)
        {
            anchor = _rig.Engine.Scene.CreateNode("HudPoint", enemy);
            anchor.LocalPosition = offset;
        }
        return enemy.AddComponent(new OnScreenIndicatorElement
        {
            IndicatorTemplate = _panel,
            Anchor = anchor,
            Ready = e =>
            {
                _readies++;
                // The lookup is made inside the callback and its result kept, so a test can prove
                // that the panel's named nodes can already be found when Ready runs.
                _healthBarAtReady = e.GetCustomUINode("HealthBar");
            },
        });
    }

    /// <summary>
    /// Read at the innermost node, so a fade applied at any level above the bar is included. The
    /// element must already have its panel, or the lookup gives null.
    /// </summary>
    private static float AlphaOf(OnScreenIndicatorElement element) => UILayout.Alpha(element.GetCustomUINode("HealthBar")!);

    private Vector2 ExpectedScreenPoint(Vector3 world)
    {
        // This uses the engine's own projection, so it checks that the panel agrees with the
        // camera, not that the projection is right. The depth check comes first because a point
        // behind the camera can still project to a plausible pixel.
        var p = CameraProjection.WorldToScreenPoint(_camera, _rig.Engine.Screen, world);
        Assert.True(p.Z > 0f, "the anchor should be in front of the camera");
        return new Vector2(p.X, p.Y);
    }

    private void AssertOver(OnScreenIndicatorElement element, Vector2 screenPoint)
    {
        // The position is checked twice: as the holder's local position in canvas units, and as
        // the pixel the layout resolves it to. The second check compares the lower-left corner, so
        // that corner must lie on the anchor's point.
        var holder = element.Indicator!;
        var local = new Vector2(holder.LocalPosition.X, holder.LocalPosition.Y);
        Assert.True(Vector2.Distance(screenPoint / CanvasScale, local) < 1e-2f, $"expected {screenPoint / CanvasScale} canvas units, got {local}");
        var placed = UILayout.Resolve(holder, _rig.Engine.Screen);
        Assert.True(Vector2.Distance(screenPoint, placed.Min) < 1e-2f, $"expected the pixel {screenPoint}, got {placed.Min}");
    }

    [Fact]
    public void An_indicator_is_built_once_and_only_while_the_system_is_on()
    {
        var element = Enemy(new Vector3(0, 0, 10));
        // With the system off the element is registered but nothing is built, however many frames
        // pass.
        _rig.Engine.Run(3);
        Assert.Null(element.Indicator);
        Assert.Equal((0, 0), (_builds, _readies));
        Assert.Equal(new[] { element }, _indicators.Elements);

        _indicators.SwitchOn();
        _rig.Step();

        Assert.Equal((1, 1), (_builds, _readies));
        Assert.NotNull(element.Indicator);
        Assert.NotNull(_healthBarAtReady);
        Assert.Equal("HealthBar", _healthBarAtReady!.Name);
        Assert.True(_healthBarAtReady.IsDescendantOf(element.Indicator!));
        Assert.Same(_healthBarAtReady, element.GetCustomUINode("HealthBar"));
        Assert.Null(element.GetCustomUINode("NoSuchPart"));
        Assert.Equal(OnScreenIndicators.CanvasSortOrder, element.Indicator!.GetComponentInParent<Canvas>()!.SortOrder);

        _rig.Engine.Run(5);
        // Switching off must keep the panel: if it were thrown away, the counters would read (2,
        // 2) after the system comes on again.
        _indicators.SwitchOff();
        _rig.Engine.Run(2);
        _indicators.SwitchOn();
        _rig.Engine.Run(2);
        Assert.Equal((1, 1), (_builds, _readies));
        Assert.Equal(1f, AlphaOf(element));
    }

    [Fact]
    public void Indicators_float_over_their_anchors_on_the_main_camera_s_screen()
    {
        // A camera that is not the main one, ahead of it in the scene, sees it from elsewhere and
        // must be ignored.
        _rig.Engine.Scene.DestroyImmediate(_camera.Node);
        var side = _rig.Engine.Scene.CreateNode("SideCamera");
        side.Position = new Vector3(20, 0, 0);
        side.AddComponent(new Camera { IsMain = false });
        // The field must be reassigned, because ExpectedScreenPoint projects through _camera and
        // the one made by the constructor has just been destroyed.
        _camera = _rig.Engine.Scene.CreateNode("MainCamera").AddComponent<Camera>();
        var centred = Enemy(new Vector3(0, 0, 10), name: "Centred");
        var raised = Enemy(new Vector3(0, 0, 10), anchorOffset: new Vector3(1.5f, 2f, 0f), name: "Raised");
        _indicators.SwitchOn();
        _rig.Step();

        AssertOver(centred, new Vector2(640, 360)); // straight ahead: the middle of the window
        AssertOver(raised, ExpectedScreenPoint(new Vector3(1.5f, 2f, 10f)));
        var raisedPoint = UILayout.Resolve(raised.Indicator!, _rig.Engine.Screen).Min;
        Assert.True(raisedPoint.X < 640 && raisedPoint.Y > 360, "world +x is the viewer's left; up is up");

        // Enemy and camera both move, so a position worked out once at build time would fail here.
        // The anchor goes with its enemy to (-1.5, 3, 6), while the centred enemy stays put and is
        // displaced on screen by the camera alone.
        raised.Node.Position = new Vector3(-3f, 1f, 6f);
        _camera.Node.Position = new Vector3(0f, 0.5f, -2f);
        _camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        _rig.Step();

        AssertOver(raised, ExpectedScreenPoint(raised.Anchor!.Position));
        AssertOver(centred, ExpectedScreenPoint(new Vector3(0, 0, 10)));
        Assert.Equal(2, _builds);
    }

    [Fact]
    public void An_indicator_seen_in_the_top_band_waits_at_its_lower_edge_still_over_its_anchor_across()
    {
        _indicators.TopInset = 200f;
        var high = Enemy(new Vector3(2f, 4f, 10f), name: "High");
        var low = Enemy(new Vector3(0f, 0f, 10f), name: "Low");
        _indicators.SwitchOn();
        _rig.Step();

        var expected = ExpectedScreenPoint(new Vector3(2f, 4f, 10f));
        // The inset is in canvas units measured down from the top: 720 / 0.703125 = 1024 units of
        // height, less 200, puts the edge at 824. The low enemy's panel, at 512, is well below it.
        float bandEdge = 720f / CanvasScale - 200f;
        // Guards the set-up: were the anchor seen below the band, there would be nothing to hold
        // back and the height check would not test the inset.
        Assert.True(expected.Y / CanvasScale > bandEdge, "the high anchor should be seen inside the band");
        Assert.Equal(expected.X / CanvasScale, high.Indicator!.LocalPosition.X, 2);
        Assert.Equal(bandEdge, high.Indicator.LocalPosition.Y, 2);
        AssertOver(low, new Vector2(640, 360)); // below the band: exactly over its anchor
    }

    /// <summary>
    /// Each text must match a case in Set; an unmatched one would change nothing, and the test
    /// would fail at its first hidden check.
    /// </summary>
    public static TheoryData<string> WaysToDrawNothing => new()
    {
        "behind the camera", "nearer than the near plane", "element node inactive", "element disabled", "system off",
    };

    [Theory]
    [MemberData(nameof(WaysToDrawNothing))]
    public void An_indicator_draws_nothing_while_it_cannot_be_seen_and_comes_back_without_a_second_build(string how)
    {
        var element = Enemy(new Vector3(0, 1, 10));
        _indicators.SwitchOn();
        _rig.Step();
        Assert.Equal(1f, AlphaOf(element));

        Set(how, element, hidden: true);
        _rig.Engine.Run(2);
        // Hiding is seen as zero alpha on a panel that still exists, which is why the bar can be
        // looked up while hidden.
        Assert.Equal(0f, AlphaOf(element));
        Assert.False(UILayout.IsShown(element.GetCustomUINode("HealthBar")!));

        Set(how, element, hidden: false);
        _rig.Step();
        Assert.Equal(1f, AlphaOf(element));
        AssertOver(element, ExpectedScreenPoint(new Vector3(0, 1, 10)));
        Assert.Equal((1, 1), (_builds, _readies));
    }

    private void Set(string how, OnScreenIndicatorElement element, bool hidden)
    {
        // Showing again must restore the starting point (0, 1, 10), since the caller then checks
        // the panel against that exact position.
        switch (how)
        {
            case "behind the camera": element.Node.Position = new Vector3(0, 1, hidden ? -5 : 10); break;
            case "nearer than the near plane": element.Node.Position = new Vector3(0, 1, hidden ? 0.05f : 10); break;
            case "element node inactive": element.Node.SetActive(!hidden); break;
            case "element disabled": element.Enabled = !hidden; break;
            case "system off": if (hidden) _indicators.SwitchOff(); else _indicators.SwitchOn(); break;
        }
    }

    [Fact]
    public void An_element_switched_off_before_the_system_comes_on_is_built_when_it_comes_back()
    {
        var element = Enemy(new Vector3(0, 0, 10));
        // The element is inactive when the system comes on, so the panel has to be built on its
        // later activation, not only at SwitchOn.
        element.Node.SetActive(false);
        _indicators.SwitchOn();
        _rig.Engine.Run(2);
        Assert.Null(element.Indicator);

        element.Node.SetActive(true);
        _rig.Step();
        Assert.Equal((1, 1), (_builds, _readies));
        Assert.Equal(1f, AlphaOf(element));
    }

    [Fact]
    public void Clearing_the_elements_destroys_their_indicators_and_an_element_enabled_again_gets_a_new_one()
    {
        var first = Enemy(new Vector3(0, 0, 10), name: "First");
        var second = Enemy(new Vector3(2, 0, 10), name: "Second");
        _indicators.SwitchOn();
        _rig.Step();
        // Both nodes are kept before clearing, because afterwards the elements no longer lead to
        // them. One is a holder and the other lies deep inside a panel, so the whole tree must be
        // gone.
        var firstHolder = first.Indicator!;
        var secondBar = second.GetCustomUINode("HealthBar")!;

        _indicators.ClearElements();
        _rig.Step();

        Assert.Empty(_indicators.Elements);
        Assert.Null(first.Indicator);
        Assert.Null(second.Indicator);
        Assert.False(firstHolder.IsAlive);
        Assert.False(secondBar.IsAlive);
        _rig.Engine.Run(3);
        Assert.Equal(2, _builds); // nothing is rebuilt for elements that are no longer registered

        // Activating the node again registers its element anew. Only the first enemy does this, so
        // it is alone in the list, and the counts reach 3: two original panels and one new.
        first.Node.SetActive(false); // a pooled enemy coming back
        first.Node.SetActive(true);
        _rig.Step();
        Assert.Equal(new[] { first }, _indicators.Elements);
        Assert.Equal((3, 3), (_builds, _readies));
        Assert.Equal(1f, AlphaOf(first));
    }

    [Fact]
    public void Destroying_an_enemy_takes_its_indicator_with_it()
    {
        var element = Enemy(new Vector3(0, 0, 10));
        _indicators.SwitchOn();
        _rig.Step();
        // The holder sits under the indicator canvas, not under the enemy, so destroying the
        // enemy's node does not remove it by itself; the system has to.
        var holder = element.Indicator!;

        _rig.Engine.Scene.Destroy(element.Node);
        _rig.Engine.Run(2);

        Assert.False(holder.IsAlive);
        Assert.Empty(_indicators.Elements);
    }

    [Fact]
    public void Hiding_the_canvas_hides_every_indicator_and_showing_it_brings_them_back()
    {
        _indicators.HideCanvas(); // before anything is built: the canvas is made hidden
        var element = Enemy(new Vector3(0, 0, 10));
        _indicators.SwitchOn();
        _rig.Step();
        var canvas = element.Indicator!.GetComponentInParent<Canvas>()!;
        var bar = element.GetCustomUINode("HealthBar")!;

        Assert.False(_indicators.IsCanvasVisible);
        Assert.False(canvas.Visible);
        Assert.False(UILayout.IsShown(bar));

        _indicators.ShowCanvas();
        // Checked without a step: showing the canvas takes effect at once.
        Assert.True(canvas.Visible);
        Assert.True(UILayout.IsShown(bar));

        _indicators.HideCanvas();
        // The step after hiding makes sure that a frame's update does not turn the canvas visible
        // again.
        _rig.Step();
        Assert.False(canvas.Visible);
        Assert.False(UILayout.IsShown(bar));
        Assert.Equal(1, _builds);
    }
}
