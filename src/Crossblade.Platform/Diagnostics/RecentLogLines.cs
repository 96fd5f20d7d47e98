namespace Crossblade.Platform.Diagnostics;

/// <summary>The last lines of the log, timed and levelled as the file has them, kept in memory for a crash report.</summary>
public sealed class RecentLogLines
{
    private readonly string[] _ring;
    private readonly Func<DateTime> _clock;
    private int _next;
    private int _count;

    public RecentLogLines(int capacity, Func<DateTime> clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new string[capacity];
        _clock = clock;
    }

    public void Add(LogLevel level, string text)
    {
        string line = LogLine.Format(_clock(), level, text);
        lock (_ring)
        {
            _ring[_next] = line;
            _next = (_next + 1) % _ring.Length;
            if (_count < _ring.Length) _count++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Snapshot()
    {
        lock (_ring)
        {
            var lines = new string[_count];
            int start = (_next - _count + _ring.Length) % _ring.Length;
            for (int i = 0; i < _count; i++) lines[i] = _ring[(start + i) % _ring.Length];
            return lines;
        }
    }
}
