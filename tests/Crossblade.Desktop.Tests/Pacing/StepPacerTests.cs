/*
 * Checks how StepPacer turns the uneven time between drawn frames into fixed game steps of a
 * sixtieth of a second. Two ways in are covered: Add, which banks a frame's time and returns the
 * number of steps due, and AddTime followed by repeated TryTake, where the caller names the length
 * of each step. A pacer keeps unspent time between calls, so each case starts with a new one and
 * feeds it frames in order.
 */
using Crossblade.Desktop.Running;

namespace Crossblade.Desktop.Tests.Pacing;

/// <summary>Real time between drawn frames becomes whole fixed steps: none, one or several a frame, never a spiral.</summary>
public class StepPacerTests
{
    private const double S = 1.0 / 60.0;

    /// <summary>
    /// Each row gives a name, frame times in seconds and the steps expected per frame. In the last
    /// row 1.5 steps of time yield 1 and leave 0.5, the next 1.5 make 2.0 and yield 2, and the
    /// final 0.9 yields 0.
    /// </summary>
    public static TheoryData<string, double[], int[]> FrameTimes => new()
    {
        { "60 Hz: one step a frame", new[] { S, S, S, S }, new[] { 1, 1, 1, 1 } },
        { "120 Hz: a step every other frame", new[] { S / 2, S / 2, S / 2, S / 2 }, new[] { 0, 1, 0, 1 } },
        { "144 Hz: five steps in twelve frames", Enumerable.Repeat(1.0 / 144, 12).ToArray(), new[] { 0, 0, 1, 0, 1, 0, 0, 1, 0, 1, 0, 1 } },
        { "30 Hz: two steps a frame", new[] { 1.0 / 30, 1.0 / 30 }, new[] { 2, 2 } },
        { "a float frame of 1/20 s is three steps", new[] { (double)(1f / 20f) }, new[] { 3 } },
        { "a stall runs a tenth of a second and drops the rest", new[] { 5.0, S }, new[] { 6, 1 } },
        { "no time, a clock gone back or NaN: no step and no debt", new[] { 0, -1, double.NaN, S }, new[] { 0, 0, 0, 1 } },
        { "an endless frame is a stall", new[] { double.PositiveInfinity, S }, new[] { 6, 1 } },
        { "the remainder carries over", new[] { 1.5 * S, 1.5 * S, 0.9 * S }, new[] { 1, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Frame_times_become_fixed_steps(string why, double[] frames, int[] expected)
    {
        var pacer = new StepPacer();
        // ToArray runs Add once per frame, in order; a lazy query would feed the pacer again each
        // time it was read.
        var steps = frames.Select(pacer.Add).ToArray();
        Assert.True(expected.SequenceEqual(steps), $"{why}: {string.Join(",", steps)}");
        Assert.InRange(pacer.Carry, 0, S);
    }

    public static TheoryData<string, double, double[], int[]> RecordedSteps => new()
    {
        // Older recordings hold the window's measured frame times; replayed, they keep their own pace.
        { "recorded at 144 Hz, drawn at 60: twelve steps in five frames", S, Enumerable.Repeat(1.0 / 144, 12).ToArray(), new[] { 2, 2, 3, 2, 3 } },
        { "recorded at 30 Hz, drawn at 60: a step every other frame", S, new[] { 1.0 / 30, 1.0 / 30 }, new[] { 0, 1, 0, 1 } },
        { "recorded steps of no time run at once, up to the frame's most", S, new double[] { 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 6, 2 } },
        { "a recorded tenth of a second waits its time", S, new[] { 0.1, S }, new[] { 0, 0, 0, 0, 0, 1, 1 } },
        { "a recorded step of a minute waits no longer than a tenth of a second", S, new[] { 60.0, S }, new[] { 0, 0, 0, 0, 0, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(RecordedSteps))]
    public void Steps_of_their_own_length_are_taken_as_their_time_comes(string why, double frameSeconds, double[] stepLengths, int[] expected)
    {
        var pacer = new StepPacer();
        var perFrame = new List<int>();
        int next = 0;
        // The limit of 20 frames turns a pacer that never releases a step into a failed comparison
        // instead of an endless loop.
        while (next < stepLengths.Length && perFrame.Count < 20)
        {
            pacer.AddTime(frameSeconds);
            int taken = 0;
            // The bounds check comes first, since the index reaches the array's length once the
            // last step is taken.
            while (next < stepLengths.Length && pacer.TryTake(stepLengths[next])) { next++; taken++; }
            perFrame.Add(taken);
        }
        Assert.True(expected.SequenceEqual(perFrame), $"{why}: {string.Join(",", perFrame)}");
    }

    [Fact]
    public void A_long_run_at_any_draw_rate_keeps_to_sixty_steps_a_second()
    {
        foreach (int hz in new[] { 30, 59, 75, 144, 240 })
        {
            var pacer = new StepPacer();
            long steps = 0;
            for (int i = 0; i < hz * 100; i++) steps += pacer.Add(1.0 / hz);
            // A hundred seconds make 6000 steps; rounding may leave the last one still in the
            // remainder, hence 5999.
            Assert.InRange(steps, 5999, 6000);
        }
    }
}
