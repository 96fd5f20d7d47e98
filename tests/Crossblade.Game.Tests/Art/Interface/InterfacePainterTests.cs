/*
 * Checks the interface's pictures by reading their pixels, with no stored images to compare
 * against. Most tests look a picture up by key in one shared dictionary, which is filled when the
 * class is first used and must not be written to; the switch test paints its own pairs. The
 * helpers at the end turn a picture into numbers: Coverage gives its area, ShapeDifference
 * compares two outlines, MeanLuminance gives its brightness, and AssertSameAcross proves that a
 * row can be stretched. Limits are mostly shares of a picture's own size or area, so a modest
 * change of artwork passes while a lost shape fails.
 */
using Crossblade.Game.Art.Interface;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Art.Interface;

/// <summary>The interface's painted pictures: their shapes, their edges and how they stretch.</summary>
public class InterfacePainterTests
{
    // Painted once: every test only reads them.
    private static readonly Dictionary<string, Picture> s_pictures = new()
    {
        ["HeartLit"] = InterfacePainter.HeartLit(),
        ["HeartDark"] = InterfacePainter.HeartDark(),
        ["Money"] = InterfacePainter.MoneyIcon(),
        ["Pointer"] = InterfacePainter.Pointer(),
        ["TutorialHand"] = InterfacePainter.TutorialHand(),
        ["MusicOn"] = InterfacePainter.SwitchIcon(SwitchIconKind.Music, true),
        ["MusicOff"] = InterfacePainter.SwitchIcon(SwitchIconKind.Music, false),
        ["SoundOn"] = InterfacePainter.SwitchIcon(SwitchIconKind.Sound, true),
        ["SoundOff"] = InterfacePainter.SwitchIcon(SwitchIconKind.Sound, false),
        ["HapticOn"] = InterfacePainter.SwitchIcon(SwitchIconKind.Haptic, true),
        ["HapticOff"] = InterfacePainter.SwitchIcon(SwitchIconKind.Haptic, false),
        ["Panel"] = InterfacePainter.Panel(),
        ["Button"] = InterfacePainter.Button(),
        ["Circle"] = InterfacePainter.Circle(),
        ["Bar"] = InterfacePainter.Bar(),
        ["Gear"] = InterfacePainter.GearIcon(),
        ["Home"] = InterfacePainter.HomeIcon(),
    };

    // Whether the shape runs to the picture's edges (the stretchable shapes) or sits inside a clear
    // margin (the icons), and whether it is painted light for the interface to tint.
    public static TheoryData<string, bool, bool> Pictures => new()
    {
        { "HeartLit", false, false },
        { "HeartDark", false, false },
        { "Money", false, false },
        { "Pointer", false, true },
        { "TutorialHand", false, false },
        { "MusicOn", false, true },
        { "MusicOff", false, false },
        { "SoundOn", false, true },
        { "SoundOff", false, false },
        { "HapticOn", false, true },
        { "HapticOff", false, false },
        { "Panel", true, true },
        { "Button", true, true },
        { "Circle", false, true },
        { "Bar", true, true },
        { "Gear", false, true },
        { "Home", false, true },
    };

