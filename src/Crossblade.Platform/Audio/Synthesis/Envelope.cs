namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>Loudness shapes over time, as functions of seconds since the sound began.</summary>
public static class Envelope
{
    /// <summary>
    /// A struck sound: a straight rise over <paramref name="attack"/> seconds, then an exponential
    /// fall whose time constant is <paramref name="decay"/> seconds (down to 37 % after it); 0 before the start.
    /// </summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// A held note: a straight rise over <paramref name="attack"/>, full until <paramref name="release"/>
    /// seconds, then an exponential fall with time constant <paramref name="fade"/>.
    /// </summary>
    public static float Held(float t, float attack, float release, float fade)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        if (t < release) return 1f;
        return MathF.Exp(-(t - release) / fade);
    }

    /// <summary>A cosine-shaped rise from 0 to 1 over <paramref name="width"/> samples, at sample <paramref name="n"/>.</summary>
    public static float Crossfade(int n, int width) =>
        n <= 0 ? 0f : n >= width ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * n / width);
}
