/*
 * Builds the press clip in one pass, summing a sine of falling pitch and a much briefer burst of
 * high-passed noise, then levels and fades the buffer.
 */
using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>A button pressed: a short, soft wooden tick.</summary>
internal static class InterfacePress
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.09f;
    private const float Peak = 0.32f;

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var tone = new Oscillator();
        var noise = new Noise(23);
        var tick = new Biquad();
        tick.TuneHighPass(4000, 0.7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Starts at 1250 Hz and sinks towards 900 Hz; after 15 ms it is near 1029 Hz.
            double pitch = 900 + 350 * Math.Exp(-t / 0.015);
            // The last factor ramps the noise from zero over 0.3 ms, avoiding a jump at the first
            // sample.
            s[i] = tone.Next(Waveform.Sine, pitch) * Envelope.Percussive(t, 0.001f, 0.018f)
                + tick.Process(noise.Next()) * 0.5f * MathF.Exp(-t / 0.002f) * MathF.Min(1f, t / 0.0003f);
        }
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 200);
        return new AudioClip("press", s, Rate);
    }
}
