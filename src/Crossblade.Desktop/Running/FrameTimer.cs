using System.Diagnostics;

namespace Crossblade.Desktop.Running;

/// <summary>Measures how long each simulated frame took, for the summary line.</summary>
public sealed class FrameTimer
{
    private long _start;
    private double _totalMs;
    private double _maxMs;
    private long _count;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End()
    {
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        _totalMs += ms;
        if (ms > _maxMs) _maxMs = ms;
        _count++;
    }

    public double MeanMs => _count == 0 ? 0 : _totalMs / _count;

    public double MaxMs => _maxMs;
}
