using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>A blade lands on a body: a low punch that drops in pitch, with the slap of the blow on top.</summary>
internal static class HitThud
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.25f;
    private const float Peak = 0.6f;

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var body = new Oscillator(0.25);
        var noise = new Noise(5);
        var dull = new Biquad();
        dull.TuneLowPass(900, 0.8);
        var slap = new Biquad();
        slap.TuneBandPass(2200, 1.2);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The punch falls from about 170 Hz to 60 Hz within a few hundredths of a second.
            double pitch = 60 + 110 * Math.Exp(-t / 0.03);
            // Most of it dies in a few hundredths of a second, so a blow that follows at once is heard
            // as a blow of its own; a little rings on for weight.
            float ring = 0.85f * Envelope.Percussive(t, 0.002f, 0.022f) + 0.15f * Envelope.Percussive(t, 0.002f, 0.07f);
            float punch = body.Next(Waveform.Sine, pitch) * ring;
            float n = noise.Next();
            float thump = dull.Process(n) * 2.2f * Envelope.Percussive(t, 0.001f, 0.015f);
            // The crack of the blow is the loudest part, and over in a few milliseconds: it is
            // what makes the hit heard as a new blow even over the tail of the last one.
            float crack = slap.Process(n) * 2.6f * MathF.Exp(-t / 0.006f);
            s[i] = Shaping.Saturate(0.7f * (punch + thump + crack));
        }
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 50);
        return new AudioClip("hit", s, Rate);
    }
}
