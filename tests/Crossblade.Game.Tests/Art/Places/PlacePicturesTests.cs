/*
 * Checks the painted ground, water and road pictures of the places, and the lookup of a place by
 * its name. Seam compares a picture's last line of pixels with its first and, for scale, each line
 * with its neighbour. The theory applies that to five themes, in both directions for ground and
 * water and along the length for the road, then weighs the road's edge colour against the
 * ground's.
 */
using Crossblade.Game.Art.Places;
using Crossblade.Game.Content;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Art.Places;

/// <summary>The places' painted pictures: seamless where they repeat, the road's edges in the ground's colours.</summary>
public class PlacePicturesTests
{
    [Fact]
    public void There_is_a_place_for_every_theme_a_level_file_may_name()
    {
        // The order counts too: the two name lists are compared element by element.
        Assert.Equal(LevelThemes.Names, PlaceLooks.All.Select(l => l.Name).ToArray());
        foreach (var name in LevelThemes.Names) Assert.Same(PlaceLooks.All.Single(l => l.Name == name), PlaceLooks.Find(name));
        Assert.Null(PlaceLooks.Find(null));
        Assert.Null(PlaceLooks.Find("Meadow")); // names are exact, as the file's check has them
    }

    private static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    // How much a line of pixels differs from the next: across the seam, and on average inside the picture.
    private static (float seam, float inside) Seam(Picture p, bool acrossColumns)
    {
        // The width serves as the number of lines and as their length, so the measure supposes a
        // square picture.
        int n = p.Width;
        float Line(int a, int b)
        {
            float sum = 0f;
            for (int i = 0; i < n; i++)
                sum += acrossColumns ? Difference(p.GetPixel(a, i), p.GetPixel(b, i)) : Difference(p.GetPixel(i, a), p.GetPixel(i, b));
            return sum / n;
        }
        float inside = 0f;
        for (int k = 0; k < n - 1; k++) inside += Line(k, k + 1);
        // n lines have n - 1 neighbouring pairs inside; the pair of last and first is the seam
        // itself and stays out of the average.
        return (Line(n - 1, 0), inside / (n - 1));
    }

    public static TheoryData<string> Themes => new() { "meadow", "canyon", "snow", "autumn", "dusk" };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_picture_repeats_without_a_seam_and_the_road_fades_into_the_ground_at_its_edges(string theme)
    {
        var look = PlaceLooks.Find(theme)!;
        foreach (var (what, picture) in new[] { ("ground", PlacePictures.Ground(look)), ("water", PlacePictures.Water(look)) })
        {
            foreach (bool columns in new[] { true, false })
            {
                var (seam, inside) = Seam(picture, columns);
                // The bound scales with the picture's own grain: an inside difference of 0.04
                // allows a seam below 0.12. The added 0.02 leaves a nearly flat picture some room.
                Assert.True(seam < inside * 2.5f + 0.02f, $"{theme} {what}: the seam differs by {seam:F3}, neighbouring lines by {inside:F3}");
            }
        }
        // The road repeats along its length (down the picture); across it, it runs from edge to edge.
        var road = PlacePictures.Road(look);
        var (roadSeam, roadInside) = Seam(road, acrossColumns: false);
        Assert.True(roadSeam < roadInside * 2.5f + 0.02f, $"{theme} road: the seam differs by {roadSeam:F3}, neighbouring rows by {roadInside:F3}");

        // Averages a whole column, so that the grain of single pixels does not decide the
        // comparison.
        Color Mean(int x)
        {
            float r = 0, g = 0, b = 0;
            for (int y = 0; y < road.Height; y++) { var c = road.GetPixel(x, y); r += c.R; g += c.G; b += c.B; }
            return new Color(r / road.Height, g / road.Height, b / road.Height);
        }
        // The midpoint of the two ground colours serves as the ground's typical tone.
        var ground = Color.Lerp(look.GroundShade, look.GroundColor, 0.5f);
        var edge = Mean(0);
        var middle = Mean(road.Width / 2);
        Assert.True(Difference(edge, ground) < Difference(middle, ground), $"{theme}: the road's edge {edge} should be nearer the ground {ground} than its middle {middle}");
    }

    [Fact]
    public void A_places_pictures_are_painted_once_and_shared()
    {
        Assert.Same(PlacePictures.Ground(PlaceLooks.Snow), PlacePictures.Ground(PlaceLooks.Snow));
        Assert.NotSame(PlacePictures.Ground(PlaceLooks.Snow), PlacePictures.Ground(PlaceLooks.Meadow));
    }
}
