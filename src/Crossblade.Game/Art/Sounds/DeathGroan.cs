using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>An enemy falls: a short falling groan, then the dull thud of the body landing.</summary>
internal static class DeathGroan
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.75f;
    private const float Peak = 0.45f;
    private const float Landing = 0.42f;

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var voice = new Oscillator();
        var fall = new Oscillator(0.25);
        var noise = new Noise(7);
        var breath = new Biquad();
        breath.TuneBandPass(700, 0.9);
        var dust = new Biquad();
        dust.TuneLowPass(400, 0.7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The groan: a voice-like tone sliding from 220 Hz to 90 Hz with a little vibrato,
            // its odd harmonics and a breath of noise giving it a throat.
            double f = 90 + 130 * Math.Exp(-t * 4.5) + 4 * Math.Sin(t * 2 * Math.PI * 6);
            float tone = voice.Next(Waveform.Triangle, f) * 0.7f;
            float groan = (tone + breath.Process(noise.Next()) * 0.8f) * Envelope.Percussive(t - 0.03f, 0.03f, 0.15f) * 0.6f;
            // The body lands.
            float tl = t - Landing;
            double thudPitch = 45 + 40 * Math.Exp(-Math.Max(tl, 0f) / 0.04);
            // Soft and short: it comes while the next fight may already be under way, and must
            // not cover the sounds of that.
            float thud = tl > 0f
                ? (fall.Next(Waveform.Sine, thudPitch) + dust.Process(noise.Next()) * 1.2f) * 0.3f * Envelope.Percussive(tl, 0.004f, 0.06f)
                : 0f;
            s[i] = Shaping.Saturate(groan + thud);
        }
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 50);
        return new AudioClip("death", s, Rate);
    }
}
