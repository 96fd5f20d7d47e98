using Crossblade.Game.Art.Interface;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Art.Interface;

/// <summary>The game's icon: painted at every size the window is given, on clear corners, with the blades showing.</summary>
public class CrossedBladesIconTests
{
    public static TheoryData<int> Sizes => new(CrossedBladesIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_size_is_a_square_badge_with_clear_corners_and_steel_where_the_blades_cross(int size)
    {
        var icon = CrossedBladesIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Clear corners: the icon sits on a task bar or a launcher as a round badge, not a square.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0f, icon.GetPixel(x, y).A);
        // Not blank: most of the picture is the opaque badge.
        int opaque = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (icon.GetPixel(x, y).A > 0.99f) opaque++;
        Assert.InRange(opaque, size * size * 6 / 10, size * size * 85 / 100);
        // Both blades rise from the crossing to the upper corners: light steel along each diagonal,
        // over the dark blue disc seen below the crossing.
        foreach (float side in new[] { -1f, 1f })
        {
            float brightest = BrightestNear(icon, 0.5f + side * 0.12f, 0.38f);
            Assert.True(brightest > 0.5f, $"the blade towards the {(side < 0 ? "left" : "right")}: {brightest}");
        }
        var disc = icon.GetPixel(size / 2, size * 9 / 10);
        Assert.True(Brightness(disc) < 0.35f && disc.B > disc.R, $"the disc below: {disc}");
    }

    [Fact]
    public void The_largest_icon_shows_gold_guards_on_both_swords_mirrored_about_the_middle()
    {
        var icon = CrossedBladesIcon.Paint(CrossedBladesIcon.LargestSize);
        int gold = 0, mirroredGold = 0;
        for (int y = 0; y < icon.Height; y++)
        {
            for (int x = 0; x < icon.Width / 2; x++)
            {
                if (!IsGold(icon.GetPixel(x, y))) continue;
                gold++;
                if (IsGold(icon.GetPixel(icon.Width - 1 - x, y))) mirroredGold++;
            }
        }
        Assert.True(gold > 400, $"only {gold} gold pixels on the left half");
        Assert.True(mirroredGold > gold * 9 / 10, $"{mirroredGold} of {gold} gold pixels have their mirror image");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-16)]
    public void A_size_of_no_pixels_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CrossedBladesIcon.Paint(size));

    // The brightest opaque pixel within a pixel of a point given in fractions of the picture.
    private static float BrightestNear(Picture icon, float u, float v)
    {
        int cx = (int)(u * icon.Width), cy = (int)(v * icon.Height);
        float brightest = 0f;
        for (int y = cy - 1; y <= cy + 1; y++)
            for (int x = cx - 1; x <= cx + 1; x++)
                brightest = MathF.Max(brightest, Brightness(icon.GetPixel(x, y)) * icon.GetPixel(x, y).A);
        return brightest;
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    private static bool IsGold(Color c) => c.A > 0.99f && c.R > 0.7f && c.G > 0.45f && c.B < 0.4f;
}
