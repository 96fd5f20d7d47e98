using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>
/// The background music: a soft pad under a gently plucked arpeggio, one chord a bar through
/// A minor, F, C and G, about 10.7 s, made to repeat without a seam.
/// </summary>
/// <remarks>
/// Every tone is tuned to a whole number of cycles in the loop and starts at zero phase, and
/// notes still sounding at the end carry on from the start, so the last sample leads straight
/// into the first and both are close to zero: playing it on repeat never clicks.
/// </remarks>
internal static class MusicLoop
{
    private const int Rate = AudioSystem.SampleRate;

    // Four bars of four beats at this tempo, one chord a bar.
    private const int BeatsPerMinute = 90;
    private const int Bars = 4;
    // The loudest sample of the loop; it sits under the sound effects.
    private const float Peak = 0.2f;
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

    public static AudioClip Make()
    {
        const int beat = Rate * 60 / BeatsPerMinute;
        const int bar = beat * 4;
        const int length = bar * Bars;
        var s = new float[length];
        int fade = (int)(PadCrossfade * Rate);

        for (int chord = 0; chord < Bars; chord++)
        {
            // The pad: each chord tone doubled by a slightly sharp copy, so the two beat slowly
            // against each other, with a little of its octave for body; the bass an octave below.
            int start = chord * bar - fade / 2;
            for (int n = 0; n < bar + fade; n++)
            {
                float level = Envelope.Crossfade(n, fade) * Envelope.Crossfade(bar + fade - n, fade);
                int i = Wrap(start + n, length);
                float v = 0f;
                foreach (int note in s_padChords[chord])
                {
                    int cycles = Cycles(note, length);
                    v += 0.5f * (Tuning.LoopSine(cycles, i, length) + Tuning.LoopSine(cycles + 3, i, length)) + 0.18f * Tuning.LoopSine(2 * cycles, i, length);
                }
                int bass = Cycles(s_bassNotes[chord], length);
                v += 0.9f * Tuning.LoopSine(bass, i, length) + 0.2f * Tuning.LoopSine(2 * bass, i, length);
                s[i] += v * level * 0.2f;
            }

            // The arpeggio: eighth notes, the first of each bar a little stronger.
            for (int step = 0; step < s_arpeggioPattern.Length; step++)
            {
                int cycles = Cycles(s_arpeggioNotes[chord][s_arpeggioPattern[step]], length);
                float accent = step == 0 ? 1f : 0.75f;
                AddPluck(s, chord * bar + step * (beat / 2), cycles, 0.32f * accent);
            }
        }

        Shaping.Normalise(s, Peak);
        return new AudioClip("music", s, Rate);
    }

    /// <summary>
    /// Adds a plucked note from sample <paramref name="onset"/>: a quick attack and a fading ring
    /// whose upper harmonics die first, wrapping past the end of the loop to its start.
    /// </summary>
    private static void AddPluck(float[] s, int onset, int cycles, float loudness)
    {
        int length = s.Length;
        int ring = (int)(PluckLength * Rate);
        // The decay is lowered by its own end value so the note reaches exactly zero as it stops.
        float floor = MathF.Exp(-PluckLength / PluckDecay);
        for (int n = 0; n < ring; n++)
        {
            float t = n / (float)Rate;
            float attack = MathF.Min(1f, t / 0.006f);
            float body = (MathF.Exp(-t / PluckDecay) - floor) / (1f - floor);
            int i = Wrap(onset + n, length);
            float v = Tuning.LoopSine(cycles, i, length)
                + 0.35f * Tuning.LoopSine(2 * cycles, i, length) * body
                + 0.12f * Tuning.LoopSine(3 * cycles, i, length) * body * body;
            s[i] += v * attack * body * loudness;
        }
    }

    private static int Cycles(int midiNote, int length) => Tuning.LoopCycles(Tuning.Hertz(midiNote), length);

    private static int Wrap(int i, int length) => ((i % length) + length) % length;
}
