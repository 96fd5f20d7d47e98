using System.Diagnostics;
using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// Measures how long a stretch of each frame took in real time, for the summary line: a host
/// keeps one for its whole frames and one for the game's steps inside them.
/// </summary>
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
        LastMs = ms;
        _totalMs += ms;
        if (ms > _maxMs) _maxMs = ms;
        _count++;
    }

    /// <summary>The length of the stretch that ended last.</summary>
    public double LastMs { get; private set; }

    public double MeanMs => _count == 0 ? 0 : _totalMs / _count;

    public double MaxMs => _maxMs;

    /// <summary>The summary's figures from a timer of whole frames and one of the steps inside them.</summary>
    public static FrameTimes Of(FrameTimer frames, FrameTimer steps) => new(frames.MeanMs, frames.MaxMs, steps.MeanMs, steps.MaxMs);
}
