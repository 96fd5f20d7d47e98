namespace Crossblade.Desktop.Audio;

/// <summary>
/// The few frames of mixed sound between the game and the sound device. The game puts each
/// frame's samples in on its own thread; the device's thread takes them out as it plays. It holds
/// at most its capacity: when the game gets ahead (the device stalled, a slow start) the oldest
/// samples are dropped, so the sound never lags far behind the picture. When the device gets ahead
/// it plays silence, and before it plays on it waits until a little has gathered again (the
/// priming), so a late frame is one short gap rather than a crackle of many.
/// </summary>
internal sealed class SampleQueue
{
    private readonly float[] _ring;
    private readonly int _prime;
    private readonly object _lock = new();
    private int _start;
    private int _count;
    private bool _primed;
    private long _dropped;
    private long _underruns;

    /// <param name="capacity">The most samples held; beyond it the oldest go.</param>
    /// <param name="prime">How many samples must be waiting before the device plays from the queue again after it ran dry.</param>
    public SampleQueue(int capacity, int prime)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(prime);
        _ring = new float[capacity];
        _prime = Math.Min(prime, capacity);
    }

    public int Capacity => _ring.Length;

    /// <summary>Samples waiting to be played.</summary>
    public int Count
    {
        get { lock (_lock) return _count; }
    }

    /// <summary>Samples dropped because the queue was full.</summary>
    public long Dropped
    {
        get { lock (_lock) return _dropped; }
    }

    /// <summary>Times the device found the queue dry and played silence.</summary>
    public long Underruns
    {
        get { lock (_lock) return _underruns; }
    }

    /// <summary>Adds samples at the end, dropping the oldest beyond the capacity.</summary>
    public void Put(ReadOnlySpan<float> samples)
    {
        lock (_lock)
        {
            if (samples.Length > _ring.Length)
            {
                _dropped += samples.Length - _ring.Length;
                samples = samples[^_ring.Length..];
            }
            int overflow = _count + samples.Length - _ring.Length;
            if (overflow > 0)
            {
                _start = (_start + overflow) % _ring.Length;
                _count -= overflow;
                _dropped += overflow;
            }
            int end = (_start + _count) % _ring.Length;
            int first = Math.Min(samples.Length, _ring.Length - end);
            samples[..first].CopyTo(_ring.AsSpan(end));
            samples[first..].CopyTo(_ring);
            _count += samples.Length;
        }
    }

    /// <summary>Fills <paramref name="output"/> with the oldest samples, and with silence where there are none.</summary>
    public void Take(Span<float> output)
    {
        lock (_lock)
        {
            if (!_primed && _count >= Math.Max(_prime, 1)) _primed = true;
            int n = _primed ? Math.Min(_count, output.Length) : 0;
            int first = Math.Min(n, _ring.Length - _start);
            _ring.AsSpan(_start, first).CopyTo(output);
            _ring.AsSpan(0, n - first).CopyTo(output[first..]);
            _start = (_start + n) % _ring.Length;
            _count -= n;
            output[n..].Clear();
            if (n < output.Length && _primed)
            {
                _primed = false;
                _underruns++;
            }
        }
    }
}
