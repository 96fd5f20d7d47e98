using System.Text.Json;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Platform.Storage;

/// <summary>
/// Preferences kept in one JSON file: an object of integer values. Every write replaces the file
/// atomically (a temporary file beside it, then a rename), so a crash leaves the old or the new
/// file, never half of one. Damage costs as little as it can, and the log says so once:
/// <list type="bullet">
/// <item>entries that are not whole numbers are dropped and every other one kept, after the
/// original has been copied to a numbered backup beside the file;</item>
/// <item>a file that is not a JSON object at all (or far too large) is moved aside to such a
/// backup and the store starts from defaults;</item>
/// <item>a file that cannot be opened (no permission) or a path that is no regular file (a
/// directory, a pipe, a device) is left exactly as it is, and the store keeps its values in memory
/// only.</item>
/// </list>
/// No existing file is overwritten unless its content was kept.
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
        catch (UnauthorizedAccessException)
        {
            // It is there and may hold the player's progress: it must not be moved or overwritten.
            KeepInMemory("cannot be opened: permission to read it is denied");
            return;
        }
        catch (IOException e)
        {
            KeepInMemory($"cannot be read ({e.Message.TrimEnd('.')})");
            return;
        }
        Parse(bytes);
    }

    private void Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            MoveAside($"it is not valid JSON (line {e.LineNumber + 1})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("the file does not hold a JSON object");
                return;
            }
            // One entry that is not a whole number costs only that entry, never the player's progress.
            var dropped = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryWholeNumber(property.Value, out int number)) _values[property.Name] = number;
                else dropped.Add(property.Name);
            }
            if (dropped.Count > 0) KeepOnlyWholeNumbers(bytes, dropped);
        }
    }

    /// <summary>A JSON integer literal (no fraction, no exponent) within the 32-bit range.</summary>
    private static bool TryWholeNumber(JsonElement value, out int number)
    {
        number = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        string raw = value.GetRawText();
        for (int i = 0; i < raw.Length; i++)
            if (!char.IsAsciiDigit(raw[i]) && !(i == 0 && raw[i] == '-')) return false;
        return int.TryParse(raw, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    // The original is kept as a backup before the file is written again without the dropped entries.
    private void KeepOnlyWholeNumbers(byte[] original, List<string> dropped)
    {
        string names = NamesForLog(dropped);
        string backup = FreeBackupName();
        try
        {
            using (var stream = new FileStream(backup, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(original);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"has entries that are not whole numbers ({names}), which are ignored, and no copy of it could be kept ({e.Message})");
            return;
        }
        BackupPath = backup;
        _log?.Write($"Preferences file {Path} has entries that are not whole numbers ({names}); they were dropped, every other entry is kept, and the original was kept as {backup}.");
        Save();
    }

    // Names come from the file: shown shortened, without control characters, a few at most.
    private static string NamesForLog(List<string> names)
    {
        const int Shown = 5;
        var parts = new List<string>();
        foreach (var name in names.Take(Shown))
        {
            var clean = new System.Text.StringBuilder();
            foreach (char c in name.Length > 40 ? name[..40] + "…" : name) clean.Append(char.IsControl(c) ? '?' : c);
            parts.Add($"\"{clean}\"");
        }
        if (names.Count > Shown) parts.Add($"and {names.Count - Shown} more");
        return string.Join(", ", parts);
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
