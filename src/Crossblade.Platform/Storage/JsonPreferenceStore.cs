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
public sealed class JsonPreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The largest file read: a preferences file is a few dozen bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Added to the file's name for the lock that one running game holds on it.</summary>
    internal const string LockSuffix = ".lock";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private FileStream? _lock;
    private bool _inUseByAnotherGame;

    /// <summary>
    /// Opens the preferences at <paramref name="path"/> and, while this store lives, holds the lock
    /// on them (<see cref="LockSuffix"/>, beside the file): a second store on the same file, in this
    /// process or another, reads the file but keeps its own changes in memory, and says so once.
    /// Taking the lock never waits. Dispose the store to let the lock go.
    /// </summary>
    public JsonPreferenceStore(string path, DebugLog? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        FilePath = Path;
        _log = log;
        Open();
    }

    /// <summary>The path as given, made absolute.</summary>
    internal string Path { get; }

    /// <summary>
    /// Where the file really is: the final target when <see cref="Path"/> is a symbolic link, so
    /// that writes go through the link (the new file is written beside the target and renamed over
    /// it) and the link stays a link.
    /// </summary>
    internal string FilePath { get; private set; }

    /// <summary>The lock file held while this store lives: the file's path with <see cref="LockSuffix"/>.</summary>
    internal string LockPath => FilePath + LockSuffix;

    /// <summary>Where an unreadable file was moved, or null when the file was fine or absent.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>The last write that failed, or null. A failed write keeps the value in memory.</summary>
    internal string? LastWriteError { get; private set; }

    /// <summary>Why values stay in memory and never reach the file; null when they are written.</summary>
    internal string? InMemoryOnlyReason { get; private set; }

    /// <summary>
    /// The default location, "preferences.json" in the user's settings folder for the game:
    /// $XDG_CONFIG_HOME/crossblade (~/.config/crossblade), %APPDATA%\Crossblade on Windows,
    /// ~/Library/Application Support/Crossblade on macOS.
    /// </summary>
    public static string DefaultPath() => DefaultPathFor(
        OperatingSystem.IsWindows(),
        OperatingSystem.IsMacOS(),
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string DefaultPathFor(bool windows, bool macOS, string? xdgConfigHome, string home, string appData)
    {
        string root = windows ? System.IO.Path.Combine(appData, "Crossblade")
            : macOS ? System.IO.Path.Combine(home, "Library", "Application Support", "Crossblade")
            : System.IO.Path.Combine(!string.IsNullOrEmpty(xdgConfigHome) ? xdgConfigHome : System.IO.Path.Combine(home, ".config"), "crossblade");
        return System.IO.Path.Combine(root, "preferences.json");
    }

    /// <summary>
    /// The files a store on <paramref name="path"/> keeps or may keep: the file (a link's target),
    /// its lock, and the backups already made of it. Nothing else may be written over them.
    /// </summary>
    public static IEnumerable<string> FilesKeptFor(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string file = full;
        try
        {
            file = InputFile.Inspect(full).LinkTarget ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        yield return file;
        yield return file + LockSuffix;
        string? folder = System.IO.Path.GetDirectoryName(file);
        if (folder == null || !Directory.Exists(folder)) yield break;
        foreach (var backup in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(file) + ".bak*")) yield return backup;
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath)) return;
        _values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Lets the lock go, so that the next game on this file writes it.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private void Open()
    {
        FileFacts facts;
        try
        {
            facts = InputFile.Inspect(Path);
            if (facts.LinkTarget != null) FilePath = facts.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory(WithoutPath(e.Message));
            return;
        }
        if (facts.Exists && !facts.IsRegular)
        {
            KeepInMemory(NotARegularFileException.ReasonFor(facts));
            return;
        }
        TakeLock();
        if (facts.Exists) Load();
    }

    // An advisory lock on a file of its own: a lock on the preferences file itself would be lost at
    // every atomic rename. A second game never waits for it; it plays on with its progress in memory.
    private void TakeLock()
    {
        try
        {
            var facts = InputFile.Inspect(LockPath);
            if (facts.Exists && !facts.IsRegular)
            {
                KeepInMemory($"has a lock file {LockPath} that {NotARegularFileException.ReasonFor(facts)}");
                return;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(LockPath)!);
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            _inUseByAnotherGame = true;
            InMemoryOnlyReason = "is in use by another game that is running";
            _log?.WriteWarning($"Preferences file {Path} is in use by another Crossblade that is running; this game reads it but keeps its own progress in memory only.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be had here (a folder that may not be written): play on; a write that
            // fails is reported when it happens.
        }
    }

    // flock's "would block" on Linux and macOS, a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(FilePath, MaxFileBytes);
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
            MoveAside($"it is {(e.LengthIsLowerBound ? "more than " + FileFacts.SizeText(e.Limit) : FileFacts.SizeText(e.Length))}, far more than preferences ever take");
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
        // The game that holds the file mends it; this one only reads what it can.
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
            if (dropped.Count > 0 && !_inUseByAnotherGame) KeepOnlyWholeNumbers(bytes, dropped);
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
        _log?.WriteWarning($"Preferences file {Path} has entries that are not whole numbers ({names}); they were dropped, every other entry is kept, and the original was kept as {backup}.");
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
        if (_inUseByAnotherGame) return;
        string backup = FreeBackupName();
        try
        {
            File.Move(FilePath, backup);
            BackupPath = backup;
            _log?.WriteWarning($"Preferences file {Path} could not be read ({problem}); it was kept as {backup} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is and is never overwritten.
            InMemoryOnlyReason = $"could not be read ({problem}) and could not be moved aside ({e.Message})";
            _log?.WriteWarning($"Preferences file {Path} {InMemoryOnlyReason}; the game starts from defaults and keeps its progress in memory only.");
        }
    }

    // Something is at the path that the store must not replace: it stays as it is.
    private void KeepInMemory(string reason)
    {
        InMemoryOnlyReason = reason;
        _log?.WriteWarning($"Preferences file {Path} {reason}; it is left as it is, and this game keeps its progress in memory only.");
    }

    // A path's own name in an exception's message is said once, by the line that quotes it.
    private string WithoutPath(string message) =>
        message.StartsWith(Path + " ", StringComparison.Ordinal) ? message[(Path.Length + 1)..].TrimEnd('.') : message.TrimEnd('.');

    private string FreeBackupName()
    {
        string first = FilePath + ".bak";
        if (!File.Exists(first)) return first;
        for (int i = 2; ; i++)
        {
            string candidate = $"{FilePath}.bak{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    private void Save()
    {
        if (InMemoryOnlyReason != null) return;
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            // The temporary name is ours: whatever was left there (even a pipe, whose opening would
            // wait for a reader) goes, and a new file is made.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in _values) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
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
