using System.Numerics;
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The outline of a clock-hand sweep over a rectangle, worked out by hand for a few cases.</summary>
public sealed class RadialFillTests
{
    public static TheoryData<float, float, float, float[]> Sweeps => new()
    {
        // Width, height, amount, then the outline as x, y pairs (rectangle from (0, 0), y up).
        { 2f, 2f, 0.25f, new[] { 1f, 2f, 2f, 2f, 2f, 1f } },
        // A wide rectangle's corner is at 63°: an eighth of a turn (45°) stops on the top edge.
        { 4f, 2f, 0.125f, new[] { 2f, 2f, 3f, 2f } },
        { 4f, 2f, 0.5f, new[] { 2f, 2f, 4f, 2f, 4f, 0f, 2f, 0f } },
        { 2f, 4f, 0.625f, new[] { 1f, 4f, 2f, 4f, 2f, 0f, 0f, 0f, 0f, 1f } },
        { 2f, 2f, 1f, new[] { 1f, 2f, 2f, 2f, 2f, 0f, 0f, 0f, 0f, 2f, 1f, 2f } },
        { 2f, 2f, 0f, Array.Empty<float>() },
        { 0f, 2f, 0.5f, Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void The_outline_follows_the_edges_clockwise_from_twelve_oclock(float width, float height, float amount, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];

        int count = RadialFill.Outline(Vector2.Zero, new Vector2(width, height), amount, points);

        Assert.Equal(expected.Length / 2, count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 4);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 4);
        }
    }
}
