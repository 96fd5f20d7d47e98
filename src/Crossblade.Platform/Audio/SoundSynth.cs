namespace Crossblade.Platform.Audio;

/// <summary>
/// The game's sounds, made by code: a few layered oscillators and filtered noise with envelopes.
/// Deterministic (the noise has a fixed seed), so the same build always sounds the same.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // The music loop: four bars of four beats at this tempo, one chord a bar.
    private const int MusicBeatsPerMinute = 90;
    private const int MusicBars = 4;
    // The loudest sample of the loop; it sits under the sound effects.
    private const float MusicPeak = 0.2f;
    // How long one chord of the pad takes to fade into the next, in seconds.
    private const float PadCrossfade = 0.6f;
    // How long a plucked note rings before it has died away, and how fast it fades (seconds).
    private const float PluckLength = 2.4f;
    private const float PluckDecay = 0.42f;

    // A minor, F, C and G: the pad's chord, its bass note and the arpeggio's notes, as MIDI
    // note numbers (69 is the A at 440 Hz).
    private static readonly int[][] s_padChords = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
    private static readonly int[] s_bassNotes = { 45, 41, 48, 43 };
    private static readonly int[][] s_arpeggioNotes = { new[] { 69, 72, 76, 81 }, new[] { 65, 69, 72, 77 }, new[] { 67, 72, 76, 79 }, new[] { 67, 71, 74, 79 } };
    // Which arpeggio note each eighth of a bar plays.
    private static readonly int[] s_arpeggioPattern = { 0, 1, 2, 3, 2, 1, 2, 1 };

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

    /// <summary>
    /// The background music: a soft pad under a gently plucked arpeggio, one chord a bar through
    /// A minor, F, C and G, about 10.7 s, made to repeat without a seam.
    /// </summary>
    /// <remarks>
    /// Every tone is tuned to a whole number of cycles in the loop and starts at zero phase, and
    /// notes still sounding at the end carry on from the start, so the last sample leads straight
    /// into the first and both are close to zero: playing it on repeat never clicks.
    /// </remarks>
    public static AudioClip MusicLoop()
    {
        const int beat = SampleRate * 60 / MusicBeatsPerMinute;
        const int bar = beat * 4;
        const int length = bar * MusicBars;
        var s = new float[length];
        int fade = (int)(PadCrossfade * SampleRate);

        for (int chord = 0; chord < MusicBars; chord++)
        {
            // The pad: each chord tone doubled by a slightly sharp copy, so the two beat slowly
            // against each other, with a little of its octave for body; the bass an octave below.
            int start = chord * bar - fade / 2;
            for (int n = 0; n < bar + fade; n++)
            {
                float level = Crossfade(n, fade) * Crossfade(bar + fade - n, fade);
                int i = Wrap(start + n, length);
                float v = 0f;
                foreach (int note in s_padChords[chord])
                {
                    int cycles = LoopCycles(note, length);
                    v += 0.5f * (LoopSine(cycles, i, length) + LoopSine(cycles + 3, i, length)) + 0.18f * LoopSine(2 * cycles, i, length);
                }
                int bass = LoopCycles(s_bassNotes[chord], length);
                v += 0.9f * LoopSine(bass, i, length) + 0.2f * LoopSine(2 * bass, i, length);
                s[i] += v * level * 0.2f;
            }

            // The arpeggio: eighth notes, the first of each bar a little stronger.
            for (int step = 0; step < s_arpeggioPattern.Length; step++)
            {
                int cycles = LoopCycles(s_arpeggioNotes[chord][s_arpeggioPattern[step]], length);
                float accent = step == 0 ? 1f : 0.75f;
                AddPluck(s, chord * bar + step * (beat / 2), cycles, 0.32f * accent);
            }
        }

        float peak = 0f;
        for (int i = 0; i < length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        float gain = peak > 0f ? MusicPeak / peak : 0f;
        for (int i = 0; i < length; i++) s[i] *= gain;
        return new AudioClip("music", s, SampleRate);
    }

    /// <summary>
    /// Adds a plucked note from sample <paramref name="onset"/>: a quick attack and a fading ring
    /// whose upper harmonics die first, wrapping past the end of the loop to its start.
    /// </summary>
    private static void AddPluck(float[] s, int onset, int cycles, float loudness)
    {
        int length = s.Length;
        int ring = (int)(PluckLength * SampleRate);
        // The decay is lowered by its own end value so the note reaches exactly zero as it stops.
        float floor = MathF.Exp(-PluckLength / PluckDecay);
        for (int n = 0; n < ring; n++)
        {
            float t = n / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.006f);
            float body = (MathF.Exp(-t / PluckDecay) - floor) / (1f - floor);
            int i = Wrap(onset + n, length);
            float v = LoopSine(cycles, i, length)
                + 0.35f * LoopSine(2 * cycles, i, length) * body
                + 0.12f * LoopSine(3 * cycles, i, length) * body * body;
            s[i] += v * attack * body * loudness;
        }
    }

    /// <summary>The whole number of cycles in a loop of <paramref name="length"/> samples nearest to a MIDI note's pitch.</summary>
    private static int LoopCycles(int midiNote, int length)
    {
        double hertz = 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);
        return (int)Math.Round(hertz * length / SampleRate);
    }

    /// <summary>A sine of <paramref name="cycles"/> whole cycles per loop at sample <paramref name="i"/>; zero at the loop's start.</summary>
    private static float LoopSine(int cycles, int i, int length) =>
        // The phase is counted in whole samples so it stays exact however far into the loop.
        MathF.Sin(MathF.Tau * (float)((long)cycles * i % length) / length);

    /// <summary>A cosine-shaped rise from 0 to 1 over <paramref name="width"/> samples.</summary>
    private static float Crossfade(int n, int width) =>
        n <= 0 ? 0f : n >= width ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * n / width);

    private static int Wrap(int i, int length) => ((i % length) + length) % length;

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
