using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>The killing cut goes through: a sharp, falling hiss with the thin ring of the edge in it.</summary>
internal static class CutSlice
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.3f;
    private const float Peak = 0.4f;

    private static readonly double[] s_ring = { 2870, 4315, 6040 };
    private static readonly float[] s_ringDecays = { 0.04f, 0.03f, 0.02f };
    private static readonly float[] s_ringLevels = { 0.35f, 0.25f, 0.15f };

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var noise = new Noise(17);
        var band = new Biquad();
        var ring = new Oscillator[s_ring.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The hiss falls from 7 kHz to about 2 kHz as the blade leaves the body.
            band.TuneBandPass(2000 + 5000 * Math.Exp(-t / 0.06), 1.8);
            float swish = band.Process(noise.Next()) * 2.4f * Envelope.Percussive(t, 0.003f, 0.025f);
            float edge = 0f;
            for (int r = 0; r < ring.Length; r++)
                edge += ring[r].Next(Waveform.Sine, s_ring[r]) * s_ringLevels[r] * MathF.Exp(-t / s_ringDecays[r]);
            s[i] = Shaping.Saturate(0.6f * (swish + edge * MathF.Min(1f, t / 0.002f)));
        }
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 50);
        return new AudioClip("slice", s, Rate);
    }
}