    /// <summary>
    /// Runs once for each row of Pictures. A picture added to the dictionary is not covered here
    /// until it has a row there too, and a row whose key is not in the dictionary fails at the
    /// lookup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_is_a_smoothed_shape_on_a_clear_background(string key, bool reachesEdges, bool paintedLight)
    {
        var picture = s_pictures[key];
        Assert.InRange(picture.Width, 32, 128);
        Assert.InRange(picture.Height, 32, 128);
        Assert.StartsWith("Interface.", picture.Name);
        Assert.True(picture.Version > 0, "a painted picture is marked changed so that the window uploads it");

        // The summed alpha divided by the pixel count is the share of the picture that is painted.
        // Below 0.1 it is all but blank, and above 0.95 it is nearly a plain filled rectangle.
        float coverage = Coverage(picture);
        Assert.InRange(coverage / (picture.Width * picture.Height), 0.1f, 0.95f);
        // One index walks all the pixels row by row: in a picture 64 wide, i = 130 is x = 2, y =
        // 2. A single half-covered pixel is enough to show that the edge is smoothed, since a
        // hard-edged shape has alphas of 0 and 1 alone.
        Assert.Contains(Enumerable.Range(0, picture.Width * picture.Height), i => Alpha(picture, i % picture.Width, i / picture.Width) is > 0.1f and < 0.9f);

        // These are the last column and row, not the size, which is why the loops below run up to
        // and including them.
        int w = picture.Width - 1, h = picture.Height - 1;
        foreach (var (x, y) in new[] { (0, 0), (w, 0), (0, h), (w, h) }) Assert.Equal(0f, Alpha(picture, x, y));
        if (reachesEdges)
        {
            // The middle of every side is solid, so the straight edges stay sharp when stretched.
            foreach (var (x, y) in new[] { (w / 2, 0), (w / 2, h), (0, h / 2), (w, h / 2) }) Assert.Equal(1f, Alpha(picture, x, y));
        }
        else
        {
            // A clear margin all round, so nothing is cut off at the picture's edge.
            for (int i = 0; i <= w; i++) Assert.True(Alpha(picture, i, 0) == 0f && Alpha(picture, i, h) == 0f, $"{key}: the top or bottom row is painted at x = {i}");
            for (int i = 0; i <= h; i++) Assert.True(Alpha(picture, 0, i) == 0f && Alpha(picture, w, i) == 0f, $"{key}: the left or right column is painted at y = {i}");
        }

        // A tint can darken a light picture but cannot brighten a dark one, so a dull base would
        // spoil the colours laid over it.
        if (paintedLight) Assert.True(MeanLuminance(picture) > 0.85f, $"{key} is painted {MeanLuminance(picture):0.00} bright; the interface tints it, so it should be near white");
    }

    [Fact]
    public void The_dark_heart_differs_from_the_lit_one_in_shape_and_brightness_not_only_hue()
    {
        var lit = s_pictures["HeartLit"];
        var dark = s_pictures["HeartDark"];
        // ShapeDifference reads both pictures at the same coordinates, so equal sizes are needed
        // before the outlines can be compared.
        Assert.Equal((lit.Width, lit.Height), (dark.Width, dark.Height));

        // Shape: smaller, and many pixels of one are clear in the other.
        Assert.True(Coverage(dark) < 0.8f * Coverage(lit), $"coverage {Coverage(dark):0} against {Coverage(lit):0}");
        int differing = ShapeDifference(lit, dark);
        Assert.True(differing > 0.2f * Coverage(lit), $"only {differing} pixels change from covered to clear");
        // The crack runs through the middle of the dark heart, where the lit one is whole.
        int mid = lit.Width / 2;
        // The rows start at 2/5 of the height and cover a third of it: for a height of 64, rows 25
        // to 45. One fully clear pixel in the middle column proves the crack, while the lit heart
        // must be solid in all of these rows.
        Assert.Contains(Enumerable.Range(lit.Height * 2 / 5, lit.Height / 3), y => Alpha(dark, mid, y) == 0f);
        Assert.All(Enumerable.Range(lit.Height * 2 / 5, lit.Height / 3), y => Assert.Equal(1f, Alpha(lit, mid, y)));

        // Brightness: the lit heart is red and bright, the dark one grey and dim.
        Assert.True(MeanLuminance(dark) < MeanLuminance(lit) - 0.15f, $"mean luminance {MeanLuminance(dark):0.00} against {MeanLuminance(lit):0.00}");
        var litCentre = lit.GetPixel(mid, lit.Height * 3 / 5);
        // Taken a sixth of the width left of the middle, to land on the left half and not in the
        // crack.
        var darkHalf = dark.GetPixel(mid - dark.Width / 6, dark.Height * 3 / 5);
        Assert.True(litCentre.R > litCentre.G + 0.4f, $"the lit heart's middle is {litCentre}");
        // Nearly equal red and green stand for grey here, and red below 0.4 for dim.
        Assert.True(MathF.Abs(darkHalf.R - darkHalf.G) < 0.05f && darkHalf.R < 0.4f, $"the dark heart's half is {darkHalf}");
    }

