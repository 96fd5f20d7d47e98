using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>Blade meets blade: a bright, inharmonic ring that is struck hard and dies fast.</summary>
internal static class ParryClang
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.3f;
    private const float Peak = 0.62f;
    private const double Fundamental = 1230.0;

    // The modes of a struck steel bar lie far from a harmonic series, which is what the ear hears
    // as metal rather than as a note; the higher ones die first.
    private static readonly double[] s_ratios = { 1.0, 1.594, 2.135, 2.653, 3.516, 4.462, 5.81 };
    private static readonly float[] s_decays = { 0.03f, 0.026f, 0.022f, 0.019f, 0.016f, 0.013f, 0.01f };
    private static readonly float[] s_levels = { 1f, 0.8f, 0.65f, 0.55f, 0.42f, 0.3f, 0.22f };

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var modes = new Oscillator[s_ratios.Length];
        // A copy of the lowest mode a few hertz away beats against it: the shimmer of a ringing blade.
        var shimmer = new Oscillator(0.3);
        var noise = new Noise(11);
        var click = new Biquad();
        click.TuneHighPass(3500, 0.7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int m = 0; m < modes.Length; m++)
                v += modes[m].Next(Waveform.Sine, Fundamental * s_ratios[m]) * s_levels[m] * MathF.Exp(-t / s_decays[m]);
            v += shimmer.Next(Waveform.Sine, Fundamental + 4.5) * 0.6f * MathF.Exp(-t / 0.035f);
            // The strike itself: a few milliseconds of bright noise.
            v += click.Process(noise.Next()) * 2.2f * MathF.Exp(-t / 0.004f);
            s[i] = Shaping.Saturate(v * 0.45f * MathF.Min(1f, t / 0.0005f));
        }
        Shaping.Normalise(s, Peak);
        Shaping.FadeOut(s, Rate / 100);
        return new AudioClip("clang", s, Rate);
    }
}
