namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>
/// A tone whose pitch may change from sample to sample (a slide, a vibrato) without a jump: it
/// keeps its phase, in cycles, and moves it on by each sample's frequency.
/// </summary>
public struct Oscillator
{
    private double _phase;

    /// <param name="phase">Where the first cycle starts, in cycles (0.25 starts a sine at its top).</param>
    public Oscillator(double phase) => _phase = phase - Math.Floor(phase);

    /// <summary>This sample of the wave, in [-1, 1], then on by one sample at <paramref name="hertz"/>.</summary>
    public float Next(Waveform shape, double hertz, int sampleRate = AudioSystem.SampleRate)
    {
        double p = _phase;
        _phase += hertz / sampleRate;
        _phase -= Math.Floor(_phase);
        return shape switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 1f : -1f,
        };
    }
}
