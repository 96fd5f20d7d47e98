using System.Numerics;
using Crossblade.Platform.UI;

namespace Crossblade.Platform.Tests.UI;

public class UISliderTests
{
    /// <summary>A 200-unit bar across the middle of the canvas with a fill that grows from its left.</summary>
    private static (UISlider slider, UIRect fill, UIRig rig) Bar(bool attachFill = true)
    {
        var rig = new UIRig();
        var bar = rig.AddRect(rig.AddCanvas().Node, "ProgressBar", UIRect.Sized(new Vector2(0.5f), new Vector2(200, 20)));
        var fill = rig.AddRect(bar.Node, "Fill", new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One });
        var slider = bar.Node.AddComponent(new UISlider { FillRect = attachFill ? fill : null });
        return (slider, fill, rig);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 40f, 10f, 10f, 0.25f)]
    [InlineData(0f, 40f, 55f, 40f, 1f)] // past the end: held at the maximum
    [InlineData(0f, 40f, -3f, 0f, 0f)] // below the start: held at the minimum
    [InlineData(10f, 30f, 25f, 25f, 0.75f)]
    [InlineData(-10f, 10f, 0f, 0f, 0.5f)]
    [InlineData(0f, 40f, float.NaN, 0f, 0f)] // no number: the minimum
    [InlineData(5f, 5f, 7f, 5f, 0f)] // an empty range shows an empty bar
    [InlineData(0f, 0f, 0f, 0f, 0f)] // a level without enemy hearts
    public void The_value_is_held_in_its_range_and_the_fill_ends_at_its_place_in_the_range(float min, float max, float value, float expectedValue, float expectedFill)
    {
        var (slider, fill, rig) = Bar();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;

        Assert.Equal(expectedValue, slider.Value, 1e-5f);
        Assert.Equal(expectedFill, slider.NormalizedValue, 1e-5f);
        Assert.Equal(expectedFill, fill.AnchorMax.X, 1e-5f);
        Assert.Equal(1f, fill.AnchorMax.Y); // the fill keeps the bar's full height
        var placed = UILayout.Resolve(fill, rig.Engine.Screen);
        Assert.Equal(188f, placed.Min.X, 1e-3f);
        Assert.Equal(200f * expectedFill, placed.Size.X, 1e-3f);
        Assert.Equal(20f, placed.Size.Y, 1e-3f);
    }

    [Fact]
    public void Changing_the_range_clamps_the_value_again_and_moves_the_fill()
    {
        var (slider, fill, _) = Bar();
        slider.MaxValue = 10f;
        slider.Value = 8f;
        Assert.Equal(0.8f, fill.AnchorMax.X, 1e-5f);

        slider.MaxValue = 5f; // a shorter level: the bar is now full
        Assert.Equal(5f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X, 1e-5f);

        slider.MaxValue = 20f; // the value stays where it was clamped to
        Assert.Equal(5f, slider.Value);
        Assert.Equal(0.25f, fill.AnchorMax.X, 1e-5f);

        slider.MinValue = 4f;
        Assert.Equal(5f, slider.Value);
        Assert.Equal(1f / 16f, fill.AnchorMax.X, 1e-5f);

        slider.MinValue = 20f; // an empty range
        Assert.Equal(20f, slider.Value);
        Assert.Equal(0f, fill.AnchorMax.X);
    }

    [Fact]
    public void A_fill_attached_after_the_value_was_set_shows_that_value()
    {
        var (slider, fill, _) = Bar(attachFill: false);
        slider.MaxValue = 10f;
        slider.Value = 3f;
        Assert.Equal(1f, fill.AnchorMax.X); // not yet the slider's

        slider.FillRect = fill;

        Assert.Equal(0.3f, fill.AnchorMax.X, 1e-5f);
    }
}
