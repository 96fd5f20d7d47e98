/*
 * Checks how haptic presets become a screen shake and a gamepad rumble. The shake is moved on by
 * hand with Advance, so its length is measured in simulated time; the rumble gets its pad check
 * and motor call as lambdas, so no gamepad is needed and the calls can be inspected.
 */
using Crossblade.Desktop.Window;
using Crossblade.Platform.Haptics;

namespace Crossblade.Desktop.Tests.Window;

public sealed class HapticOutputTests
{
    private static readonly HapticPreset[] s_strong = { HapticPreset.HeavyImpact, HapticPreset.Failure, HapticPreset.RigidImpact };
    private static readonly HapticPreset[] s_gentle = { HapticPreset.LightImpact, HapticPreset.SoftImpact, HapticPreset.Selection };

    public static TheoryData<HapticPreset> AllPresets()
    {
        // Filled from the enum, so a newly added preset is held to the same limits without editing
        // the test.
        var data = new TheoryData<HapticPreset>();
        foreach (var p in Enum.GetValues<HapticPreset>()) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPresets))]
    public void Every_preset_shakes_a_few_pixels_briefly_and_dies_away(HapticPreset preset)
    {
        var shake = new ScreenShake();
        shake.Play(preset);
        Assert.InRange(shake.Amplitude, 1f, 10f);
        // Time is summed in steps of 0.01 s, and the one-second cap ends the loop for a shake that
        // never stops. The small tolerances below absorb float rounding in that sum.
        float elapsed = 0f;
        while (shake.IsShaking && elapsed < 1f)
        {
            shake.Advance(0.01f);
            elapsed += 0.01f;
        }
        Assert.InRange(elapsed, 0.08f - 1e-4f, 0.25f + 1e-4f);
        // Exactly zero, since any remainder would leave the picture shifted after the shake.
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
    }

    [Fact]
    public void Blows_shake_harder_than_taps()
    {
        foreach (var strong in s_strong)
            foreach (var gentle in s_gentle)
                Assert.True(ScreenShake.PixelsFor(strong) > ScreenShake.PixelsFor(gentle), $"{strong} should shake harder than {gentle}");
    }

    [Fact]
    public void The_shake_decays_and_a_tap_does_not_cut_a_blow_short()
    {
        var shake = new ScreenShake();
        shake.Play(HapticPreset.HeavyImpact);
        float start = shake.Amplitude;
        shake.Advance(0.05f);
        float later = shake.Amplitude;
        Assert.True(later < start && later > 0f);
        // Both axes at full amplitude give a length of about 1.41 times the amplitude, which this
        // bound still admits.
        Assert.True(shake.Offset.Length() <= later * 1.5f);

        // The weaker preset arrives while the blow is still stronger, so the amplitude must stay
        // as it was; no time passes between the readings, hence the exact comparison.
        shake.Play(HapticPreset.Selection);
        Assert.Equal(later, shake.Amplitude);

        // A whole second outlasts the 0.25 s limit on a shake, so the next tap starts from rest at
        // its own strength.
        shake.Advance(1f);
        shake.Play(HapticPreset.Selection);
        Assert.Equal(ScreenShake.PixelsFor(HapticPreset.Selection), shake.Amplitude);
    }

    [Fact]
    public void The_gamepad_rumbles_harder_and_longer_for_blows_than_for_taps()
    {
        var calls = new List<(int Pad, float Low, float High, float Seconds)>();
        var rumble = new GamepadRumble(_ => true, (pad, low, high, seconds) => calls.Add((pad, low, high, seconds)));
        // The order matters: the comparison below takes the first two calls as blows and the rest
        // as taps.
        rumble.Play(HapticPreset.HeavyImpact);
        rumble.Play(HapticPreset.Failure);
        rumble.Play(HapticPreset.LightImpact);
        rumble.Play(HapticPreset.Selection);

        Assert.Equal(4, calls.Count);
        Assert.All(calls, c => Assert.Equal(0, c.Pad));
        Assert.All(calls, c => Assert.InRange(c.Low, 0f, 1f));
        Assert.All(calls, c => Assert.InRange(c.High, 0f, 1f));
        foreach (var strong in calls.Take(2))
            foreach (var gentle in calls.Skip(2))
            {
                Assert.True(strong.Low > gentle.Low && strong.High > gentle.High, "a blow should run both motors harder than a tap");
                Assert.True(strong.Seconds > gentle.Seconds, "a blow should rumble longer than a tap");
            }
    }

    [Fact]
    public void Without_a_gamepad_nothing_rumbles()
    {
        int calls = 0;
        var rumble = new GamepadRumble(_ => false, (_, _, _, _) => calls++);
        foreach (var p in Enum.GetValues<HapticPreset>()) rumble.Play(p);
        Assert.Equal(0, calls);
    }
}
