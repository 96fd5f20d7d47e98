using Crossblade.Desktop.Running;

namespace Crossblade.Desktop.Tests.Cli;

public class FrameSpreadTests
{
    public static TheoryData<double[], double, double, long> Runs => new()
    {
        // Even frames with one hitch: the hitch is the one above three times the median.
        { new[] { 16.7, 16.6, 16.8, 16.7, 70.0 }, 16.7, 70.0, 1 },
        // Exactly three times the median is not above it.
        { new[] { 10.0, 10.0, 30.0 }, 10.0, 30.0, 0 },
        // A frame longer than the counts reach is still the longest, and still a hitch.
        { new[] { 5.0, 5.0, 5.0, 4000.0 }, 5.0, 4000.0, 1 },
        { Array.Empty<double>(), 0.0, 0.0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Median_longest_and_hitches_come_from_the_frames_given(double[] frames, double median, double longest, long hitches)
    {
        var spread = new FrameSpread();
        foreach (var ms in frames) spread.Add(ms);

        Assert.Equal(frames.Length, spread.Frames);
        Assert.Equal(median, spread.MedianMs, 1);
        Assert.Equal(longest, spread.MaxMs, 6);
        Assert.Equal(hitches, spread.Above(3));
    }

    [Fact]
    public void The_line_names_every_figure()
    {
        var spread = new FrameSpread();
        foreach (var ms in new[] { 16.7, 16.7, 60.0 }) spread.Add(ms);
        Assert.Equal("Frames after the first: 3, median 16.7 ms, longest 60.0 ms, 1 above three times the median.", spread.Line());
    }
}
