namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>
/// A two-pole resonant filter (the usual "cookbook" biquad, direct form I). Its tuning may change
/// from sample to sample (a sweep) while it keeps its state, so the sound does not click.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>Passes a band around <paramref name="hertz"/>; a larger <paramref name="q"/> is narrower. Peak gain 1.</summary>
    public void TuneBandPass(double hertz, double q, int sampleRate = AudioSystem.SampleRate)
    {
        var (cos, alpha) = Angle(hertz, q, sampleRate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Passes frequencies below <paramref name="hertz"/>; a <paramref name="q"/> above 0.7 rings at the cutoff.</summary>
    public void TuneLowPass(double hertz, double q, int sampleRate = AudioSystem.SampleRate)
    {
        var (cos, alpha) = Angle(hertz, q, sampleRate);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Passes frequencies above <paramref name="hertz"/>.</summary>
    public void TuneHighPass(double hertz, double q, int sampleRate = AudioSystem.SampleRate)
    {
        var (cos, alpha) = Angle(hertz, q, sampleRate);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (double cos, double alpha) Angle(double hertz, double q, int sampleRate)
    {
        // Kept below the Nyquist frequency and above zero, where the formulas hold.
        double f = Math.Clamp(hertz, 1.0, sampleRate * 0.49);
        double w = 2 * Math.PI * f / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }
}
