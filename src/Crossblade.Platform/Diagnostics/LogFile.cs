namespace Crossblade.Platform.Diagnostics;

/// <summary>
/// A log sink that appends timed, levelled lines to a file, flushing each one so a crash loses
/// nothing. The file never grows past <see cref="MaxBytes"/>: a line that would take it there first
/// moves it aside to "name.1" (replacing the older one) and starts a fresh file.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();
    private FileStream? _stream;
    private StreamWriter? _writer;

    private LogFile(string path, Func<DateTime> clock, long maxBytes)
    {
        Path = path;
        _clock = clock;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>The file the log was moved to when it grew too long.</summary>
    public string OlderPath => Path + ".1";

    /// <summary>Opens (or creates) the file for appending; null when that is not possible.</summary>
    /// <param name="clock">The time of each line; the host's wall clock (the game's own code never reads one).</param>
    public static LogFile? TryOpen(string path, Func<DateTime> clock, long maxBytes = DefaultMaxBytes)
    {
        var file = new LogFile(path, clock, maxBytes);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            file.Open();
            // A file left full by the last run is moved aside before this run adds to it.
            if (file._stream!.Length >= maxBytes) file.Rotate();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            return null;
        }
    }

    public void Write(string line) => Write(LogLevel.Info, line);

    public void Write(LogLevel level, string text)
    {
        string line = LogLine.Format(_clock(), level, text);
        lock (_gate)
        {
            if (_writer == null) return;
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (_stream!.Length > 0 && _stream.Length + bytes > MaxBytes && !TryRotate()) return;
            _writer!.WriteLine(line);
        }
    }

    /// <summary>
    /// Moves the full file aside. When that fails (another program holds the older file, say) the
    /// file is started afresh in place, so it still never passes its size; false when even that fails.
    /// </summary>
    private bool TryRotate()
    {
        try
        {
            Rotate();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            _writer?.Dispose();
            _writer = null;
            File.Delete(Path);
            Open();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            _stream = null;
            return false;
        }
    }

    private void Open()
    {
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(_stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        _stream = null;
        try
        {
            File.Move(Path, OlderPath, overwrite: true);
        }
        finally
        {
            Open();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            _stream = null;
        }
    }
}
