using Crossblade.Platform.Audio;
using Crossblade.Platform.Audio.Synthesis;

namespace Crossblade.Game.Art.Sounds;

/// <summary>A blade swung fast through the air: a breathy band of noise that swells quickly and trails off.</summary>
/// <remarks>Played faster and louder for a faster swing, so it rises in pitch with the speed.</remarks>
internal static class SwingWhoosh
{
    private const int Rate = AudioSystem.SampleRate;
    private const float Length = 0.28f;
    private const float Peak = 0.15f;
    // Where in the sound it is loudest, as a fraction of its length: the rise is quicker than the fall.
    private const float Crest = 0.3f;

    public static AudioClip Make()
    {
        var s = new float[(int)(Length * Rate)];
        var noise = new Noise(3);
        var band = new Biquad();
        var rumble = new Biquad();
        rumble.TuneLowPass(260, 0.7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / Length;
            float shape = u < Crest ? MathF.Sin(MathF.PI / 2 * u / Crest) : MathF.Cos(MathF.PI / 2 * (u - Crest) / (1f - Crest));
            float env = shape * shape;
            // The band follows the swell: the air sounds highest where the blade moves fastest.
            band.TuneBandPass(380 + 1100 * env, 1.4);
            float n = noise.Next();
            s[i] = (band.Process(n) * 2.2f + rumble.Process(n) * 0.8f) * env;
        }
        Shaping.Normalise(s, Peak);
        return new AudioClip("whoosh", s, Rate);
    }
}
