/*
 * Tests how UILayout, UIRect, Canvas and UIGroup turn a tree of nodes into pixels, local points,
 * alpha and visibility. Each test builds its own UIRig, adds a canvas or a bare rectangle, sets
 * poses or switches, and then queries the layout against the rig's screen, so no state passes
 * between tests. Pixels are measured from the lower-left corner of the window with y upwards. The
 * default rig has the 576 x 1024 reference screen, where one canvas unit is one pixel.
 */
using System.Numerics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Platform.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Allows for float rounding only; it bounds the distance between two points, not each axis
    /// apart.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) <= Tolerance, $"{what}: expected {expected}, got {actual}");

    // ---------------------------------------------------------------- canvas scale

    [Theory]
    [InlineData(576, 1024, 1f)] // the reference screen itself
    [InlineData(1152, 2048, 2f)] // twice the reference
    [InlineData(1280, 720, 0.703125f)] // landscape: the height limits (720 / 1024)
    [InlineData(400, 1024, 0.6944444f)] // narrower than the reference: the width limits (400 / 576)
    public void A_canvas_shrinks_to_fit_the_screen_on_its_tighter_axis(int width, int height, float expected)
    {
        // The scale is the smaller of width / 576 and height / 1024. For 1280 x 720 these are
        // about 2.22 and 0.703125, so the height decides; for 400 x 1024 they are about 0.694 and
        // 1, so the width does.
        var rig = new UIRig(width, height);
        Assert.Equal(expected, rig.AddCanvas().ScaleFor(rig.Engine.Screen), 1e-5f);
    }

    // ---------------------------------------------------------------- rectangles

    /// <summary>
    /// One rectangle to lay out: its own settings and node pose, and the pose of the panel it sits
    /// in (a panel that fills the canvas, pivot at its centre).
    /// </summary>
    private sealed record RectCase(Func<UIRect> Rect, Vector2 Position, float Scale, Vector2 PanelPosition, float PanelScale);

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes a name and looks the case
    /// up here. The rectangle is a factory because each case runs on two screen sizes and every run
    /// needs a UIRect of its own to attach.
    /// </summary>
    private static readonly Dictionary<string, RectCase> Cases = new()
    {
        ["centred 100x50"] = new(() => UIRect.Sized(new Vector2(0.5f), new Vector2(100, 50)), Vector2.Zero, 1f, Vector2.Zero, 1f),
        ["corner offsets moved by the node"] = new(
            () => new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(20, 30), OffsetMax = new(120, 80), Pivot = Vector2.Zero },
            new Vector2(10, -5), 1f, Vector2.Zero, 1f),
        ["stretched with margins"] = new(() => UIRect.Stretched(left: 10, bottom: 20, right: 30, top: 40), Vector2.Zero, 1f, Vector2.Zero, 1f),
        ["doubled about its lower-left pivot"] = new(() => UIRect.Sized(new Vector2(0.5f), new Vector2(100, 50), pivot: Vector2.Zero), Vector2.Zero, 2f, Vector2.Zero, 1f),
        ["halved into its top-right corner"] = new(() => UIRect.Sized(Vector2.One, new Vector2(100, 50), pivot: Vector2.One), Vector2.Zero, 0.5f, Vector2.Zero, 1f),
        ["in a moved, halved panel"] = new(() => UIRect.Sized(Vector2.Zero, new Vector2(100, 50), pivot: Vector2.Zero), new Vector2(20, 10), 1f, new Vector2(100, 0), 0.5f),
        ["halved in a doubled panel"] = new(
            () => new UIRect { AnchorMin = new(0.25f, 0.5f), AnchorMax = new(0.75f, 0.5f), OffsetMin = new(0, -10), OffsetMax = new(0, 10) },
            Vector2.Zero, 0.5f, Vector2.Zero, 2f),
    };

    // Worked by hand: the canvas scale is 1 on 576x1024 and 720 / 1024 = 0.703125 on 1280x720.
    // Anchors take fractions of the parent's pixels; offsets and positions are canvas units times the
    // scale above them; a node's scale works about its pivot after its position has moved it.
    [Theory]
    [InlineData("centred 100x50", 576, 1024, 238f, 487f, 338f, 537f)]
    [InlineData("centred 100x50", 1280, 720, 604.84375f, 342.421875f, 675.15625f, 377.578125f)]
    [InlineData("corner offsets moved by the node", 576, 1024, 30f, 25f, 130f, 75f)]
    [InlineData("corner offsets moved by the node", 1280, 720, 21.09375f, 17.578125f, 91.40625f, 52.734375f)]
    [InlineData("stretched with margins", 576, 1024, 10f, 20f, 546f, 984f)]
    [InlineData("stretched with margins", 1280, 720, 7.03125f, 14.0625f, 1258.90625f, 691.875f)]
    [InlineData("doubled about its lower-left pivot", 576, 1024, 288f, 512f, 488f, 612f)]
    [InlineData("doubled about its lower-left pivot", 1280, 720, 640f, 360f, 780.625f, 430.3125f)]
    [InlineData("halved into its top-right corner", 576, 1024, 526f, 999f, 576f, 1024f)]
    [InlineData("halved into its top-right corner", 1280, 720, 1244.84375f, 702.421875f, 1280f, 720f)]
    [InlineData("in a moved, halved panel", 576, 1024, 254f, 261f, 304f, 286f)]
    [InlineData("in a moved, halved panel", 1280, 720, 397.34375f, 183.515625f, 432.5f, 201.09375f)]
    [InlineData("halved in a doubled panel", 576, 1024, 144f, 502f, 432f, 522f)]
    [InlineData("halved in a doubled panel", 1280, 720, 320f, 352.96875f, 960f, 367.03125f)]
    public void A_rectangle_lands_on_the_hand_worked_pixels(string name, int width, int height, float minX, float minY, float maxX, float maxY)
    {
        var rig = new UIRig(width, height);
        var c = Cases[name];
        var canvas = rig.AddCanvas();
        // The panel fills the canvas and scales about its centre. In the moved, halved case at 576
        // x 1024 its centre goes from (288, 512) to (388, 512), and half its size puts its
        // lower-left corner at (244, 256). The rectangle's position (20, 10) is halved to (10, 5),
        // giving (254, 261), and its 100 x 50 becomes 50 x 25 pixels.
        var panel = rig.AddRect(canvas.Node, "Panel", UIRect.Stretched());
        panel.Node.LocalPosition = new Vector3(c.PanelPosition, 0f);
        panel.Node.LocalScale = new Vector3(c.PanelScale, c.PanelScale, 1f);
        var rect = rig.AddRect(panel.Node, "Rect", c.Rect());
        rect.Node.LocalPosition = new Vector3(c.Position, 0f);
        // The rectangle's own scale applies last, about its pivot. In the doubled panel at 576 x
        // 1024 the anchors and offsets first give x 0 to 576 and y 492 to 532; halving about the
        // centre (288, 512) leaves 144 to 432 and 502 to 522.
        rect.Node.LocalScale = new Vector3(c.Scale, c.Scale, 1f);

        var placed = UILayout.Resolve(rect, rig.Engine.Screen);
        Near(new Vector2(minX, minY), placed.Min, "lower-left");
        Near(new Vector2(maxX, maxY), placed.Max, "upper-right");
        // Scales multiply down the tree. For the moved, halved panel at 1280 x 720 that is
        // 0.703125 * 0.5 * 1 = 0.3515625, so 100 units span the 35.15625 pixels between the
        // expected x values.
        float unit = canvas.ScaleFor(rig.Engine.Screen) * c.PanelScale * c.Scale;
        Near(new Vector2(unit), rect.PixelsPerUnit(rig.Engine.Screen), "pixels per unit");

        // The press test agrees with the layout: just inside the corners is in, just outside is out.
        var screen = rig.Engine.Screen;
        // The probes keep off the exact edges, where rounding could decide the answer. Each
        // outside probe is shifted along one axis only, left and then up, so a miss on a single
        // axis must be enough to reject it.
        Assert.True(rect.Contains(screen, placed.Min + new Vector2(0.01f)));
        Assert.True(rect.Contains(screen, placed.Max - new Vector2(0.01f)));
        Assert.False(rect.Contains(screen, placed.Min - new Vector2(0.5f, 0f)));
        Assert.False(rect.Contains(screen, placed.Max + new Vector2(0f, 0.5f)));
    }

    [Fact]
    public void Resizing_a_rectangle_keeps_its_pivot_in_place()
    {
        var rig = new UIRig();
        // The pivot is the middle of the left edge, placed at the screen's centre (288, 512). The
        // new width therefore extends to the right only, and the new height of 10 is split evenly,
        // which puts the lower edge at 507. Growing about the rectangle's centre would have moved
        // the left edge to 188.
        var rect = rig.AddRect(rig.AddCanvas().Node, "Bar", UIRect.Sized(new Vector2(0.5f), new Vector2(100, 40), pivot: new Vector2(0f, 0.5f)));
        var before = rect.PivotScreenPoint(rig.Engine.Screen);

        rect.Size = new Vector2(300, 10);

        Assert.Equal(before, rect.PivotScreenPoint(rig.Engine.Screen));
        var (min, size) = rect.ScreenRect(rig.Engine.Screen);
        Near(new Vector2(288, 507), min, "lower-left");
        Near(new Vector2(300, 10), size, "size");
    }

    // ---------------------------------------------------------------- the steering input area

    // The input area is a rectangle outside any canvas: the whole window, its origin at the bottom
    // centre, its units set by the game through ScaleFactor (the steering sensitivity).
    private static UIRect InputArea(UIRig rig, Node? parent, float scaleFactor)
    {
        // The parent decides which scale applies: null leaves the area outside any canvas, where
        // ScaleFactor counts, and a canvas node makes the canvas's scale replace it.
        var node = rig.Engine.Scene.CreateNode("InputArea", parent);
        return node.AddComponent(new UIRect { Pivot = new Vector2(0.5f, 0f), ScaleFactor = scaleFactor });
    }

    [Fact]
    public void The_input_area_outside_a_canvas_measures_in_its_own_units_while_a_canvas_is_on_screen()
    {
        var rig = new UIRig(1280, 720);
        // The canvas is there before the free-standing area is measured, to show that its 0.703125
        // does not leak into a rectangle outside it.
        var canvas = rig.AddCanvas();
        var area = InputArea(rig, parent: null, scaleFactor: 2f);
        var screen = rig.Engine.Screen;

        // The origin is at pixel (640, 0), so (740, 50) is (100, 50) pixels away, and two pixels
        // per unit make that (50, 25). Points left of the centre come out negative.
        Assert.True(area.ScreenPointToLocalPoint(screen, new Vector2(740, 50), out var local));
        Near(new Vector2(50, 25), local, "local point");
        Assert.True(area.ScreenPointToLocalPoint(screen, new Vector2(540, 0), out local));
        Near(new Vector2(-50, 0), local, "local point left of centre");
        Near(new Vector2(2f), area.PixelsPerUnit(screen), "pixels per unit");

        // The same rectangle on a canvas takes the canvas's scale, whatever its own factor says.
        var onCanvas = InputArea(rig, canvas.Node, scaleFactor: 2f);
        Assert.True(onCanvas.ScreenPointToLocalPoint(screen, new Vector2(740, 50), out local));
        Near(new Vector2(100, 50) / 0.703125f, local, "local point on a canvas");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1f, 0f)] // a node squashed flat
    public void An_unusable_scale_gives_no_local_point(float scaleFactor, float nodeScale)
    {
        var rig = new UIRig();
        var area = InputArea(rig, parent: null, scaleFactor);
        // Only y is flattened, so in the last case x alone would still convert; one unusable axis
        // must fail the whole conversion. Dividing by such a scale would give infinite, mirrored
        // or NaN coordinates, or collapse every point to zero.
        area.Node.LocalScale = new Vector3(1f, nodeScale, 1f);

        // The point lies inside the window, which leaves the scale as the reason for failing. The
        // out value must be zero then, not a half-computed point.
        Assert.False(area.ScreenPointToLocalPoint(rig.Engine.Screen, new Vector2(300, 40), out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    // ---------------------------------------------------------------- alpha and being shown

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_disabled_group_counts_for_nothing()
    {
        // Popup at 0.5 and panel at 0.4 give the label 0.5 * 0.4 = 0.2; the canvas has no group
        // and stays at 1.
        var rig = new UIRig();
        var canvas = rig.AddCanvas();
        var popup = rig.Engine.Scene.CreateNode("Popup", canvas.Node);
        var popupGroup = popup.AddComponent(new UIGroup { Alpha = 0.5f });
        var panel = rig.Engine.Scene.CreateNode("Panel", popup);
        panel.AddComponent(new UIGroup { Alpha = 0.4f });
        var label = rig.Engine.Scene.CreateNode("Label", panel);

        Assert.Equal(1f, UILayout.Alpha(canvas.Node));
        Assert.Equal(0.5f, UILayout.Alpha(popup), 1e-6f);
        Assert.Equal(0.2f, UILayout.Alpha(label), 1e-6f);
        Assert.True(UILayout.IsShown(label));

        // A disabled group acts as a factor of 1, not 0, so the label keeps the panel's 0.4.
        popupGroup.Enabled = false;
        Assert.Equal(0.4f, UILayout.Alpha(label), 1e-6f);

        // The group must be enabled again first, or its new alpha would not count. Unclamped, the
        // label's alpha would be -3 * 0.4 = -1.2 instead of exactly 0.
        popupGroup.Enabled = true;
        popupGroup.Alpha = -3f; // clamped to 0: the whole popup fades out
        Assert.Equal(0f, UILayout.Alpha(label));
        Assert.False(UILayout.IsShown(label));
        Assert.False(UILayout.IsShown(popup));
        Assert.True(UILayout.IsShown(canvas.Node));
    }

    /// <summary>
    /// The names must match the cases of the switch below; an unknown one would hide nothing and
    /// fail the check on the label.
    /// </summary>
    public static TheoryData<string> WaysToHide => new() { "canvas hidden", "canvas node inactive", "parent inactive", "node inactive", "faded out" };

    [Theory]
    [MemberData(nameof(WaysToHide))]
    public void An_element_is_not_shown_when_its_canvas_is_hidden_or_a_node_on_its_way_up_is_inactive(string how)
    {
        var rig = new UIRig();
        var canvas = rig.AddCanvas();
        var panel = rig.Engine.Scene.CreateNode("Panel", canvas.Node);
        var label = rig.Engine.Scene.CreateNode("Label", panel);
        // The sibling is on the same canvas but outside the panel, so it shows how far each way of
        // hiding reaches.
        var sibling = rig.Engine.Scene.CreateNode("Sibling", canvas.Node);
        // Without this check, a label that was never shown would pass each case.
        Assert.True(UILayout.IsShown(label));

        switch (how)
        {
            case "canvas hidden": canvas.Visible = false; break;
            case "canvas node inactive": canvas.Node.SetActive(false); break;
            case "parent inactive": panel.SetActive(false); break;
            case "node inactive": label.SetActive(false); break;
            case "faded out": panel.AddComponent(new UIGroup { Alpha = 0f }); break;
        }

        Assert.False(UILayout.IsShown(label));
        // Only the two changes made at the canvas reach the sibling; those made to the panel or
        // the label must leave it shown.
        bool siblingHidden = how is "canvas hidden" or "canvas node inactive";
        Assert.Equal(!siblingHidden, UILayout.IsShown(sibling));
    }
}
