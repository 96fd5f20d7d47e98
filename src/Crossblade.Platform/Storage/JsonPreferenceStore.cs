using System.Text.Json;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Platform.Storage;

/// <summary>
/// Preferences kept in one JSON file: an object of integer values. Every write replaces the file
/// atomically (a temporary file beside it, then a rename), so a crash leaves the old or the new
/// file, never half of one. A file that cannot be read is moved aside to a numbered backup beside
/// it, the store starts from defaults and the log says so once; no existing file is overwritten.
/// A path that is not a regular file (a directory, a pipe, a device) is left alone: the store then
/// keeps its values in memory only, and the log says so once.
/// </summary>
public sealed class JsonPreferenceStore : IPreferenceStore
{
    /// <summary>The largest file read: a preferences file is a few dozen bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;

    public JsonPreferenceStore(string path, DebugLog? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved, or null when the file was fine or absent.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>The last write that failed, or null. A failed write keeps the value in memory.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Why values stay in memory and never reach the file; null when they are written.</summary>
    public string? InMemoryOnlyReason { get; private set; }

    /// <summary>The default location: the user's config folder, "crossblade/preferences.json".</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = OperatingSystem.IsWindows()
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Crossblade")
            : System.IO.Path.Combine(!string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config"), "crossblade");
        return System.IO.Path.Combine(root, "preferences.json");
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(Path)) return;
        _values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    private void Load()
    {
        FileFacts facts;
        try
        {
            facts = InputFile.Inspect(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory(e.Message);
            return;
        }
        if (!facts.Exists) return;
        if (!facts.IsRegular)
        {
            KeepInMemory(NotARegularFileException.ReasonFor(facts));
            return;
        }

        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return; // gone since it was looked at
        }
        catch (NotARegularFileException e)
        {
            KeepInMemory(e.Reason);
            return;
        }
        catch (FileTooLargeException e)
        {
            MoveAside(e.Reason + ", far more than preferences ever take");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        Parse(bytes);
    }

    private void Parse(byte[] bytes)
    {
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
            }
            else
            {
                var read = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var number))
                    {
                        problem = $"\"{property.Name}\" is not a whole number";
                        break;
                    }
                    read[property.Name] = number;
                }
                if (problem == null)
                    foreach (var (k, v) in read) _values[k] = v;
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON (line {e.LineNumber + 1})";
        }
        if (problem != null) MoveAside(problem);
    }

    private void MoveAside(string problem)
    {
        string backup = FreeBackupName();
        try
        {
            File.Move(Path, backup);
            BackupPath = backup;
            _log?.Write($"Preferences file {Path} could not be read ({problem}); it was kept as {backup} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is and is never overwritten.
            InMemoryOnlyReason = $"could not be read ({problem}) and could not be moved aside ({e.Message})";
            _log?.Write($"Preferences file {Path} {InMemoryOnlyReason}; the game starts from defaults and keeps its progress in memory only.");
        }
    }

    // Something is at the path that the store must not replace: it stays as it is.
    private void KeepInMemory(string reason)
    {
        InMemoryOnlyReason = reason;
        _log?.Write($"Preferences file {Path} {reason}; it is left as it is, and this game keeps its progress in memory only.");
    }

    private string FreeBackupName()
    {
        string first = Path + ".bak";
        if (!File.Exists(first)) return first;
        for (int i = 2; ; i++)
        {
            string candidate = $"{Path}.bak{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    private void Save()
    {
        if (InMemoryOnlyReason != null) return;
        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in _values) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteError = e.Message;
            _log?.WriteOnce("prefs-write", $"Preferences could not be written to {Path}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }
}
