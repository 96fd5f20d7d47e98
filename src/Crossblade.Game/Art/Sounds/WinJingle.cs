using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>The level is won: a bright rising arpeggio in C major that rings out on the top note, with a sparkle.</summary>
internal static class WinJingle
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 1.8f;
    private const float Peak = 0.42f;
    private const float NoteGap = 0.11f;

    // C5, E5, G5 and C6 as MIDI note numbers; the last rings longest.
    private static readonly int[] s_notes = { 72, 76, 79, 84 };

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        for (int n = 0; n < s_notes.Length; n++)
        {
            bool last = n == s_notes.Length - 1;
            AddBell(s, (int)(n * NoteGap * Rate), Tuning.Hertz(s_notes[n]), last ? 0.55f : 0.22f, last ? 1f : 0.8f);
        }
        // Under the top note, the whole chord an octave down, held softly.
        int chordStart = (int)(3 * NoteGap * Rate);
        foreach (int note in new[] { 60, 64, 67 }) AddBell(s, chordStart, Tuning.Hertz(note), 0.6f, 0.3f);
        for (int i = 0; i < s.Length; i++) s[i] = Shaping.Saturate(s[i]);
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 10);
        return new AudioClip("win", s, Rate);
    }

    // A bell-like note: a triangle with its octave, struck, fading with time constant decay.
    private static void AddBell(float[] s, int onset, double hertz, float decay, float level)
    {
        var tone = new Oscillator();
        var octave = new Oscillator();
        for (int i = onset; i < s.Length; i++)
        {
            float t = (i - onset) / (float)Rate;
            float env = Envelope.Percussive(t, 0.004f, decay);
            s[i] += (tone.Next(Waveform.Triangle, hertz) + 0.35f * octave.Next(Waveform.Sine, 2 * hertz) * MathF.Exp(-t / 0.08f)) * env * level * 0.5f;
        }
    }
}
