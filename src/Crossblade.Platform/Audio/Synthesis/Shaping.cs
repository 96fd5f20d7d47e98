namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>What is done to a whole sound once it is made: its level, a gentle saturation.</summary>
public static class Shaping
{
    /// <summary>A gentle saturation: near-linear when quiet, never beyond ±1.</summary>
    public static float Saturate(float x) => MathF.Tanh(x);

    /// <summary>The largest magnitude among the samples.</summary>
    internal static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    /// <summary>Scales the samples so that their peak is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalise(Span<float> samples, float peak)
    {
        float current = Peak(samples);
        if (current <= 0f) return;
        float gain = peak / current;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Fades the last <paramref name="samples"/> samples out to zero, so the sound ends without a click.</summary>
    public static void FadeOut(Span<float> sound, int samples)
    {
        int n = Math.Min(samples, sound.Length);
        for (int i = 0; i < n; i++) sound[sound.Length - 1 - i] *= Envelope.Crossfade(i, n);
    }
}