    // Points (as fractions of width and height) that must be covered or clear; they place each part.
    public static TheoryData<string, string, float, float, bool> Parts => new()
    {
        { "the coin's middle", "Money", 0.5f, 0.5f, true },
        { "the pointer's top edge dips in the middle", "Pointer", 0.5f, 0.13f, false },
        { "the pointer's wide top", "Pointer", 0.25f, 0.22f, true },
        { "the pointer's tip is low", "Pointer", 0.5f, 0.75f, true },
        { "the hand's finger points up", "TutorialHand", 0.4f, 0.15f, true },
        { "beside the finger is clear", "TutorialHand", 0.65f, 0.2f, false },
        { "the hand's fist", "TutorialHand", 0.6f, 0.65f, true },
        { "the gear's hole", "Gear", 0.5f, 0.5f, false },
        { "the gear's body", "Gear", 0.5f, 0.28f, true },
        { "a gear tooth", "Gear", 0.5f, 0.1f, true },
        { "between two gear teeth", "Gear", 0.5f + 0.4f * 0.3827f, 0.5f - 0.4f * 0.9239f, false },
        { "the house's door", "Home", 0.5f, 0.8f, false },
        { "the house's wall beside it", "Home", 0.33f, 0.75f, true },
        { "the roof's ridge", "Home", 0.5f, 0.18f, true },
        { "the disc's centre", "Circle", 0.5f, 0.5f, true },
        { "a music note's head", "MusicOn", 0.28f, 0.73f, true },
        { "the speaker's cone", "SoundOn", 0.4f, 0.5f, true },
        { "the phone's screen is open", "HapticOn", 0.5f, 0.45f, false },
        { "the phone's frame", "HapticOn", 0.36f, 0.45f, true },
    };

    /// <summary>
    /// The gear's rows show how a point is found. A tooth stands straight up, and the gap is
    /// sampled 22.5 degrees round from it, at 0.4 of the width from the centre: the sine 0.3827 and
    /// cosine 0.9239 give u = 0.653 and v = 0.130.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void Each_picture_has_its_parts_where_they_belong(string what, string key, float u, float v, bool covered)
    {
        var picture = s_pictures[key];
        float alpha = Alpha(picture, (int)(u * picture.Width), (int)(v * picture.Height));
        // An alpha between 0.1 and 0.9 fails whichever way the row is marked, so points must lie
        // clear of the smoothed edges.
        Assert.True(covered ? alpha > 0.9f : alpha < 0.1f, $"{what}: alpha {alpha:0.00}");
    }

