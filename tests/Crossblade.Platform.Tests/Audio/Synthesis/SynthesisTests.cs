/*
 * Measures the synthesiser's parts by running them one sample at a time and checking numbers taken
 * from the output. Pitch is read from zero crossings, smoothness from the step between
 * neighbouring samples, filter response from a ratio of energies, and noise from its mean and mean
 * square. Oscillators, filters and noise sources carry state from call to call, so each test makes
 * its own and calls them in sample order. The filter cases reach two kinds of filter through one
 * delegate, which Gain drives with a sine.
 */
using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Platform.Tests.Audio.Synthesis;

/// <summary>The synthesiser's voices: tones at their pitch, filters that pass what they say, noise that repeats.</summary>
public class SynthesisTests
{
    private const int Rate = AudioSystem.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 440.0)]
    [InlineData(Waveform.Triangle, 1000.0)]
    [InlineData(Waveform.Saw, 55.0)]
    [InlineData(Waveform.Square, 3000.0)]
    public void An_oscillator_makes_its_frequency_within_full_scale(Waveform shape, double hertz)
    {
        var osc = new Oscillator(0.1);
        // One second of samples, so the number of cycles counted below is the frequency in hertz.
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++) s[i] = osc.Next(shape, hertz);
        // Each cycle rises through zero once; a cycle cut by either end can shift the count by
        // one, so 440 Hz may give 439 to 441.
        int upward = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) upward++;
        Assert.InRange(upward, hertz - 1, hertz + 1);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        // Silence or a faint wave would also stay within full scale, so the peak must come close
        // to it.
        Assert.True(Shaping.Peak(s) > 0.95f);
    }

    [Fact]
    public void A_sliding_oscillator_does_not_jump()
    {
        var osc = new Oscillator();
        float last = osc.Next(Waveform.Sine, 200);
        for (int i = 1; i < Rate / 10; i++)
        {
            // The pitch climbs from 200 to about 600 Hz in a tenth of a second. Multiplying the
            // elapsed time by the current pitch would instead sweep at up to 1000 Hz, beyond the
            // 800 Hz step allowed.
            float x = osc.Next(Waveform.Sine, 200 + 4000.0 * i / Rate);
            // Never further in one sample than the fastest sine of the slide can move.
            Assert.True(MathF.Abs(x - last) <= 2 * MathF.PI * 800 / Rate + 1e-4f, $"a jump of {x - last} at sample {i}");
            last = x;
        }
    }

    private static double Gain(Func<float, float> filter, double hertz)
    {
        var osc = new Oscillator();
        double inSum = 0, outSum = 0;
        for (int i = 0; i < Rate / 2; i++)
        {
            float x = osc.Next(Waveform.Sine, hertz);
            float y = filter(x);
            // The filter has already processed this sample, so its state advances while the
            // start-up transient stays out of both sums.
            if (i < Rate / 10) continue; // let it settle
            inSum += x * x;
            outSum += y * y;
        }
        // Both sums cover the same samples, so the count cancels and this is the ratio of RMS
        // levels.
        return Math.Sqrt(outSum / inSum);
    }

    [Theory]
    [InlineData("band-pass", 2000.0, 2000.0, 0.9, 1.05)]
    [InlineData("band-pass", 2000.0, 200.0, 0.0, 0.15)]
    [InlineData("band-pass", 2000.0, 16000.0, 0.0, 0.2)]
    [InlineData("low-pass", 1000.0, 100.0, 0.95, 1.05)]
    [InlineData("low-pass", 1000.0, 8000.0, 0.0, 0.03)]
    [InlineData("high-pass", 1000.0, 8000.0, 0.95, 1.05)]
    [InlineData("high-pass", 1000.0, 100.0, 0.0, 0.03)]
    [InlineData("one-pole low-pass", 500.0, 50.0, 0.95, 1.01)]
    [InlineData("one-pole low-pass", 500.0, 10000.0, 0.0, 0.1)]
    public void A_filter_passes_what_it_is_tuned_to_and_holds_back_the_rest(string kind, double tuning, double tone, double least, double most)
    {
        var biquad = new Biquad();
        var pole = new OnePole();
        float coefficient = OnePole.Coefficient(tuning);
        switch (kind)
        {
            case "band-pass": biquad.TuneBandPass(tuning, 2); break;
            case "low-pass": biquad.TuneLowPass(tuning, 0.707); break;
            case "high-pass": biquad.TuneHighPass(tuning, 0.707); break;
        }
        // The lambda captures the filter variable itself, so state persists between samples.
        Func<float, float> filter = kind == "one-pole low-pass" ? x => pole.LowPass(x, coefficient) : x => biquad.Process(x);
        Assert.InRange(Gain(filter, tone), least, most);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_spread_evenly()
    {
        var a = new Noise(9);
        var b = new Noise(9);
        var c = new Noise(10);
        var s = new float[Rate];
        bool differs = false;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = a.Next();
            Assert.Equal(s[i], b.Next());
            // The non-short-circuit operator keeps the third source advancing in step after a
            // difference is found.
            differs |= s[i] != c.Next();
        }
        Assert.True(differs);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(s.Average(), -0.02, 0.02);
        // Values uniform over -1 to 1 have a mean square of 1/3.
        Assert.InRange(s.Average(x => x * x), 1 / 3.0 - 0.02, 1 / 3.0 + 0.02);
    }

    [Fact]
    public void A_loop_tone_repeats_without_a_seam()
    {
        const int length = Rate * 2;
        int cycles = Tuning.LoopCycles(Tuning.Hertz(69), length);
        // 880 cycles in two seconds is 440 Hz; a whole number brings the wave back to its starting
        // phase.
        Assert.Equal(880, cycles);
        Assert.Equal(0f, Tuning.LoopSine(cycles, 0, length));
        // The step across the loop point is the step between any two neighbours.
        float across = Tuning.LoopSine(cycles, 0, length) - Tuning.LoopSine(cycles, length - 1, length);
        float inside = Tuning.LoopSine(cycles, 1, length) - Tuning.LoopSine(cycles, 0, length);
        Assert.Equal(inside, across, 4);
    }
}
