namespace Crossblade.Platform.Audio;

/// <summary>
/// The game's sounds, made by code: a few layered oscillators and filtered noise with envelopes.
/// Deterministic (the noise has a fixed seed), so the same build always sounds the same.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>An enemy falls: a slashing hiss over a falling groan and a low thud.</summary>
    public static AudioClip DeathSound()
    {
        var s = new float[(int)(0.7f * SampleRate)];
        var noise = new Noise(7);
        float lowpass = 0f;
        double phase = 0, thudPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Slash: bright noise, fast attack, 0.18 s decay, the filter closing as it fades.
            float cutoff = 0.55f * MathF.Exp(-t * 9f) + 0.05f;
            lowpass += (noise.Next() - lowpass) * cutoff;
            float slash = lowpass * Envelope(t, 0.004f, 0.18f) * 0.9f;
            // Groan: a voice-like tone sliding from 220 Hz to 90 Hz with a little vibrato.
            double f = 90 + 130 * Math.Exp(-t * 4.5) + 4 * Math.Sin(t * 2 * Math.PI * 6);
            phase += f / SampleRate;
            float tone = (float)(Math.Sin(2 * Math.PI * phase) * 0.6 + Math.Sin(4 * Math.PI * phase) * 0.25 + Math.Sin(6 * Math.PI * phase) * 0.1);
            float groan = tone * Envelope(t - 0.05f, 0.03f, 0.45f) * 0.45f;
            // Thud as the body lands.
            double tf = 70 * Math.Exp(-(t - 0.42) * 6);
            thudPhase += tf / SampleRate;
            float thud = t > 0.42f ? (float)Math.Sin(2 * Math.PI * thudPhase) * Envelope(t - 0.42f, 0.003f, 0.15f) * 0.8f : 0f;
            s[i] = Soft(slash + groan + thud);
        }
        return new AudioClip("death", s, SampleRate);
    }

    /// <summary>Two blades meeting: inharmonic ringing partials with a sharp attack.</summary>
    public static AudioClip ClangSound()
    {
        var s = new float[(int)(0.6f * SampleRate)];
        var noise = new Noise(11);
        float[] partials = { 1180f, 1731f, 2467f, 3320f, 4210f };
        float[] decays = { 5f, 7f, 9f, 12f, 16f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int p = 0; p < partials.Length; p++)
                v += MathF.Sin(2 * MathF.PI * partials[p] * t) * MathF.Exp(-t * decays[p]) / (p + 1.5f);
            v += noise.Next() * MathF.Exp(-t * 80f) * 0.5f;
            s[i] = Soft(v * MathF.Min(1f, t / 0.001f) * 0.8f);
        }
        return new AudioClip("clang", s, SampleRate);
    }

    /// <summary>A blade cutting through air: band-passed noise that swells and fades.</summary>
    public static AudioClip WhooshSound()
    {
        var s = new float[(int)(0.3f * SampleRate)];
        var noise = new Noise(3);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            low += (x - low) * 0.2f;
            band += (low - band) * 0.05f;
            float env = MathF.Sin(MathF.PI * Math.Clamp(t / 0.3f, 0f, 1f));
            s[i] = Soft((low - band) * env * 1.6f);
        }
        return new AudioClip("whoosh", s, SampleRate);
    }

    /// <summary>Attack then exponential decay; 0 before the start.</summary>
    private static float Envelope(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    // Gentle saturation keeps layered sounds from clipping hard.
    private static float Soft(float x) => MathF.Tanh(x);

    private struct Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed * 2654435761u + 1;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
