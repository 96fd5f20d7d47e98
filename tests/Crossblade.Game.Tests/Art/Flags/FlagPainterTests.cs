/*
 * Paints small flags from hand-built descriptions and compares single pixels with the colour each
 * part should leave there, then checks that JSON text reads into such a description. The two
 * halves do not meet: the painting tests call FlagPainter.Paint directly, while the reading test
 * stops at the object FlagReader.Read returns. The static colours and small helpers hold no
 * changing state, so the tests can run in any order.
 */
using System.Text.Json;
using Crossblade.Game.Art.Flags;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Tests.Art.Flags;

/// <summary>Flag descriptions become the pictures they describe.</summary>
public class FlagPainterTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Gold = new(1, 0.8f, 0);
    private static readonly Color White = Color.White;

    /// <summary>
    /// One colour fills the whole flag, so a pixel of another colour must come from the part a row
    /// adds to it.
    /// </summary>
    private static FlagDescription Field(Color c) => new() { Colors = new[] { c } };

    /// <summary>
    /// At size 0.8 a shape reaches 0.4 of the flag's height from the centre. Rows that step
    /// sideways by d heights add d * 2 / 3 to u, because the flag is 3 wide to 2 high. In the
    /// circle's corner row, 0.32 both ways is 0.32 * 1.414 = 0.45 along the diagonal, outside the
    /// radius of 0.4.
    /// </summary>
    private static FlagDescription Emblem(FlagEmblemShape shape, float size = 0.8f) =>
        Field(Blue) with { Emblems = new[] { new FlagEmblem(shape, Gold, size) } };

    // Sample points as fractions of the width (from the hoist) and height (from the top), at 96 × 64
    // so that every point lies well inside the shape it tests.
    public static TheoryData<string, FlagDescription, float, float, Color> Points => new()
    {
        { "vertical bands: hoist", new FlagDescription { Stripes = FlagStripes.Vertical, Colors = new[] { Red, White, Blue } }, 0.1f, 0.9f, Red },
        { "vertical bands: fly", new FlagDescription { Stripes = FlagStripes.Vertical, Colors = new[] { Red, White, Blue } }, 0.9f, 0.1f, Blue },
        { "weighted bands: the wide middle reaches past a third", new FlagDescription { Colors = new[] { Red, Gold, Red }, Weights = new[] { 1f, 2f, 1f } }, 0.5f, 0.3f, Gold },
        { "weighted bands: the narrow top", new FlagDescription { Colors = new[] { Red, Gold, Red }, Weights = new[] { 1f, 2f, 1f } }, 0.5f, 0.2f, Red },
        { "weights that do not fit fall back to equal bands", new FlagDescription { Colors = new[] { Red, Gold, Red }, Weights = new[] { 5f } }, 0.5f, 0.3f, Red },
        { "Nordic cross: the upright bar sits towards the hoist", Field(Blue) with { Cross = new FlagCross(Gold, 0.2f, 0.375f) }, 0.375f, 0.1f, Gold },
        { "Nordic cross: the middle of the flag is off the upright", Field(Blue) with { Cross = new FlagCross(Gold, 0.2f, 0.375f) }, 0.5f, 0.25f, Blue },
        { "outlined cross: the edging", Field(Red) with { Cross = new FlagCross(Blue, 0.12f, 0.5f, 0.5f, White, 0.08f) }, 0.2f, 0.6f, White },
        { "outlined cross: the bar", Field(Red) with { Cross = new FlagCross(Blue, 0.12f, 0.5f, 0.5f, White, 0.08f) }, 0.2f, 0.52f, Blue },
        { "saltire: on the diagonal", Field(Blue) with { Saltire = new FlagSaltire(White, 0.2f) }, 0.25f, 0.75f, White },
        { "saltire: between the arms", Field(Blue) with { Saltire = new FlagSaltire(White, 0.2f) }, 0.5f, 0.1f, Blue },
        { "hoist triangle: near its base", new FlagDescription { Colors = new[] { White, Red }, Triangle = new FlagTriangle(Blue, 0.5f) }, 0.05f, 0.8f, Blue },
        { "hoist triangle: past its point", new FlagDescription { Colors = new[] { White, Red }, Triangle = new FlagTriangle(Blue, 0.5f) }, 0.55f, 0.3f, White },
        { "canton with a star: the star", new FlagDescription { Colors = new[] { White, Red }, Canton = new FlagCanton(Blue, 0.4f, 0.5f) { Emblems = new[] { new FlagEmblem(FlagEmblemShape.Star, White, 0.6f) } } }, 0.2f, 0.25f, White },
        { "canton with a star: the canton's corner", new FlagDescription { Colors = new[] { White, Red }, Canton = new FlagCanton(Blue, 0.4f, 0.5f) { Emblems = new[] { new FlagEmblem(FlagEmblemShape.Star, White, 0.6f) } } }, 0.03f, 0.45f, Blue },
        { "hoist band: a canton the full height", new FlagDescription { Colors = new[] { White, Red }, Canton = new FlagCanton(Blue, 0.3f, 1f) }, 0.1f, 0.9f, Blue },
        { "circle: centre", Emblem(FlagEmblemShape.Circle), 0.5f, 0.5f, Gold },
        { "circle: its corner box is field", Emblem(FlagEmblemShape.Circle), 0.5f + 0.32f * 2 / 3f, 0.5f + 0.32f, Blue },
        { "ring: hollow in the middle", Emblem(FlagEmblemShape.Ring), 0.5f, 0.5f, Blue },
        { "ring: solid at the rim", Emblem(FlagEmblemShape.Ring), 0.5f, 0.5f + 0.32f, Gold },
        { "star: the top point", Emblem(FlagEmblemShape.Star), 0.5f, 0.5f - 0.25f, Gold },
        { "star: the notch beside the top point", Emblem(FlagEmblemShape.Star), 0.5f + 0.25f * 2 / 3f, 0.5f - 0.25f, Blue },
        { "plus: an arm", Emblem(FlagEmblemShape.Cross), 0.5f + 0.33f * 2 / 3f, 0.5f, Gold },
        { "plus: between the arms", Emblem(FlagEmblemShape.Cross), 0.5f + 0.25f * 2 / 3f, 0.5f + 0.25f, Blue },
        { "diamond: a corner of its box", Emblem(FlagEmblemShape.Diamond), 0.5f + 0.3f * 2 / 3f, 0.5f + 0.3f, Blue },
        { "diamond: a point", Emblem(FlagEmblemShape.Diamond), 0.5f, 0.5f + 0.33f, Gold },
        { "square: a corner", Emblem(FlagEmblemShape.Square), 0.5f + 0.35f * 2 / 3f, 0.5f + 0.35f, Gold },
        { "crescent: the hoist-side rim", Emblem(FlagEmblemShape.Crescent), 0.5f - 0.35f * 2 / 3f, 0.5f, Gold },
        { "crescent: open towards the fly", Emblem(FlagEmblemShape.Crescent), 0.5f + 0.1f * 2 / 3f, 0.5f, Blue },
    };

    /// <summary>
    /// Weights 1, 2, 1 put the borders at 0.25 and 0.75, so v = 0.3 is gold, where equal thirds
    /// would leave it red. The row with one weight for three colours expects just that red.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Each_part_of_a_description_paints_where_it_says(string what, FlagDescription flag, float u, float v, Color expected)
    {
        var picture = FlagPainter.Paint(flag, 96, 64);
        // The cast cuts towards zero: u = 0.375 reads column 36, and v = 0.1 reads row 6 from 6.4.
        // A fraction of 1 would name the column or row just past the last.
        var c = picture.GetPixel((int)(u * picture.Width), (int)(v * picture.Height));
        // The sum leaves room for rounding but not for a smoothed edge: red with 5% blue mixed in
        // is already off by 0.05 + 0.05 = 0.1. Alpha is not part of it.
        float error = MathF.Abs(c.R - expected.R) + MathF.Abs(c.G - expected.G) + MathF.Abs(c.B - expected.B);
        Assert.True(error < 0.02f, $"{what}: {c} instead of {expected}");
    }

    [Fact]
    public void Edges_are_smoothed_and_the_picture_has_the_asked_size()
    {
        // The odd width puts the border at 9 / 2 = 4.5, inside a pixel. With an even width it
        // would fall between two columns and leave nothing to smooth.
        var picture = FlagPainter.Paint(new FlagDescription { Stripes = FlagStripes.Vertical, Colors = new[] { Red, Blue } }, 9, 6, "Flag.Test");
        Assert.Equal((9, 6, "Flag.Test"), (picture.Width, picture.Height, picture.Name));
        Assert.True(picture.Version > 0, "a painted picture is marked changed so that the window uploads it");
        // The border between the two halves runs through the middle of pixel column 4.
        var edge = picture.GetPixel(4, 3);
        // Half of the pixel is red and half blue, so mixing by covered area gives 0.5 in both
        // channels; a hard edge would give 1 and 0.
        Assert.Equal(0.5f, edge.R, 0.01f);
        Assert.Equal(0.5f, edge.B, 0.01f);
        Assert.Throws<ArgumentOutOfRangeException>(() => FlagPainter.Paint(Field(Red), 0, 6));
    }

    [Fact]
    public void The_authored_form_reads_into_the_description_it_spells_out()
    {
        // Some keys are left out so that defaults show: the cross has no y, the saltire no width,
        // the star no size or place.
        const string json = """
        {
          "stripes": "vertical", "colors": ["#ff0000", "#0000ff"], "weights": [1, 3],
          "cross": { "color": "#ffffff", "width": 0.1, "x": 0.36, "outline": "#000000", "outlineWidth": 0.02 },
          "saltire": { "color": "#ffcc00" },
          "triangle": { "color": "#00ff00", "depth": 0.3 },
          "canton": { "color": "#123456", "width": 0.3, "height": 0.4, "emblem": { "shape": "ring", "color": "#ffffff", "size": 0.5 } },
          "emblem": { "shape": "crescent", "color": "#ffffff", "size": 0.3, "x": 0.6, "y": 0.4 },
          "emblems": [ { "shape": "star", "color": "#ffffff" } ]
        }
        """;
        using var doc = JsonDocument.Parse(json);
        var problems = new List<DataProblem>();
        var flag = FlagReader.Read(new JsonReader("countries.json", problems), doc.RootElement, "flag");
        // Checked before the values, so a complaint from the reader is shown itself and not as a
        // puzzling mismatch further down.
        Assert.Empty(problems);
        Assert.NotNull(flag);
        Assert.Equal(FlagStripes.Vertical, flag!.Stripes);
        Assert.Equal(new[] { Red, Blue }, flag.Colors);
        Assert.Equal(new[] { 1f, 3f }, flag.Weights!);
        // The fourth argument is the missing y, expected at 0.5, the middle; likewise the saltire
        // below expects a width of 0.18.
        Assert.Equal(new FlagCross(White, 0.1f, 0.36f, 0.5f, Color.Black, 0.02f), flag.Cross);
        Assert.Equal(new FlagSaltire(new Color(1, 0.8f, 0), 0.18f), flag.Saltire);
        Assert.Equal(new FlagTriangle(new Color(0, 1, 0), 0.3f), flag.Triangle);
        Assert.Equal((0.3f, 0.4f), (flag.Canton!.Width, flag.Canton.Height));
        Assert.Equal(new FlagEmblem(FlagEmblemShape.Ring, White, 0.5f), Assert.Single(flag.Canton.Emblems));
        // The lone emblem comes first, then those of the list. The star here is built with the
        // constructor's defaults, so the reader must arrive at the same ones.
        Assert.Equal(new[] { new FlagEmblem(FlagEmblemShape.Crescent, White, 0.3f, 0.6f, 0.4f), new FlagEmblem(FlagEmblemShape.Star, White) }, flag.Emblems);
    }
}
