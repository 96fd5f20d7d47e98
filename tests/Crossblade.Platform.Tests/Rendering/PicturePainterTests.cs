/*
 * Tests drawing code from the bottom up: the distance functions first, then the samplers and the
 * blend that turn such functions into pixels, then the repeating noise. Shapes are given in
 * picture units from 0 to 1, while GetPixel takes whole pixels, so many expected values are a
 * shape's size times the picture's width. Points and Distance work together: a row names a shape
 * and Distance builds it.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Tests.Rendering;

/// <summary>The painter's primitives: shapes by signed distance, and the ways a picture is sampled from them.</summary>
public class PicturePainterTests
{
    /// <summary>
    /// The box spans 0.2 to 0.8 by 0.3 to 0.7. The point (0.79, 0.69) lies within that, but about
    /// 0.127 from the corner's centre at (0.7, 0.6), beyond the radius of 0.1.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Points => new()
    {
        // shape, point, inside
        { "box", new Vector2(0.5f, 0.5f), true },
        { "box", new Vector2(0.79f, 0.5f), true },
        { "box", new Vector2(0.79f, 0.69f), false }, // cut off by the round corner
        { "box", new Vector2(0.85f, 0.5f), false },
        { "triangle", new Vector2(0.5f, 0.6f), true },
        { "triangle", new Vector2(0.2f, 0.2f), false },
        { "triangle reversed", new Vector2(0.5f, 0.6f), true },
        { "triangle reversed", new Vector2(0.9f, 0.9f), false },
        { "polyline", new Vector2(0.5f, 0.12f), true },
        { "polyline", new Vector2(0.5f, 0.3f), false },
        { "tilted ellipse", new Vector2(0.6f, 0.6f), true },  // along its long axis, turned a quarter towards +y
        { "tilted ellipse", new Vector2(0.6f, 0.4f), false }, // across it
        { "smooth union", new Vector2(0.5f, 0.5f), true },
        { "smooth union", new Vector2(0.9f, 0.9f), false },
    };

    /// <summary>
    /// The reversed triangle has the same corners in the other order, so the sign must not depend
    /// on winding. The two circles of the smooth union do not touch: (0.5, 0.5) is about 0.041
    /// outside both, and only the blending makes it inside. A misspelt name throws, so it can't
    /// pass unnoticed.
    /// </summary>
    private static float Distance(string shape, Vector2 p) => shape switch
    {
        "box" => ShapeDistance.Box(p, new Vector2(0.5f), new Vector2(0.3f, 0.2f), 0.1f),
        "triangle" => ShapeDistance.Polygon(p, new[] { new Vector2(0.2f, 0.8f), new Vector2(0.5f, 0.2f), new Vector2(0.8f, 0.8f) }),
        "triangle reversed" => ShapeDistance.Polygon(p, new[] { new Vector2(0.8f, 0.8f), new Vector2(0.5f, 0.2f), new Vector2(0.2f, 0.8f) }),
        "polyline" => ShapeDistance.Polyline(p, new[] { new Vector2(0.1f, 0.1f), new Vector2(0.5f, 0.1f), new Vector2(0.9f, 0.1f) }, 0.05f),
        "tilted ellipse" => ShapeDistance.Ellipse(p, new Vector2(0.5f), new Vector2(0.3f, 0.05f), MathF.PI / 4f),
        "smooth union" => ShapeDistance.SmoothUnion(ShapeDistance.Circle(p, new Vector2(0.4f), 0.1f), ShapeDistance.Circle(p, new Vector2(0.6f), 0.1f), 0.2f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Shape_distances_are_negative_inside_and_positive_outside(string shape, Vector2 p, bool inside)
    {
        float d = Distance(shape, p);
        // A distance of exactly zero fails either way, so the points must stay off the outline.
        Assert.True(inside ? d < 0f : d > 0f, $"{shape} at {p}: {d}");
    }

    [Fact]
    public void Distances_are_exact_where_it_matters()
    {
        // A box's side and a polygon's edge are measured straight; the smooth union rounds the join.
        Assert.Equal(0.1f, ShapeDistance.Box(new Vector2(0.9f, 0.5f), new Vector2(0.5f), new Vector2(0.3f, 0.2f), 0.1f), 1e-5f);
        Assert.Equal(-0.1f, ShapeDistance.Polygon(new Vector2(0.5f), new[] { new Vector2(0.4f), new Vector2(0.6f, 0.4f), new Vector2(0.6f), new Vector2(0.4f, 0.6f) }), 1e-5f);
        // With equal radii the ellipse is a circle, so the angle has no effect and the distance is
        // 0.5 - 0.3.
        Assert.Equal(0.2f, ShapeDistance.Ellipse(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0.3f, 0.3f), 1f), 1e-5f);
        Assert.True(ShapeDistance.SmoothUnion(0.02f, 0.02f, 0.1f) < 0f, "the corner between two shapes is filled");
        // The two distances differ by far more than the blend width of 0.1, so the result is the
        // plain minimum.
        Assert.Equal(-0.5f, ShapeDistance.SmoothUnion(-0.5f, 1f, 0.1f), 1e-6f);
    }

    [Fact]
    public void A_sampled_picture_is_solid_inside_smooth_on_the_edge_and_clear_pixels_beside_it_take_its_colour()
    {
        var red = new Color(1f, 0f, 0f);
        // The disc's radius is 0.3 * 32 = 9.6 pixels, giving an outline of about 60 pixels. The
        // wide range for partial pixels below allows for how the edge falls on the grid.
        var picture = PicturePainter.Sampled("Disc", 32, 32, p => ShapeDistance.Circle(p, new Vector2(0.5f), 0.3f) <= 0f ? red : Color.Clear);

        Assert.Equal(red, picture.GetPixel(16, 16));
        Assert.Equal(0f, picture.GetPixel(1, 1).A);
        int partial = 0;
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.A is > 0f and < 1f)
                {
                    partial++;
                    Assert.Equal(red with { A = c.A }, c); // an edge thins, it never darkens
                }
            }
        }
        Assert.InRange(partial, 20, 200);
        // Just outside the disc: transparent, but red, so that filtering shows no dark fringe.
        var beside = picture.GetPixel(16, 5);
        Assert.Equal((0f, 1f, 0f, 0f), (beside.A, beside.R, beside.G, beside.B));
        // A corner far from the disc has no coloured neighbour to borrow from and is expected as
        // transparent white.
        Assert.Equal(Color.White with { A = 0f }, picture.GetPixel(0, 0));
        Assert.Equal(1, picture.Version);
    }

    [Fact]
    public void A_picture_sampled_at_edges_keeps_flat_areas_exact_and_averages_the_pixels_an_edge_crosses()
    {
        var left = new Color(0f, 0f, 1f);
        var right = new Color(1f, 1f, 1f);
        int calls = 0;
        // The edge runs through the middle of pixel column 4 of 10.
        var picture = PicturePainter.SampledAtEdges("Halves", 10, 4, (u, v) =>
        {
            calls++;
            return u < 0.45f ? left : right;
        });

        Assert.Equal(left, picture.GetPixel(0, 0));
        Assert.Equal(right, picture.GetPixel(9, 3));
        var edge = picture.GetPixel(4, 2);
        Assert.Equal(0.5f, edge.R, 0.01f);
        Assert.Equal(1f, edge.B, 0.01f);
        // Corners of every pixel, plus the fine samples of the edge column only.
        Assert.Equal(11 * 5 + 4 * PicturePainter.Samples * PicturePainter.Samples, calls);
    }

    [Fact]
    public void Blending_a_shape_covers_the_pixels_inside_and_part_covers_its_edge_only_within_its_box()
    {
        var picture = new Picture("Blend", 20, 20);
        picture.Fill(Color.White);
        var black = new Color(0f, 0f, 0f, 0.3f);
        // The radius is 0.235 * 20 = 4.7 pixels, so the top of the circle lies at y = 5.3, inside
        // row 5. The box from pixel 4 to 16 leaves the whole circle room.
        PicturePainter.BlendShape(picture, new Vector2(0.2f), new Vector2(0.8f), (x, y) => ShapeDistance.Circle(new Vector2(x, y), new Vector2(0.5f), 0.235f), black);

        Assert.Equal(Color.Black, picture.GetPixel(10, 10)); // laid on opaque, whatever its own alpha
        Assert.Equal(Color.White, picture.GetPixel(1, 1));
        float edge = picture.GetPixel(10, 5).R; // the circle's top edge crosses this row
        Assert.InRange(edge, 0.05f, 0.95f);

        // Nothing outside the box is touched, even where the distance says inside.
        var boxed = new Picture("Boxed", 20, 20);
        boxed.Fill(Color.White);
        // The distance is inside everywhere, so only the box can limit the paint. It ends at 0.24
        // * 20 = 4.8 pixels: pixel 4 is covered and pixel 6 is out of reach.
        PicturePainter.BlendShape(boxed, new Vector2(0f), new Vector2(0.24f), (_, _) => -1f, Color.Black);
        Assert.Equal(Color.Black, boxed.GetPixel(4, 4));
        Assert.Equal(Color.White, boxed.GetPixel(6, 6));
    }

    public static TheoryData<string> TilingKinds => new() { "noise", "fractal" };

    [Theory]
    [MemberData(nameof(TilingKinds))]
    public void Tiling_noise_repeats_every_period_in_both_directions_and_stays_within_0_to_1(string kind)
    {
        const int period = 5;
        float At(float x, float y) => kind == "noise" ? PicturePainter.TilingNoise(x, y, period, 7) : PicturePainter.TilingFractal(x, y, period, 4, 7);
        float low = 1f, high = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The odd steps land between whole numbers, and both coordinates start below zero, so
            // the noise must wrap for negative input too. Over the loop x runs from -9 to about
            // 18, several periods of 5.
            float x = i * 0.137f - 9f, y = i * 0.291f - 13f;
            float v = At(x, y);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, At(x + period, y), 4);
            Assert.Equal(v, At(x, y - period), 4);
        }
        // A constant would pass the range and repeat checks above, so the spread is checked as
        // well.
        Assert.True(high - low > 0.3f, $"the noise barely varies: {low:F2}..{high:F2}");
        // Another seed is another pattern; the same seed the same one.
        Assert.NotEqual(PicturePainter.TilingNoise(1.5f, 2.5f, period, 7), PicturePainter.TilingNoise(1.5f, 2.5f, period, 8));
        Assert.Equal(PicturePainter.Hash(3, 4, 5), PicturePainter.Hash(3, 4, 5));
    }
}
