using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.Timing;

namespace Crossblade.Platform.Tests.Timing;

/// <summary>The named reasons that hold or slow time, and the one time scale they give together.</summary>
public class TimeHoldsTests
{
    public static TheoryData<string, string[], float> Combinations => new()
    {
        // label, what is done in order ("name scale" places a hold, "-name" releases it), scale after
        { "nothing holds time", new string[0], 1f },
        { "the settings keep time still", new[] { "settings 0" }, 0f },
        { "slow motion alone", new[] { "slow 0.4" }, 0.4f },
        { "slow motion under a hidden window", new[] { "slow 0.4", "hidden 0" }, 0f },
        { "the smallest of three", new[] { "slow 0.4", "stop 0.1", "fast 2" }, 0.1f },
        { "a scale above 1 alone speeds time up", new[] { "fast 2" }, 2f },
        { "the window shown again behind the open settings", new[] { "settings 0", "hidden 0", "-hidden" }, 0f },
        { "the settings closed while the window is still hidden", new[] { "hidden 0", "settings 0", "-settings" }, 0f },
        { "both lifted", new[] { "settings 0", "hidden 0", "-hidden", "-settings" }, 1f },
        { "the slower hold lifted, the other stands", new[] { "slow 0.5", "stop 0.1", "-stop" }, 0.5f },
        { "a hold placed again takes its new scale", new[] { "slow 0.2", "slow 0.8" }, 0.8f },
        { "releasing what does not stand changes nothing", new[] { "slow 0.5", "-settings" }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void The_time_scale_is_the_smallest_scale_of_the_holds_that_stand(string label, string[] steps, float expected)
    {
        var engine = TestEngine.Create();
        var holds = engine.Clock.Holds;
        foreach (var step in steps)
        {
            if (step.StartsWith('-')) holds.Release(step[1..]);
            else
            {
                var parts = step.Split(' ');
                holds.Place(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Assert.True(expected == engine.Clock.TimeScale, $"{label}: expected {expected}, got {engine.Clock.TimeScale}");
        engine.Step(TestEngine.Frame);
        Assert.Equal(TestEngine.Frame * expected, engine.Clock.DeltaTime, 6);
        Assert.Equal(TestEngine.Frame, engine.Clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_timed_hold_lasts_its_length_of_real_time_even_while_another_keeps_time_still()
    {
        var engine = TestEngine.Create();
        var holds = engine.Clock.Holds;
        holds.PlaceFor("hit-stop", 0.25f, 0.1);
        var scaled = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            engine.Step(TestEngine.Frame);
            scaled.Add(MathF.Round(engine.Clock.DeltaTime / TestEngine.Frame, 3));
        }
        // A tenth of a second is six frames at 1/60 s, from the frame after it was placed.
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 1f, 1f }, scaled);
        Assert.False(holds.IsHeld("hit-stop"));

        // Counted in unscaled time: under the settings it runs out all the same and leaves nothing behind.
        holds.Place("settings");
        holds.PlaceFor("hit-stop", 0.1f, 0.1);
        engine.Run(6);
        Assert.Equal(1, holds.Count);
        holds.Release("settings");
        engine.Step(TestEngine.Frame);
        Assert.Equal(TestEngine.Frame, engine.Clock.DeltaTime, 6);

        // Placed again, it starts its length afresh.
        holds.PlaceFor("slow", 0.5f, 0.1);
        engine.Run(5);
        holds.PlaceFor("slow", 0.5f, 0.1);
        engine.Run(5);
        Assert.True(holds.IsHeld("slow"));
        engine.Run(1);
        Assert.False(holds.IsHeld("slow"));
    }

    [Theory]
    [InlineData(1f / 60f, 15, 6)]
    [InlineData(1f / 120f, 30, 12)]   // a faster display: the same lengths of real time in more, shorter frames
    public void Slow_motion_eases_back_to_full_speed_over_the_end_of_its_length(float frame, int slowFrames, int easedFrames)
    {
        var engine = TestEngine.Create();
        var holds = engine.Clock.Holds;
        holds.PlaceFor("slow", 0.3f, 0.35, 0.1);
        var scales = new List<float>();
        for (int i = 0; i < slowFrames + easedFrames + 2; i++)
        {
            engine.Step(frame);
            scales.Add(engine.Clock.DeltaTime / frame);
        }
        Assert.All(scales.Take(slowFrames), s => Assert.Equal(0.3f, s, 5));
        var eased = scales.Skip(slowFrames).Take(easedFrames).ToList();
        // Every frame of the ease runs faster than the last, and none at full speed yet.
        Assert.All(eased, s => Assert.InRange(s, 0.3001f, 0.9999f));
        for (int i = 1; i < eased.Count; i++) Assert.True(eased[i] > eased[i - 1], $"the ease fell back at its frame {i}: {string.Join(", ", eased)}");
        // Symmetric about its middle, as a smooth curve sampled at the frames' middles is.
        Assert.Equal(1.3f, eased[0] + eased[^1], 4);
        Assert.All(scales.Skip(slowFrames + easedFrames), s => Assert.Equal(1f, s, 6));
        Assert.False(holds.IsHeld("slow"));

        // Counted in real time: a slow motion under the settings runs out while the game stands still.
        holds.Place("settings");
        holds.PlaceFor("slow", 0.3f, 0.35, 0.1);
        engine.Run(slowFrames + easedFrames, frame);
        Assert.Equal(0f, engine.Clock.DeltaTime);
        Assert.False(holds.IsHeld("slow"));
    }

    [Fact]
    public void A_hold_placed_during_a_frame_governs_the_frames_after_it()
    {
        var engine = TestEngine.Create();
        var host = engine.Host();
        var seen = new List<float>();
        IEnumerator<Wait> Steps()
        {
            yield return Wait.Frame;
            engine.Clock.Holds.Place("pause");
            seen.Add(engine.Clock.DeltaTime);
            yield return Wait.Frame;
            seen.Add(engine.Clock.DeltaTime);
        }
        host.StartSequence(Steps());
        engine.Run(2);
        Assert.Equal(new[] { TestEngine.Frame, 0f }, seen);
    }

    public static TheoryData<string, Action<TimeHolds>> Refusals => new()
    {
        { "a negative scale", h => h.Place("x", -0.5f) },
        { "a scale that is not a number", h => h.Place("x", float.NaN) },
        { "an endless scale", h => h.Place("x", float.PositiveInfinity) },
        { "no name", h => h.Place("", 0f) },
        { "a length of nothing", h => h.PlaceFor("x", 0f, 0) },
        { "a negative length", h => h.PlaceFor("x", 0f, -1) },
        { "an endless length", h => h.PlaceFor("x", 0f, double.PositiveInfinity) },
        { "a negative ease", h => h.PlaceFor("x", 0.3f, 0.35, -0.1) },
        { "an ease longer than the hold", h => h.PlaceFor("x", 0.3f, 0.35, 0.5) },
        { "an ease that is not a number", h => h.PlaceFor("x", 0.3f, 0.35, double.NaN) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_hold_that_makes_no_sense_is_refused_and_changes_nothing(string label, Action<TimeHolds> place)
    {
        var holds = TestEngine.Create().Clock.Holds;
        holds.Place("slow", 0.5f);
        Assert.ThrowsAny<ArgumentException>(() => place(holds));
        Assert.True(holds.Count == 1 && holds.Scale == 0.5f, $"{label} changed the holds");
    }
}
