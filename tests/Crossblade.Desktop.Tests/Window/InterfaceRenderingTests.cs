/*
 * Draws images and labels over the 3D test stage in a real window and checks them by sampling
 * colours in the captured frame. A test hands Show a callback that fills a canvas; Show builds the
 * stage, runs a few frames through the window fixture and returns the pixels, which Near, Count
 * and Bounds compare with the rectangles the test laid out. Work that needs the window goes
 * through the fixture's OnWindow. Labels are magenta so that their ink can be told from the rest,
 * and many tests put a dark backdrop over the stage to make undrawn places recognisable.
 */
using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using Xunit.Abstractions;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// The interface drawn in the real window over the test stage, read back pixel by pixel. The
/// canvases are designed for the window's own size, so one canvas unit is one pixel and every
/// expected place is the layout's own rectangle.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class InterfaceRenderingTests : IClassFixture<WindowFixture>
{
    private const int Frames = 3;

    /// <summary>
    /// About 25 of 255 in each channel, which differs from every quadrant colour by far more than
    /// Near allows in at least one channel. A sample can therefore never pass as both drawn and
    /// undrawn.
    /// </summary>
    private static readonly Color Backdrop = new(0.1f, 0.1f, 0.1f);
    /// <summary>
    /// The marker colour that IsMagenta looks for. A test that counts ink must not put anything
    /// else of this colour in the area it counts.
    /// </summary>
    private static readonly Color Magenta = new(1f, 0f, 1f);
    // The quadrants of the test picture: top-left, top-right, bottom-left, bottom-right as painted.
    private static readonly Color[] Quadrants =
    {
        new(0.1f, 0.3f, 1f), new(1f, 0.9f, 0.1f), new(0.95f, 0.1f, 0.1f), new(0.1f, 0.9f, 0.2f),
    };

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public InterfaceRenderingTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    // ---------------------------------------------------------------- images

    [Fact]
    public void An_image_fills_its_rectangle_with_its_colour_and_a_picture_shows_upright()
    {
        var plain = new Rect(60, 600, 160, 100);
        var pictured = new Rect(300, 560, 200, 200);
        var frame = Show("images", (stage, canvas) =>
        {
            Image(stage, canvas, "Plain", plain, new Color(0.2f, 0.5f, 0.95f));
            Image(stage, canvas, "Pictured", pictured, Color.White, QuadrantPicture());
        });

        var inside = frame.MeanAround(plain.CentreX, plain.CentreY, 4);
        Assert.True(Near(inside, new Color(0.2f, 0.5f, 0.95f)), $"the plain image should show its colour, saw {inside}");
        // Four probes, 6 pixels outside the middle of each side. Each averages a small patch, so
        // the distance keeps the patch clear of the image's own edge.
        foreach (var (x, y) in new[] { (plain.X - 6, plain.CentreY), (plain.Right + 6, plain.CentreY), (plain.CentreX, plain.Y - 6), (plain.CentreX, plain.Top + 6) })
            Assert.False(Near(frame.MeanAround(x, y, 2), new Color(0.2f, 0.5f, 0.95f)), $"the plain image spills out of its rectangle at ({x}, {y})");

        for (int q = 0; q < 4; q++)
        {
            var (x, y) = pictured.QuadrantCentre(q);
            var seen = frame.MeanAround(x, y, 4);
            Assert.True(Near(seen, Quadrants[q]), $"quadrant {q} of the picture should be {Quadrants[q]}, saw {seen}");
        }
    }

    [Fact]
    public void A_picture_that_keeps_its_proportions_is_fitted_and_centred()
    {
        // A picture twice as wide as tall, in a square: bands above and below stay empty.
        var wide = new Picture("Wide", 16, 8);
        wide.Fill(new Color(0.95f, 0.6f, 0.1f));
        wide.MarkChanged();
        // A 16 × 8 picture fitted to 200 × 200 becomes 200 × 100, so it covers heights 50 to 150
        // of the square and leaves 50 empty above and below.
        var square = new Rect(188, 412, 200, 200);
        var frame = Show("preserve-aspect", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            Image(stage, canvas, "Wide", square, Color.White, wide).PreserveAspect = true;
        });

        var orange = new Color(0.95f, 0.6f, 0.1f);
        Assert.True(Near(frame.MeanAround(square.CentreX, square.CentreY, 4), orange), "the picture should fill the middle band");
        // At height 145 of the square this lies just inside the band's top edge and 4 pixels from
        // its left side, so a picture fitted too small in either direction misses it.
        Assert.True(Near(frame.MeanAround(square.X + 4, square.CentreY + 45, 2), orange), "the picture should reach the sides");
        // Height 175 of the square, the middle of the upper empty band. A picture stretched to the
        // whole square would show orange here.
        Assert.True(Near(frame.MeanAround(square.CentreX, square.Top - 25, 2), Backdrop), "nothing above the fitted picture");
        Assert.True(Near(frame.MeanAround(square.CentreX, square.Y + 25, 2), Backdrop), "nothing below the fitted picture");
    }

    [Fact]
    public void A_sliced_picture_keeps_its_corners_at_their_size_and_stretches_only_between_them()
    {
        // 12 × 12: four coloured 4-pixel corners round a white cross.
        var corners = new[] { new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.2f, 0.9f), new Color(0.95f, 0.85f, 0.1f), new Color(0.1f, 0.8f, 0.8f) };
        var picture = new Picture("Corners", 12, 12);
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 12; x++)
            {
                // A pixel is in a corner only when both its column and its row are in an outer
                // third; one of the two alone makes it part of the white cross.
                bool cornerX = x < 4 || x >= 8, cornerY = y < 4 || y >= 8;
                // Row 0 is the top of a picture, while Rect counts upwards. Pixel (9, 1) gives 0 +
                // 1, the top-right colour; pixel (1, 9) gives 2 + 0, the bottom-left one.
                picture.SetPixel(x, y, cornerX && cornerY ? corners[(y < 4 ? 0 : 2) + (x < 4 ? 0 : 1)] : Color.White);
            }
        picture.MarkChanged();
        var panel = new Rect(130, 360, 300, 240);
        var frame = Show("sliced", (stage, canvas) =>
        {
            var image = Image(stage, canvas, "Sliced", panel, Color.White, picture);
            // The border is 4 on all four sides, the same as the painted corners, so the cuts fall
            // exactly where the colours change.
            image.SliceBorder = new Vector4(4, 4, 4, 4);
            image.SliceScale = 5f; // corners 20 units across
        });

        // Each corner 10 units in from the rectangle's corner shows its colour...
        Assert.True(Near(frame.MeanAround(panel.X + 10, panel.Top - 10, 3), corners[0]), "top-left corner");
        Assert.True(Near(frame.MeanAround(panel.Right - 10, panel.Top - 10, 3), corners[1]), "top-right corner");
        Assert.True(Near(frame.MeanAround(panel.X + 10, panel.Y + 10, 3), corners[2]), "bottom-left corner");
        Assert.True(Near(frame.MeanAround(panel.Right - 10, panel.Y + 10, 3), corners[3]), "bottom-right corner");
        // ...and past it the edge is white, where a picture stretched whole (corners a third of the size) is still in its corner colour.
        Assert.True(Near(frame.MeanAround(panel.X + 60, panel.Top - 10, 3), Color.White), "the top edge is stretched whole");
        Assert.True(Near(frame.MeanAround(panel.X + 10, panel.Top - 60, 3), Color.White), "the left edge is stretched whole");
        Assert.True(Near(frame.MeanAround(panel.CentreX, panel.CentreY, 4), Color.White), "the middle");
    }

    /// <summary>
    /// Each row pins down a direction as well as an amount: horizontal fills from the left,
    /// vertical from the bottom, radial clockwise from 12 o'clock, so a quarter is the top right
    /// and a half adds the bottom right. The None row has an amount of 0.1 and still expects the
    /// whole picture, which shows that the amount is ignored without a method.
    /// </summary>
    public static TheoryData<UIFillMethod, float, bool[]> Fills => new()
    {
        // Quadrants drawn: top-left, top-right, bottom-left, bottom-right.
        { UIFillMethod.None, 0.1f, new[] { true, true, true, true } },
        { UIFillMethod.Horizontal, 0.5f, new[] { true, false, true, false } },
        { UIFillMethod.Vertical, 0.5f, new[] { false, false, true, true } },
        { UIFillMethod.Radial360, 0.25f, new[] { false, true, false, false } },
        { UIFillMethod.Radial360, 0.5f, new[] { false, true, false, true } },
        { UIFillMethod.Radial360, 0.75f, new[] { false, true, true, true } },
        { UIFillMethod.Radial360, 1f, new[] { true, true, true, true } },
        { UIFillMethod.Radial360, 0f, new[] { false, false, false, false } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_fill_draws_its_part_of_the_picture_in_place(UIFillMethod method, float amount, bool[] drawn)
    {
        var box = new Rect(138, 362, 300, 300);
        var frame = Show($"fill-{method}-{amount}", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            var image = Image(stage, canvas, "Filled", box, Color.White, QuadrantPicture());
            image.FillMethod = method;
            image.FillAmount = amount;
        });

        for (int q = 0; q < 4; q++)
        {
            var (x, y) = box.QuadrantCentre(q);
            var seen = frame.MeanAround(x, y, 4);
            // A cropped fill shows the picture's own part there, not a squeezed copy of all of it.
            var expected = drawn[q] ? Quadrants[q] : Backdrop;
            Assert.True(Near(seen, expected), $"{method} {amount}: quadrant {q} should be {expected}, saw {seen}");
        }
        // The quadrant centres would still pass if the sweep were some degrees off. These probes,
        // 6 pixels to either side of the two edges and 90 from the centre, allow an error of only
        // a few degrees.
        if (method == UIFillMethod.Radial360 && amount == 0.25f)
        {
            // Just either side of where the sweep starts (12 o'clock) and ends (3 o'clock). The
            // picture's colours blend near its middle, so only drawn or not drawn is asked here.
            Assert.False(Near(frame.MeanAround(box.CentreX + 6, box.CentreY + 90, 1), Backdrop), "just right of 12 o'clock is swept");
            Assert.True(Near(frame.MeanAround(box.CentreX - 6, box.CentreY + 90, 1), Backdrop), "just left of 12 o'clock is not");
            Assert.False(Near(frame.MeanAround(box.CentreX + 90, box.CentreY + 6, 1), Backdrop), "just above 3 o'clock is swept");
            Assert.True(Near(frame.MeanAround(box.CentreX + 90, box.CentreY - 6, 1), Backdrop), "just below 3 o'clock is not");
        }
    }

    // ---------------------------------------------------------------- text

    [Fact]
    public void A_label_draws_its_colour_inside_its_rectangle_and_a_longer_text_covers_more()
    {
        var shortBox = new Rect(38, 700, 500, 80);
        var longBox = new Rect(38, 500, 500, 80);
        var (frame, opaque) = ShowWithAlpha("text-length", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            Label(stage, canvas, "Short", shortBox, "1", 56f);
            Label(stage, canvas, "Long", longBox, "1234567", 56f);
        });

        // Both labels have the same size and colour, so their pixel counts differ only through the
        // number of letters.
        int few = CountMagenta(frame, shortBox);
        int many = CountMagenta(frame, longBox);
        _output.WriteLine($"text pixels: '1' {few}, '1234567' {many}");
        Assert.True(few > 60, $"a one-letter label should draw in its colour, found {few} pixels");
        Assert.True(many > 4 * few, $"seven letters should cover far more than one: {many} against {few}");
        // Looks at the strip from 4 to 94 pixels above the long label's box, which ends at 674,
        // short of the other label's box at 700. Ink here would mean the long text had wrapped or
        // spilled upwards.
        Assert.Equal(0, CountMagenta(frame, new Rect(longBox.X, longBox.Top + 4, longBox.W, 90)));
        // Soft letter edges blend into the picture; they must not punch see-through holes in a screenshot.
        Assert.Equal(255, opaque);
    }

    public static TheoryData<UITextAlignment> Alignments => new() { UITextAlignment.Left, UITextAlignment.Centre, UITextAlignment.Right };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void A_label_sits_where_its_alignment_puts_it_centred_on_its_height(UITextAlignment alignment)
    {
        const float size = 60f;
        var box = new Rect(88, 480, 400, 100);
        var frame = Show($"text-{alignment}", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            Label(stage, canvas, "Label", box, "HUD", size).Alignment = alignment;
        });

        // Searches the full window width and 60 pixels above and below the box, so a label that
        // spills out is measured where it really is and not cut off at the box.
        var ink = InkBounds(frame, new Rect(0, box.Y - 60, WindowFixture.Width, box.H + 120));
        _output.WriteLine($"{alignment}: ink from x {ink.X} to {ink.Right}, y {ink.Y} to {ink.Top}");
        // With no ink at all InkBounds returns an empty rectangle, so a missing label fails here
        // and not in the gap checks below with a misleading message.
        Assert.True(ink.W > size, $"the label looks missing: ink {ink}");
        float room = box.W - ink.W;
        // The gaps are measured from the ink and not from the letters' advance widths, so the
        // limits below leave room for the blank margin that a glyph carries at its sides.
        float leftGap = ink.X - box.X, rightGap = box.Right - ink.Right;
        switch (alignment)
        {
            // Up to 9 pixels at size 60.
            case UITextAlignment.Left: Assert.InRange(leftGap, 0f, 0.15f * size); break;
            case UITextAlignment.Right: Assert.InRange(rightGap, 0f, 0.15f * size); break;
            // The two gaps may differ by 6 pixels at size 60, which means the ink may sit 3 pixels
            // off centre.
            default: Assert.InRange(leftGap - rightGap, -0.1f * size, 0.1f * size); break;
        }
        // Catches what the switch leaves open, such as left-aligned text running out on the right.
        Assert.True(leftGap >= 0 && rightGap >= 0 && room > 0, $"the label should stay inside its rectangle: ink {ink}, box {box}");
        // Capitals sit a little above the middle of the line, which leaves room for descenders.
        Assert.InRange(ink.CentreY - box.CentreY, -0.05f * size, 0.2f * size);
    }

    [Fact]
    public void A_labels_height_follows_its_size_and_the_canvas_scale()
    {
        var small = new Rect(20, 800, 250, 100);
        var large = new Rect(300, 800, 250, 150);
        // On a canvas designed for half the window, every unit is two pixels.
        var scaled = new Rect(10, 150, 140, 60);
        var frame = Show("text-size", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            Label(stage, canvas, "Small", small, "HUD", 40f);
            Label(stage, canvas, "Large", large, "HUD", 80f);
            var half = stage.Engine.Scene.CreateNode("Half canvas");
            // The first canvas has a backdrop over the whole screen, so this one needs the higher
            // order for its label to be seen.
            half.AddComponent(new Canvas { ReferenceResolution = new Vector2(WindowFixture.Width / 2f, WindowFixture.Height / 2f), SortOrder = 1 });
            Label(stage, half, "Scaled", scaled, "HUD", 40f);
        });

        // Growing the boxes by 20 finds ink that overshoots, and the boxes lie far enough apart
        // that no grown area reaches a neighbour's box: the small one ends at x 290, the large box
        // begins at 300.
        float h1 = InkBounds(frame, small.Grown(20)).H;
        float h2 = InkBounds(frame, large.Grown(20)).H;
        // The box is in units of the half-size canvas, so it is doubled into window pixels before
        // the search: (10, 150, 140, 60) becomes (20, 300, 280, 120).
        float h3 = InkBounds(frame, scaled.Scaled(2f).Grown(20)).H;
        _output.WriteLine($"ink heights: size 40 {h1}, size 80 {h2}, size 40 at scale 2 {h3}");
        // Ties the first height to the font size, between 18 and 40 pixels. The ratios below would
        // also hold if all three labels were wrong by the same factor.
        Assert.InRange(h1, 40f * 0.45f, 40f);
        Assert.InRange(h2 / h1, 1.8f, 2.2f);
        Assert.InRange(h3 / h1, 1.8f, 2.2f);
    }

    [Fact]
    public void An_outline_rings_the_letters_and_a_clear_one_draws_nothing()
    {
        var outlined = new Rect(88, 650, 400, 100);
        var plain = new Rect(88, 400, 400, 100);
        var green = new Color(0.1f, 0.95f, 0.2f);
        var frame = Show("text-outline", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Backdrop);
            var a = Label(stage, canvas, "Outlined", outlined, "HUD", 60f);
            a.OutlineColor = green;
            a.OutlineWidth = 4f;
            var b = Label(stage, canvas, "Plain", plain, "HUD", 60f);
            // The width stays at 4, so the clear colour alone has to keep the outline from being
            // drawn.
            b.OutlineColor = green with { A = 0f };
            b.OutlineWidth = 4f;
        });

        // The outline's green is about (24, 242, 51) on screen and passes; magenta letters fail on
        // every channel, and the backdrop fails because its green is only about 25.
        int ringed = Count(frame, outlined, p => p.G > 180 && p.R < 90 && p.B < 110);
        int none = Count(frame, plain, p => p.G > 180 && p.R < 90 && p.B < 110);
        Assert.True(ringed > 300, $"the outline should show round the letters, found {ringed} pixels");
        Assert.Equal(0, none);
        Assert.True(CountMagenta(frame, outlined) > 300, "the letters themselves are drawn over their outline");
        var ink = InkBounds(frame, outlined);
        var ring = Bounds(frame, outlined, p => p.G > 180 && p.R < 90 && p.B < 110);
        // Compared strictly on all four sides, so an outline that is merely a shadow shifted to
        // one side fails.
        Assert.True(ring.X < ink.X && ring.Right > ink.Right && ring.Y < ink.Y && ring.Top > ink.Top, $"the outline {ring} should surround the letters {ink}");
    }

    // ---------------------------------------------------------------- what is drawn, and in what order

    public static TheoryData<string, bool> WaysToShowOrHide => new()
    {
        { "shown", true },
        { "canvas hidden", false },
        { "canvas disabled", false },
        { "group at alpha 0", false },
        { "group above at alpha 0", false },
        { "node inactive", false },
        { "image disabled", false },
        { "group disabled at alpha 0", true },
    };

    [Theory]
    [MemberData(nameof(WaysToShowOrHide))]
    public void Hidden_canvases_inactive_nodes_and_groups_faded_out_draw_nothing(string how, bool expectDrawn)
    {
        var box = new Rect(138, 412, 300, 200);
        var frame = Show("hide-" + how.Replace(' ', '-'), (stage, canvas) =>
        {
            // The extra node between canvas and image gives the cases a place for a group above
            // the image's own node.
            var holder = stage.Engine.Scene.CreateNode("Holder", canvas);
            var node = Element(stage, holder, "Image", box);
            var image = node.AddComponent(new UIImage { Color = Magenta });
            // The label is a child of the image's node, so its rectangle starts at (0, 0) within
            // it. It is magenta like the image, and a case that hides only one of the two leaves
            // pixels to be counted.
            var label = Label(stage, node, "Label", new Rect(0, 0, box.W, box.H), "HIDE", 60f);
            // "shown" has no case of its own and leaves everything as built.
            switch (how)
            {
                case "canvas hidden": canvas.GetComponent<Canvas>()!.Visible = false; break;
                case "canvas disabled": canvas.GetComponent<Canvas>()!.Enabled = false; break;
                case "group at alpha 0": node.AddComponent(new UIGroup { Alpha = 0f }); break;
                case "group above at alpha 0": holder.AddComponent(new UIGroup { Alpha = 0f }); break;
                case "node inactive": node.SetActive(false); break;
                // This switches off components and not the node, so the label on the child needs
                // switching off separately.
                case "image disabled": image.Enabled = false; label.Enabled = false; break;
                // A switched-off group no longer fades anything.
                case "group disabled at alpha 0": holder.AddComponent(new UIGroup { Alpha = 0f }).Enabled = false; break;
            }
        });

        int magenta = CountMagenta(frame, box);
        // Drawn means more than half of the box, over 30000 of its 60000 pixels; hidden means not
        // one. The label cannot reach half on its own, so the image must be there too.
        Assert.True(expectDrawn ? magenta > box.W * box.H / 2 : magenta == 0, $"{how}: {magenta} magenta pixels in the image's rectangle");
    }

    public static TheoryData<float, float> GroupAlphas => new() { { 1f, 1f }, { 0.5f, 1f }, { 0.5f, 0.5f } };

    [Theory]
    [MemberData(nameof(GroupAlphas))]
    public void Group_alphas_multiply_down_the_tree_and_fade_the_image(float outer, float inner)
    {
        var box = new Rect(138, 412, 300, 200);
        var frame = Show($"alpha-{outer}-{inner}", (stage, canvas) =>
        {
            Image(stage, canvas, "Backdrop", Rect.Screen, Color.Black);
            var holder = stage.Engine.Scene.CreateNode("Outer", canvas);
            holder.AddComponent(new UIGroup { Alpha = outer });
            var node = Element(stage, holder, "Inner", box);
            node.AddComponent(new UIGroup { Alpha = inner });
            // The image's own colour alpha counts too.
            node.AddComponent(new UIImage { Color = new Color(1f, 1f, 1f, 0.8f) });
        });

        var seen = frame.MeanAround(box.CentreX, box.CentreY, 4);
        // White over black makes the level seen equal to the combined alpha. With both groups at
        // 0.5 it is 255 × 0.8 × 0.25 = 51; were only one group counted it would be 102, far
        // outside the tolerance of 8.
        double expected = 255 * 0.8 * outer * inner;
        Assert.InRange(seen.G, expected - 8, expected + 8);
    }

    [Fact]
    public void Higher_canvases_and_later_elements_are_drawn_on_top()
    {
        var red = new Color(0.95f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.95f);
        var yellow = new Color(0.95f, 0.85f, 0.1f);
        var overlap = new Rect(100, 600, 150, 150);
        var siblings = new Rect(330, 600, 150, 150);
        var nested = new Rect(100, 300, 150, 150);
        var frame = Show("order", (stage, low) =>
        {
            // Made first, but ordered above the canvas the fixture made.
            var high = stage.Engine.Scene.CreateNode("High canvas");
            high.AddComponent(new Canvas { SortOrder = 5 });
            // Red is made before Blue in the same place, so drawing the images simply in the order
            // they were made would leave blue on top.
            Image(stage, high, "Red", overlap, red);
            Image(stage, low, "Blue", overlap, blue);

            Image(stage, low, "First", siblings, blue);
            Image(stage, low, "Second", siblings, yellow);

            var parent = Image(stage, low, "Parent", nested, blue).Node;
            // The child's rectangle counts from the parent's corner, so it leaves a rim of 25
            // pixels of the parent all round. The last probe, 10 pixels in, falls on that rim.
            Image(stage, parent, "Child", new Rect(25, 25, 100, 100), yellow);
        });

        Assert.True(Near(frame.MeanAround(overlap.CentreX, overlap.CentreY, 4), red), "the canvas with the higher order should cover the lower one");
        Assert.True(Near(frame.MeanAround(siblings.CentreX, siblings.CentreY, 4), yellow), "a later sibling should cover an earlier one");
        Assert.True(Near(frame.MeanAround(nested.CentreX, nested.CentreY, 4), yellow), "a child should cover its parent");
        Assert.True(Near(frame.MeanAround(nested.X + 10, nested.Y + 10, 3), blue), "the parent should show round its child");
    }

    [Fact]
    public void A_grey_graded_level_keeps_a_coloured_interface()
    {
        var box = new Rect(38, 880, 200, 100);
        var textBox = new Rect(250, 880, 300, 100);
        // Does the work of Show by hand, because the stage is needed after the capture to find
        // where its red box lies on the screen.
        var (frame, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create(st =>
            {
                var canvas = st.Engine.Scene.CreateNode("Canvas");
                canvas.AddComponent(new Canvas());
                Image(st, canvas, "Red", box, new Color(0.95f, 0.1f, 0.1f));
                Label(st, canvas, "Label", textBox, "LEVEL 1", 60f);
                st.Volume.Profile.ColorGrading.Saturation = -100f;
            });
            WindowFixture.RunFrames(host, s.Engine, Frames);
            return (_window.Capture(host, "interface-over-grey"), s);
        });

        // Half the depth is taken off along z to aim at the middle of a face, as the box's centre
        // is inside it.
        var scene = stage.ScreenPointOf(TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2));
        var box3d = frame.MeanAround(scene.X, scene.Y, 3);
        // Grey means that the three channels agree to within 3; how bright the box is does not
        // matter.
        Assert.True(Math.Abs(box3d.R - box3d.G) < 3 && Math.Abs(box3d.G - box3d.B) < 3, $"the level should be grey, its red box was {box3d}");
        var image = frame.MeanAround(box.CentreX, box.CentreY, 4);
        // The colour set is about (242, 25, 25). Without saturation its channels would be equal
        // and could not meet both limits.
        Assert.True(image.R > 200 && image.G < 50, $"the interface's red image should stay red, was {image}");
        Assert.True(CountMagenta(frame, textBox) > 300, "the interface's magenta label should stay magenta");
    }

    // ---------------------------------------------------------------- the typeface

    public static TheoryData<string> UnusableFonts => new() { "missing", "not a font" };

    [Theory]
    [MemberData(nameof(UnusableFonts))]
    public void An_unusable_font_file_is_refused_with_its_path(string kind)
    {
        string path = Path.Combine(_window.Folder, kind.Replace(' ', '-') + ".ttf");
        // Clears a file left in the folder by an earlier run. File.Delete does not throw when
        // there is none, so "missing" needs nothing more.
        File.Delete(path);
        if (kind == "not a font") File.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(new string('x', 4000)));

        // The exception is caught inside the window's callback and handed back as a value, so the
        // assertions below see it as it was thrown. Dispose runs only if the load succeeds against
        // expectation.
        var error = _window.OnWindow(host => Record.Exception(() => InterfaceFont.Load(path)?.Dispose()));

        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains(path, refused.Message);
    }

    [Fact]
    public void The_typeface_is_raylibs_own_atlas_with_all_its_smaller_copies()
    {
        _window.OnWindow(_ => CompareWithRaylibsOwnLoading());
    }

    /// <summary>
    /// Loads the same file twice, once through InterfaceFont and once through raylib's LoadFontEx
    /// with the same size and codepoints, and compares the two field by field. It has to run on the
    /// window, since both loads create textures. Recs and Glyphs are raw pointers, which is why the
    /// method is unsafe.
    /// </summary>
    private static unsafe void CompareWithRaylibsOwnLoading()
    {
        using var loaded = InterfaceFont.Load(InterfaceFont.DefaultPath);
        int[] codepoints = InterfaceFont.Codepoints();
        // A plain struct that nothing disposes, so the outer finally must unload it even when an
        // assertion fails.
        var own = Raylib_cs.Raylib.LoadFontEx(InterfaceFont.DefaultPath, InterfaceFont.AtlasSize, codepoints, codepoints.Length);
        try
        {
            var font = loaded.Font;
            // The glyph counts are compared before the loop, which takes its bound from one font
            // and indexes the arrays of both without any bounds check.
            Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            for (int i = 0; i < own.GlyphCount; i++)
            {
                Assert.Equal(own.Recs[i], font.Recs[i]);
                Assert.Equal((own.Glyphs[i].Value, own.Glyphs[i].OffsetX, own.Glyphs[i].OffsetY, own.Glyphs[i].AdvanceX),
                    (font.Glyphs[i].Value, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, font.Glyphs[i].AdvanceX));
            }
            // Equal sizes and formats are also what allows a single byte count for both atlases
            // further down.
            Assert.Equal((own.Texture.Width, own.Texture.Height, own.Texture.Format), (font.Texture.Width, font.Texture.Height, font.Texture.Format));
            // The number of levels is checked against MipmapChain and not against raylib's font,
            // because LoadFontEx makes an atlas without smaller copies.
            Assert.Equal(MipmapChain.Levels(font.Texture.Width, font.Texture.Height), font.Texture.Mipmaps);
            var ownPixels = Raylib_cs.Raylib.LoadImageFromTexture(own.Texture);
            var loadedPixels = Raylib_cs.Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                // Two bytes a pixel, grey and alpha, the format raylib gives its font atlases. The
                // count covers the full-size level only.
                int bytes = ownPixels.Width * ownPixels.Height * 2;
                Assert.True(new ReadOnlySpan<byte>(ownPixels.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(loadedPixels.Data, bytes)),
                    "the atlas should hold the same glyphs, pixel for pixel");
            }
            finally
            {
                // The images are copies in main memory, separate from the textures, so unloading
                // the fonts would not free them.
                Raylib_cs.Raylib.UnloadImage(ownPixels);
                Raylib_cs.Raylib.UnloadImage(loadedPixels);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFont(own);
        }
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A rectangle in screen pixels, origin bottom-left, y up.</summary>
    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        public static Rect Screen => new(0, 0, WindowFixture.Width, WindowFixture.Height);

        public float Right => X + W;

        public float Top => Y + H;

        public float CentreX => X + W / 2;

        public float CentreY => Y + H / 2;

        /// <summary>
        /// The corner moves out by the amount and the size grows by twice that, so the centre
        /// stays: 250 × 100 grown by 20 is 290 × 140.
        /// </summary>
        public Rect Grown(float by) => new(X - by, Y - by, W + 2 * by, H + 2 * by);

        /// <summary>
        /// Scales the position along with the size, from the window's bottom-left corner, as a
        /// scaled canvas does.
        /// </summary>
        public Rect Scaled(float s) => new(X * s, Y * s, W * s, H * s);

        /// <summary>The centre of a quarter: 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right.</summary>
        public (float X, float Y) QuadrantCentre(int q) => (X + W * (q % 2 == 0 ? 0.25f : 0.75f), Y + H * (q < 2 ? 0.75f : 0.25f));
    }

    /// <summary>Builds a canvas over the stage, runs a few frames and captures them.</summary>
    private FramePixels Show(string name, Action<TestStage, Node> build) => ShowWithAlpha(name, build).Frame;

    /// <summary>
    /// The callback runs while the stage is being created, so everything it adds or sets is in
    /// place before the first frame. The lowest alpha is read from the same capture as the colours.
    /// </summary>
    private (FramePixels Frame, int MinAlpha) ShowWithAlpha(string name, Action<TestStage, Node> build)
    {
        return _window.OnWindow(host =>
        {
            var s = TestStage.Create(st =>
            {
                var canvas = st.Engine.Scene.CreateNode("Canvas");
                canvas.AddComponent(new Canvas());
                build(st, canvas);
            });
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var frame = _window.Capture(host, "ui-" + name);
            return (frame, frame.MinAlpha());
        });
    }

    /// <summary>
    /// Places a node by its bottom-left corner within its parent, in canvas units. Directly on a
    /// canvas made by Show those are window pixels.
    /// </summary>
    private static Node Element(TestStage stage, Node parent, string name, Rect at)
    {
        var node = stage.Engine.Scene.CreateNode(name, parent);
        node.AddComponent(UIRect.Sized(Vector2.Zero, new Vector2(at.W, at.H), Vector2.Zero, new Vector2(at.X, at.Y)));
        return node;
    }

    /// <summary>
    /// Returns the component, so a test can set further properties on it inside its callback,
    /// before any frame is drawn.
    /// </summary>
    private static UIImage Image(TestStage stage, Node parent, string name, Rect at, Color colour, Picture? picture = null) =>
        Element(stage, parent, name, at).AddComponent(new UIImage { Color = colour, Picture = picture });

    private static UIText Label(TestStage stage, Node parent, string name, Rect at, string text, float size) =>
        Element(stage, parent, name, at).AddComponent(new UIText { Text = text, FontSize = size, Color = Magenta });

    private static Picture QuadrantPicture()
    {
        var picture = new Picture("Quadrants", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) picture.SetPixel(x, y, Quadrants[(y < 4 ? 0 : 2) + (x < 4 ? 0 : 1)]);
        // Called once, after the last pixel is painted, as for the other pictures built here.
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// The limits let through slightly softened edges but not faint ones: an even mix with the
    /// backdrop is about (140, 13, 140) and is not counted. Ink is therefore measured a little
    /// inside the true edge.
    /// </summary>
    private static bool IsMagenta((int R, int G, int B) p) => p.R > 180 && p.B > 180 && p.G < 80;

    private static int CountMagenta(FramePixels frame, Rect area) => Count(frame, area, IsMagenta);

    /// <summary>
    /// Uses the area as given, without clamping it as Bounds does, so callers must pass one that
    /// lies inside the window.
    /// </summary>
    private static int Count(FramePixels frame, Rect area, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = (int)area.Y; y < (int)area.Top; y++)
            for (int x = (int)area.X; x < (int)area.Right; x++)
                if (match(frame.AtGamePoint(x, y))) n++;
        return n;
    }

    /// <summary>The smallest rectangle holding every magenta pixel of an area.</summary>
    private static Rect InkBounds(FramePixels frame, Rect area) => Bounds(frame, area, IsMagenta);

    private static Rect Bounds(FramePixels frame, Rect area, Func<(int R, int G, int B), bool> match)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        // Clamped to the frame, so an area grown past the window's edge is searched only where
        // there are pixels.
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(frame.Height, (int)area.Top); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(frame.Width, (int)area.Right); x++)
                if (match(frame.AtGamePoint(x, y)))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
        // When nothing matched, minX still holds the largest integer and the result is an empty
        // rectangle at the origin. Otherwise 1 is added because both end pixels count: columns 10
        // to 14 are 5 wide.
        return minX > maxX ? default : new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// The channel that is furthest off decides, and it must be within 30 of 255. A right average
    /// brightness in the wrong hue therefore fails. The expected colour's alpha is not looked at.
    /// </summary>
    private static bool Near((double R, double G, double B) seen, Color expected) =>
        Math.Max(Math.Abs(seen.R - expected.R * 255), Math.Max(Math.Abs(seen.G - expected.G * 255), Math.Abs(seen.B - expected.B * 255))) < 30;
}
