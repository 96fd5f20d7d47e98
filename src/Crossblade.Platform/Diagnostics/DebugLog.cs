namespace Crossblade.Platform.Diagnostics;

/// <summary>
/// The debug log: plain text lines. Every line goes to each sink (standard error and a log file in a
/// desktop run; a list in tests). <see cref="Lines"/> keeps the most recent lines for inspection.
/// </summary>
public sealed class DebugLog
{
    private const int KeptLines = 2000;
    private readonly List<Action<string>> _sinks = new();
    private readonly Queue<string> _recent = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Lines => _recent;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines) _recent.Dequeue();
        foreach (var sink in _sinks)
        {
            try { sink(line); }
            catch (IOException) { } // a full disk or a closed pipe must not stop the game
        }
    }

    /// <summary>Writes the line only the first time this key is seen in the life of the log.</summary>
    public void WriteOnce(string key, string line)
    {
        if (_onceKeys.Add(key)) Write(line);
    }


    public static Action<string> StandardErrorSink => line => Console.Error.WriteLine(line);
}
