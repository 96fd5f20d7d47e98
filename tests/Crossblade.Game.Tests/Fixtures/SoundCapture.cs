using Crossblade.Platform.Audio;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>
/// Keeps every sample a mixer renders, as an output beside the window's device and the sound
/// file, and finds where the sound starts suddenly (onsets) the way an ear would hear a new sound.
/// </summary>
public sealed class SoundCapture : IAudioOutput
{
    // A new sound is heard where a few milliseconds are far louder than the 50 ms before them.
    private const double ShortWindow = 0.005;
    private const double LongWindow = 0.050;
    // Quieter than this (−46 dBFS) nothing counts as heard, so a rise out of silence into a
    // whisper is no onset; and a quiet past counts as this quiet.
    private const double Audible = 0.005;

    private readonly List<float> _samples = new();
    private double[]? _energy;

    public IReadOnlyList<float> Samples => _samples;

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples) _samples.Add(s);
        _energy = null;
    }

    /// <summary>The rise in decibels at sample <paramref name="at"/>: the RMS of the next 5 ms over that of the 50 ms before.</summary>
    public double RiseDecibels(int at)
    {
        int shortN = (int)(ShortWindow * AudioSystem.SampleRate), longN = (int)(LongWindow * AudioSystem.SampleRate);
        double now = Rms(at, at + shortN), before = Math.Max(Rms(at - longN, at), Audible);
        if (now < Audible) return double.NegativeInfinity;
        return 20 * Math.Log10(now / before);
    }

    /// <summary>The largest rise anywhere in [<paramref name="from"/>, <paramref name="to"/>), looked at every millisecond.</summary>
    public double LargestRise(int from, int to)
    {
        double best = double.NegativeInfinity;
        for (int at = Math.Max(from, 0); at < Math.Min(to, _samples.Count); at += AudioSystem.SampleRate / 1000)
            best = Math.Max(best, RiseDecibels(at));
        return best;
    }

    private double Rms(int from, int to)
    {
        from = Math.Clamp(from, 0, _samples.Count);
        to = Math.Clamp(to, 0, _samples.Count);
        if (to <= from) return 0;
        var e = Energy();
        return Math.Sqrt((e[to] - e[from]) / (to - from));
    }

    // Running sums of the squared samples, so that any window's RMS is one subtraction.
    private double[] Energy()
    {
        if (_energy != null) return _energy;
        var e = new double[_samples.Count + 1];
        for (int i = 0; i < _samples.Count; i++) e[i + 1] = e[i] + (double)_samples[i] * _samples[i];
        return _energy = e;
    }
}
