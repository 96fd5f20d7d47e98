namespace Crossblade.Platform.Diagnostics;

/// <summary>A log sink that appends lines to a file, flushing each one so a crash loses nothing.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(StreamWriter writer, string path)
    {
        _writer = writer;
        Path = path;
    }

    internal string Path { get; }

    /// <summary>Opens (or creates) the file for appending; null when that is not possible.</summary>
    public static LogFile? TryOpen(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(new StreamWriter(stream) { AutoFlush = true }, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string line) => _writer.WriteLine(line);

    public void Dispose() => _writer.Dispose();
}
