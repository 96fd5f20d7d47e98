using System.Globalization;

namespace Crossblade.Desktop.Running;

/// <summary>
/// How evenly a run's frames came, for its log: the frames after the first (the first holds the
/// launch's last work), their median, the longest, and how many took more than three times the
/// median, the hitches a player feels. Kept as counts of tenth-of-a-millisecond steps up to two
/// seconds (longer frames count as two seconds), made once, so adding a frame allocates nothing.
/// </summary>
public sealed class FrameSpread
{
    public const string Prefix = "Frames after the first: ";

    private const double StepMs = 0.1;
    private const int Steps = 20_000;
    private readonly int[] _counts = new int[Steps + 1];
    private long _frames;
    private double _maxMs;

    public long Frames => _frames;

    public double MaxMs => _maxMs;

    public void Add(double ms)
    {
        if (!(ms >= 0)) return;
        _frames++;
        if (ms > _maxMs) _maxMs = ms;
        _counts[(int)Math.Min(Math.Round(ms / StepMs), Steps)]++;
    }

    /// <summary>The median frame, to the nearest tenth of a millisecond (0 with no frames).</summary>
    public double MedianMs
    {
        get
        {
            if (_frames == 0) return 0;
            long half = (_frames + 1) / 2, seen = 0;
            for (int i = 0; i <= Steps; i++)
            {
                seen += _counts[i];
                if (seen >= half) return i * StepMs;
            }
            return Steps * StepMs;
        }
    }

    /// <summary>Frames longer than <paramref name="factor"/> times the median.</summary>
    public long Above(double factor)
    {
        double limit = MedianMs * factor;
        long above = 0;
        for (int i = 0; i <= Steps; i++)
            if (i * StepMs > limit) above += _counts[i];
        return above;
    }

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{_frames}, median {MedianMs:0.0} ms, longest {_maxMs:0.0} ms, {Above(3)} above three times the median.");
}
