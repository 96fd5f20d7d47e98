namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>
/// The simplest smoothing filter: each sample moves a fraction of the way to its input. As a
/// low-pass it softens; the input minus it is a high-pass.
/// </summary>
internal struct OnePole
{
    private float _state;

    /// <summary>The fraction per sample that passes frequencies below <paramref name="cutoffHertz"/>.</summary>
    internal static float Coefficient(double cutoffHertz, int sampleRate = AudioSystem.SampleRate) =>
        (float)(1 - Math.Exp(-2 * Math.PI * Math.Max(cutoffHertz, 0) / sampleRate));

    /// <summary>The low-passed sample, with a cutoff given as a <see cref="Coefficient"/>.</summary>
    internal float LowPass(float input, float coefficient)
    {
        _state += (input - _state) * coefficient;
        return _state;
    }
}
