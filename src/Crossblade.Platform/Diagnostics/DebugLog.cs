namespace Crossblade.Platform.Diagnostics;

/// <summary>
/// The debug log: plain text lines. Every line goes to each sink (standard error and a log file in a
/// desktop run; a list in tests). <see cref="Lines"/> keeps the most recent lines for inspection.
/// Debug lines (<see cref="WriteDebug"/>: how long starting took, say) go only to the sinks that
/// asked for them: a desktop run keeps them in its log file, off the terminal.
/// </summary>
public sealed class DebugLog
{
    private const int KeptLines = 2000;
    private readonly List<(Action<LogLevel, string> Sink, bool TakesDebug)> _sinks = new();
    private readonly Queue<string> _recent = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Lines => _recent;

    /// <summary>Adds a sink for every line; for debug lines too when <paramref name="takesDebug"/> is set.</summary>
    public void AddSink(Action<string> sink, bool takesDebug = false) => AddSink((_, line) => sink(line), takesDebug);

    /// <summary>Adds a sink that is told each line's level as well (a log file writes it down).</summary>
    public void AddSink(Action<LogLevel, string> sink, bool takesDebug = false)
    {
        lock (_sinks) _sinks.Add((sink, takesDebug));
    }

    public void Write(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes a line meant for developers: kept in <see cref="Lines"/>, sent to the sinks that take debug lines.</summary>
    public void WriteDebug(string line) => Write(LogLevel.Debug, line);

    /// <summary>Writes a line about something that went wrong but that the game works around.</summary>
    public void WriteWarning(string line) => Write(LogLevel.Warn, line);

    /// <summary>Writes a line about something that went wrong and could not be worked around.</summary>
    public void WriteError(string line) => Write(LogLevel.Error, line);

    private void Write(LogLevel level, string line)
    {
        bool debug = level == LogLevel.Debug;
        // The desktop may write from a second thread while it starts (a session built beside the
        // window): lines go out whole and one at a time.
        lock (_sinks)
        {
            _recent.Enqueue(line);
            if (_recent.Count > KeptLines) _recent.Dequeue();
            foreach (var (sink, takesDebug) in _sinks)
            {
                if (debug && !takesDebug) continue;
                try { sink(level, line); }
                catch (IOException) { } // a full disk or a closed pipe must not stop the game
            }
        }
    }

    /// <summary>Writes the line only the first time this key is seen in the life of the log.</summary>
    public void WriteOnce(string key, string line)
    {
        if (_onceKeys.Add(key)) Write(line);
    }


    public static Action<string> StandardErrorSink => line => Console.Error.WriteLine(line);
}