    /// <summary>
    /// Each row holds a function and not a finished picture, so one test body can paint both states
    /// and serve the built-in kinds as well as a shape passed in by name.
    /// </summary>
    public static TheoryData<string, Func<bool, Picture>> Switches => new()
    {
        { "music", on => InterfacePainter.SwitchIcon(SwitchIconKind.Music, on) },
        { "sound", on => InterfacePainter.SwitchIcon(SwitchIconKind.Sound, on) },
        { "haptics", on => InterfacePainter.SwitchIcon(SwitchIconKind.Haptic, on) },
        // Any shape the game gives in the switches' style, here a plain disc.
        { "a shape of the game's own", on => InterfacePainter.SwitchIcon("Disc", p => ShapeDistance.Circle(p, new System.Numerics.Vector2(0.5f, 0.5f), 0.3f), on) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_that_is_off_is_greyed_and_struck_through(string what, Func<bool, Picture> paint)
    {
        var on = paint(true);
        var off = paint(false);
        Assert.StartsWith("Interface.Switch.", on.Name);
        // The two states need names of their own, since a shared one could not tell the pictures
        // apart.
        Assert.NotEqual(on.Name, off.Name);
        Assert.True(MeanLuminance(off) < MeanLuminance(on) - 0.3f, $"{what}: off is {MeanLuminance(off):0.00} bright, on {MeanLuminance(on):0.00}");
        // The strike runs corner to corner across the icon, with a clear gap either side of it.
        int n = on.Width;
        // Equal x and y follow the diagonal from top left to bottom right, which assumes a square
        // icon.
        Assert.All(new[] { 0.25f, 0.4f, 0.6f, 0.75f }, t => Assert.True(Alpha(off, (int)(t * n), (int)(t * n)) > 0.9f, $"no strike at {t}"));
        // Four pixels right of the middle and four up is 8 / 1.414, about 5.7 pixels, from the
        // diagonal. It must be fully clear, so the strike cannot simply run into the icon beneath.
        Assert.Equal(0f, Alpha(off, n / 2 + 4, n / 2 - 4));
        Assert.True(ShapeDifference(on, off) > 0.15f * Coverage(on), "the strike changes the icon's outline, not only its colour");
    }

    [Fact]
    public void The_three_switch_icons_are_different_pictures()
    {
        var music = s_pictures["MusicOn"];
        var sound = s_pictures["SoundOn"];
        var haptic = s_pictures["HapticOn"];
        // Each pair must differ by more than 30% of the first picture's covered area, which a
        // slightly shifted copy of the same shape would be unlikely to reach. All three need the
        // same size for this.
        Assert.True(ShapeDifference(music, sound) > 0.3f * Coverage(music));
        Assert.True(ShapeDifference(sound, haptic) > 0.3f * Coverage(sound));
        Assert.True(ShapeDifference(haptic, music) > 0.3f * Coverage(haptic));
        // The cast makes a value outside the enum, which must be refused and not drawn as some
        // default icon.
        Assert.Throws<ArgumentOutOfRangeException>(() => InterfacePainter.SwitchIcon((SwitchIconKind)99, true));
    }

    [Fact]
    public void The_panel_stretches_in_nine_slices_and_the_button_and_bar_in_three()
    {
        var panel = s_pictures["Panel"];
        int r = InterfacePainter.PanelCornerRadius;
        Assert.Equal((InterfacePainter.PanelSize, InterfacePainter.PanelSize), (panel.Width, panel.Height));
        // Between the corners each row must be one colour, so the top and bottom strips can
        // stretch sideways. The loops after it ask the same of each column between the corners,
        // taking row r as the pattern, so the sides can stretch downwards.
        for (int y = 0; y < panel.Height; y++) AssertSameAcross(panel, y, r, panel.Width - r);
        for (int x = 0; x < panel.Width; x++)
            for (int y = r + 1; y < panel.Height - r; y++)
                Assert.True(panel.GetPixel(x, y) == panel.GetPixel(x, r), $"the panel's column {x} changes at row {y}");
        // A white middle inside a darker border.
        Assert.Equal(Color.White, panel.GetPixel(panel.Width / 2, panel.Height / 2));
        Assert.True(panel.GetPixel(panel.Width / 2, 0).R < 0.95f, "the panel's border is darker than its fill");

        foreach (var key in new[] { "Button", "Bar" })
        {
            var picture = s_pictures[key];
            // Each end may take up to half the height, the most a fully rounded end needs. Rows
            // may still differ from one another, because these two are stretched in width alone;
            // the button's lip depends on that.
            int end = picture.Height / 2;
            for (int y = 0; y < picture.Height; y++) AssertSameAcross(picture, y, end, picture.Width - end);
        }
        var button = s_pictures["Button"];
        var face = button.GetPixel(button.Width / 2, button.Height / 4);
        // The row above the last, where the lip must be solid as well as darker than the face.
        var lip = button.GetPixel(button.Width / 2, button.Height - 2);
        Assert.True(lip.R < face.R - 0.1f && lip.A == 1f, $"the button's bottom lip {lip} against its face {face}");
    }

    [Fact]
    public void Edges_fade_by_alpha_alone_so_scaled_shapes_get_no_dark_fringe()
    {
        // The disc covers its area, and every pixel keeps the white it is painted in, whatever its alpha.
        var disc = s_pictures["Circle"];
        // One pixel less than half the width, which leaves the clear margin. For a width of 64 the
        // radius is 31 and the area about 3019, so the summed alpha may be off by about 30.
        float radius = disc.Width / 2f - 1f;
        Assert.Equal(MathF.PI * radius * radius, Coverage(disc), MathF.PI * radius * radius * 0.01f);
        for (int y = 0; y < disc.Height; y++)
        {
            for (int x = 0; x < disc.Width; x++)
            {
                var c = disc.GetPixel(x, y);
                // Fully clear pixels are held to this too. If they were black, scaling would blend
                // that black into the rim.
                Assert.True(c.R > 0.99f && c.G > 0.99f && c.B > 0.99f, $"({x}, {y}) is {c}");
            }
        }

        // Clear pixels beside the heart carry its rim's red, which bilinear filtering blends in.
        var heart = s_pictures["HeartLit"];
        int beside = 0;
        // The outermost rows and columns are skipped so that all four neighbours read below lie
        // inside the picture.
        for (int y = 1; y < heart.Height - 1; y++)
        {
            for (int x = 1; x < heart.Width - 1; x++)
            {
                var c = heart.GetPixel(x, y);
                // Keeps a pixel that is fully clear but touches a painted one at a side. Alphas
                // are not negative, so their sum is zero just when all four neighbours are clear.
                if (c.A > 0f || Alpha(heart, x + 1, y) + Alpha(heart, x - 1, y) + Alpha(heart, x, y + 1) + Alpha(heart, x, y - 1) == 0f) continue;
                beside++;
                Assert.True(c.R > 0.4f && c.R > c.G + 0.2f, $"({x}, {y}) beside the heart is {c}");
            }
        }
        // Without this count the loop would pass even if it had found no such pixel to check.
        Assert.True(beside > 100, $"only {beside} clear pixels beside the heart");
    }

    /// <summary>
    /// Column from is the pattern and column to is left out: with 16 and 48, columns 17 to 47 must
    /// equal column 16 exactly, alpha included.
    /// </summary>
    private static void AssertSameAcross(Picture picture, int y, int from, int to)
    {
        for (int x = from + 1; x < to; x++)
            Assert.True(picture.GetPixel(x, y) == picture.GetPixel(from, y), $"{picture.Name}: row {y} changes at column {x}");
    }

    private static float Alpha(Picture picture, int x, int y) => picture.GetPixel(x, y).A;

    /// <summary>
    /// Gives an area in pixels in which a partly covered pixel counts by its alpha, so alphas of 1,
    /// 0.5 and 0 add up to 1.5.
    /// </summary>
    private static float Coverage(Picture picture)
    {
        float sum = 0f;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++) sum += Alpha(picture, x, y);
        return sum;
    }

    /// <summary>Pixels covered in one picture and clear in the other.</summary>
    private static int ShapeDifference(Picture a, Picture b)
    {
        // A pixel counts as covered above an alpha of 0.5, so small differences in smoothing
        // mostly drop out. The loops follow the size of a, so b must be the same size.
        int count = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if ((Alpha(a, x, y) > 0.5f) != (Alpha(b, x, y) > 0.5f)) count++;
        return count;
    }

    /// <summary>The mean luminance of the nearly opaque pixels, by the Rec. 709 weights.</summary>
    private static float MeanLuminance(Picture picture)
    {
        float sum = 0f;
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // Faint edge pixels are left out so that the mean describes the solid paint. The
                // weights add up to 1, so white gives 1, a grey gives its own level and pure red
                // just 0.2126.
                if (c.A < 0.9f) continue;
                sum += 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
                count++;
            }
        }
        // With no opaque pixel the answer is 0, not the NaN of 0 / 0, so a blank picture counts as
        // dark and fails the check for near white.
        return count == 0 ? 0f : sum / count;
    }
}
