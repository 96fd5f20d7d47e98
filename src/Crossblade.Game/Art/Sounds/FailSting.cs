using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>The player has fallen: three falling notes in C minor, dark and reedy, the last held over a low C.</summary>
internal static class FailSting
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 1.9f;
    private const float Peak = 0.42f;
    private const float NoteGap = 0.24f;

    // G4, E flat 4 and C4; the low C3 comes in under the last.
    private static readonly int[] s_notes = { 67, 63, 60 };

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        for (int n = 0; n < s_notes.Length; n++)
        {
            bool last = n == s_notes.Length - 1;
            AddReed(s, (int)(n * NoteGap * Rate), Tuning.Hertz(s_notes[n]), last ? 0.9f : NoteGap * 0.9f, last ? 1f : 0.8f);
        }
        AddReed(s, (int)(2 * NoteGap * Rate), Tuning.Hertz(48), 0.9f, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] = Shaping.Saturate(s[i]);
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 10);
        return new AudioClip("fail", s, Rate);
    }

    // Two slightly detuned saws through a low-pass that closes as the note is held.
    private static void AddReed(float[] s, int onset, double hertz, float hold, float level)
    {
        var a = new Oscillator();
        var b = new Oscillator(0.5);
        var filter = new Biquad();
        for (int i = onset; i < s.Length; i++)
        {
            float t = (i - onset) / (float)Rate;
            float env = Envelope.Held(t, 0.012f, hold, 0.22f);
            if (t > hold && env < 1e-4f) break;
            filter.TuneLowPass(500 + 1300 * Math.Exp(-t / 0.35), 0.9);
            float v = 0.5f * (a.Next(Waveform.Saw, hertz * 0.9977) + b.Next(Waveform.Saw, hertz * 1.0023));
            s[i] += filter.Process(v) * env * level * 0.5f;
        }
    }
}
