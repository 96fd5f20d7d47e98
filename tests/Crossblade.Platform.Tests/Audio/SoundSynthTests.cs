using Crossblade.Platform.Audio;

namespace Crossblade.Platform.Tests.Audio;

/// <summary>The synthesised music loop: quiet, a few seconds long, and seamless when repeated.</summary>
public class SoundSynthTests
{
    private static readonly AudioClip s_music = SoundSynth.MusicLoop();

    [Fact]
    public void The_music_loop_is_quiet_but_audible_and_a_few_seconds_long()
    {
        var s = s_music.Samples;
        Assert.Equal(SoundSynth.SampleRate, s_music.SampleRate);
        Assert.InRange(s_music.Length, 8f, 16f);
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.InRange(peak, 0.05f, 0.25f);
        Assert.True(rms > 0.02, $"RMS {rms:0.000}: the music is too faint to hear");
        // Never silent for long: every quarter second has sound in it.
        int window = SoundSynth.SampleRate / 4;
        for (int start = 0; start + window <= s.Length; start += window)
            Assert.True(Rms(s, start, window) > 0.01, $"near silence at {start / (float)SoundSynth.SampleRate:0.00} s");
    }

    [Fact]
    public void Repeating_the_loop_does_not_click()
    {
        var s = s_music.Samples;
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.002f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        // Across the loop point the wave moves no further than it does between the samples either side.
        float seam = MathF.Abs(s[0] - s[^1]);
        float beside = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[^1] - s[^2]));
        Assert.True(seam <= 2f * beside + 1e-4f, $"jump {seam:0.0000} at the loop point against {beside:0.0000} beside it");
        // And it bends no more sharply there than anywhere inside: a note cut off at the end instead
        // of ringing on into the start would break the wave's slope.
        float bend = MathF.Abs(s[1] - 2f * s[0] + s[^1]);
        float sharpest = 0f;
        for (int i = 1; i < s.Length - 1; i++) sharpest = MathF.Max(sharpest, MathF.Abs(s[i + 1] - 2f * s[i] + s[i - 1]));
        Assert.True(bend <= sharpest, $"the wave bends by {bend:0.00000} at the loop point, at most {sharpest:0.00000} inside");
        // Nor does it fade out and back in: the end is as loud as the start.
        int window = SoundSynth.SampleRate / 20;
        double head = Rms(s, 0, window), tail = Rms(s, s.Length - window, window);
        Assert.InRange(tail / head, 0.67, 1.5);
    }

    private static double Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }
}
