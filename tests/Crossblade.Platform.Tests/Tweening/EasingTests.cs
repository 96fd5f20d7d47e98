/*
 * Pins down the shape of the easing curves by sampling Easing.Evaluate. One test covers the end
 * points of every ease, and a table fixes the In curves at half time. The Out and InOut curves are
 * then checked through their symmetry with curves of the same family, so they need no value tables
 * of their own. The last test looks at how far the back, elastic and bounce curves stray from the
 * range 0 to 1.
 */
using Crossblade.Platform.Tweening;

namespace Crossblade.Platform.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> EveryEase()
    {
        // The cases come from the enum itself, so a newly added ease is tested at its ends without
        // a change here.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_ease_maps_0_to_0_and_1_to_1_exactly_and_clamps_outside(Ease ease)
    {
        // These four checks have no tolerance, because a tween that ends on an eased 1 should give
        // its end value without rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Near the ends the curve is near its end points (no jump at the clamp).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Each value follows from the curve's formula at t = 0.5: InQuart is 0.5 to the fourth,
    /// 0.0625, and InExpo is 2 to the power of -5, 0.03125. InBack and InElastic are negative here
    /// because they dip below the start first.
    /// </summary>
    public static TheoryData<Ease, float> InCurvesAtHalf => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.InCubic, 0.125f },
        { Ease.InQuart, 0.0625f },
        { Ease.InQuint, 0.03125f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.InExpo, 0.03125f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
        { Ease.InBack, 2.70158f * 0.125f - 1.70158f * 0.25f },
        { Ease.InElastic, -1f / 64f },
        { Ease.InBounce, 0.234375f },
    };

    [Theory]
    [MemberData(nameof(InCurvesAtHalf))]
    public void In_curves_have_their_textbook_value_at_half_time(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 1e-5f);
    }

    public static TheoryData<Ease, Ease, Ease> Families => new()
    {
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease ein, Ease eout, Ease einOut)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // Out is In turned about the point (0.5, 0.5): for quad at t = 0.25, 1 - 0.75 squared
            // gives 0.4375. The next check holds InOut to the same turn against itself.
            Assert.Equal(1f - Easing.Evaluate(ein, 1f - t), Easing.Evaluate(eout, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(einOut, 1f - t), Easing.Evaluate(einOut, t), 1e-4f);
        }
        Assert.Equal(0.5f, Easing.Evaluate(einOut, 0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InQuart)]
    [InlineData(Ease.InQuint)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.InBounce)]
    public void In_out_is_the_in_curve_squeezed_into_the_first_half(Ease ein)
    {
        // Reordering the enum members would make this pick the wrong curve.
        var einOut = ein + 2; // each family is declared In, Out, InOut
        for (int i = 1; i < 10; i++)
        {
            // t stops at 0.45, so 2t stays below 1 and only the first half is compared.
            float t = i / 20f;
            Assert.Equal(Easing.Evaluate(ein, 2f * t) / 2f, Easing.Evaluate(einOut, t), 1e-4f);
        }
    }

    [Fact]
    public void Back_and_elastic_overshoot_and_bounce_stays_inside()
    {
        // The extremes start at 0 for the overshoot curves and at the opposite bound for bounce,
        // so only sampled values can move them to where the assertions look.
        float outBackPeak = 0f, inBackLow = 0f, elasticPeak = 0f, bounceMin = 1f, bounceMax = 0f;
        for (int i = 1; i < 200; i++)
        {
            float t = i / 200f;
            outBackPeak = MathF.Max(outBackPeak, Easing.Evaluate(Ease.OutBack, t));
            inBackLow = MathF.Min(inBackLow, Easing.Evaluate(Ease.InBack, t));
            elasticPeak = MathF.Max(elasticPeak, Easing.Evaluate(Ease.InOutElastic, t));
            bounceMin = MathF.Min(bounceMin, Easing.Evaluate(Ease.InBounce, t));
            bounceMax = MathF.Max(bounceMax, Easing.Evaluate(Ease.InBounce, t));
        }
        Assert.InRange(outBackPeak, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.InRange(inBackLow, -0.11f, -0.09f);
        Assert.True(elasticPeak > 1.05f);
        Assert.InRange(bounceMin, 0f, 1f);
        Assert.InRange(bounceMax, 0f, 1f);
    }
}
