/*
 * Runs the static PersistenceManager calls against a real JSON preferences file in a temporary
 * folder of the test's own. Launch stands for starting the game: it closes the last store, opens a
 * new one on the same path and makes an engine over it, which the static calls then read and write
 * through. Tests put a file in place or save values, launch again, and check what the game reads,
 * what the file holds and what was logged. Damaged input must end in defaults plus a backup, never
 * in an exception.
 */
using System.Text;
using System.Text.Json;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Services;

/// <summary>Progress and settings read and written through a real preferences file.</summary>
public class PersistenceManagerTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, so cases do not see one another's
    /// files. The folder is not created here; tests that need a file in place first create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-persistence-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    private string PrefsPath => Path.Combine(_folder, "preferences.json");

    private JsonPreferenceStore? _launched;

    /// <summary>A new engine over the preferences file, as a launch of the game makes one once the last one has ended.</summary>
    private JsonPreferenceStore Launch()
    {
        // The last store is closed before the same path is opened again, so what the new one
        // returns has come from the file and not from memory.
        _launched?.Dispose();
        _launched = new JsonPreferenceStore(PrefsPath, _log);
        // The engine is not kept because making it is enough: PersistenceManager has no reference
        // passed to it and works on the engine made last.
        _ = new Engine(new EngineOptions { Log = _log, Preferences = _launched });
        return _launched;
    }

    private void WriteFile(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsPath, text);
    }

    [Fact]
    public void A_fresh_installation_has_no_money_level_one_sound_off_and_haptics_on()
    {
        Launch();
        Assert.Equal(0, PersistenceManager.GetMoney());
        Assert.Equal(1, PersistenceManager.GetCurrentLevel());
        Assert.False(PersistenceManager.GetMusic());
        Assert.False(PersistenceManager.GetSFX());
        Assert.True(PersistenceManager.GetHaptic());
        Assert.False(File.Exists(PrefsPath)); // reading never writes
    }

    /// <summary>
    /// The on/off settings differ in how they treat odd numbers. Music and SFX are on for exactly
    /// 1, Haptic is stored inverted and on for exactly 0, and ReduceMotion is on for 7 as well as
    /// 1. Level 0 reads as 1, but -3 is passed through as it stands.
    /// </summary>
    public static TheoryData<string, int, string> StoredValues => new()
    {
        // key, integer found in the file, what the game reads
        { "Level", 0, "1" },
        { "Level", 5, "5" },
        { "Level", -3, "-3" },
        { "Money", 250, "250" },
        { "Money", int.MaxValue, "2147483647" },
        { "Money", int.MinValue, "-2147483648" },
        { "Music", 1, "True" },
        { "Music", 2, "False" },
        { "Music", -1, "False" },
        { "SFX", 1, "True" },
        { "SFX", 2, "False" },
        { "Haptic", 0, "True" },
        { "Haptic", 1, "False" },
        { "Haptic", 2, "False" },
        { "Haptic", -1, "False" },
        // The ranged settings: a value outside reads as the nearer end.
        { "MasterVolume", 0, "0" },
        { "MasterVolume", 55, "55" },
        { "MasterVolume", 101, "100" },
        { "MusicVolume", -5, "0" },
        { "MusicVolume", int.MaxValue, "100" },
        { "EffectsVolume", int.MinValue, "0" },
        { "PointerSensitivity", 0, "50" },
        { "PointerSensitivity", 49, "50" },
        { "PointerSensitivity", 200, "200" },
        { "PointerSensitivity", 201, "200" },
        { "ReduceMotion", 1, "True" },
        { "ReduceMotion", 7, "True" },
        { "ReduceMotion", -1, "False" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Values_in_the_file_read_as_the_game_expects(string key, int stored, string expected)
    {
        // Doubled braces come out as single ones, so the first row writes { "Level": 0 }.
        WriteFile($"{{ \"{key}\": {stored} }}");
        Launch();
        string read = key switch
        {
            "Level" => PersistenceManager.GetCurrentLevel().ToString(),
            "Money" => PersistenceManager.GetMoney().ToString(),
            "Music" => PersistenceManager.GetMusic().ToString(),
            "SFX" => PersistenceManager.GetSFX().ToString(),
            "Haptic" => PersistenceManager.GetHaptic().ToString(),
            "MasterVolume" => PersistenceManager.GetMasterVolume().ToString(),
            "MusicVolume" => PersistenceManager.GetMusicVolume().ToString(),
            "EffectsVolume" => PersistenceManager.GetEffectsVolume().ToString(),
            "PointerSensitivity" => PersistenceManager.GetPointerSensitivity().ToString(),
            "ReduceMotion" => PersistenceManager.GetReduceMotion().ToString(),
            _ => throw new ArgumentOutOfRangeException(nameof(key)),
        };
        Assert.Equal(expected, read);
        // Values outside a range are corrected on reading without a log line; only entries that
        // are not whole numbers, or unreadable files, are reported.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_from_before_the_volumes_and_sensitivity_reads_them_at_their_defaults_and_keeps_its_own()
    {
        WriteFile("""{ "Money": 7, "Music": 1, "SFX": 1, "Haptic": 1 }""");
        Launch();
        // The four numbers are the three volumes and the pointer sensitivity, each 100 when its
        // key is missing.
        Assert.Equal((100, 100, 100, 100, false), (PersistenceManager.GetMasterVolume(), PersistenceManager.GetMusicVolume(), PersistenceManager.GetEffectsVolume(), PersistenceManager.GetPointerSensitivity(), PersistenceManager.GetReduceMotion()));
        // Saving one stores it held to its range and leaves the others as they were.
        PersistenceManager.SaveEffectsVolume(130);
        // Sensitivity runs from 50 to 200, so 10 is stored as 50, just as the effects volume of
        // 130 is stored as 100.
        PersistenceManager.SavePointerSensitivity(10);
        Launch();
        Assert.Equal((100, 50), (PersistenceManager.GetEffectsVolume(), PersistenceManager.GetPointerSensitivity()));
        using var json = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(100, json.RootElement.GetProperty("EffectsVolume").GetInt32());
        Assert.Equal(7, json.RootElement.GetProperty("Money").GetInt32());
        // A setting that was read but not saved must not appear in the file, so a default is not
        // frozen into it by saving something else.
        Assert.False(json.RootElement.TryGetProperty("MasterVolume", out _));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Saved_values_are_stored_as_documented_and_read_back_after_a_relaunch()
    {
        var first = Launch();
        PersistenceManager.SaveMoney(120);
        PersistenceManager.SaveCurrentLevel(7);
        PersistenceManager.SaveSFX(true);
        PersistenceManager.SaveHaptic(false);
        Assert.Equal(1, first.GetInt("Haptic")); // stored inverted
        // Music has no stored value yet and reads as off, so the first toggle stores 1 and the
        // second stores 0.
        PersistenceManager.SaveMusic(!PersistenceManager.GetMusic());
        Assert.Equal(1, first.GetInt("Music"));
        PersistenceManager.SaveMusic(!PersistenceManager.GetMusic());
        Assert.Equal(0, first.GetInt("Music"));

        var second = Launch();
        Assert.NotSame(first, second);
        Assert.Equal(120, PersistenceManager.GetMoney());
        Assert.Equal(7, PersistenceManager.GetCurrentLevel());
        Assert.False(PersistenceManager.GetMusic());
        Assert.True(PersistenceManager.GetSFX());
        Assert.False(PersistenceManager.GetHaptic());
        PersistenceManager.SaveHaptic(true);
        // Turning haptics back on writes an explicit 0; the key is kept.
        Assert.Equal(0, second.GetInt("Haptic"));

        Launch();
        Assert.True(PersistenceManager.GetHaptic());
        // The exact listing also shows that ordinary saving leaves no backup or temporary file
        // behind.
        Assert.Equal(new[] { "preferences.json", "preferences.json.lock" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The last case is valid JSON followed by MaxFileBytes spaces, so it goes over the limit and
    /// is refused for its size alone.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut short", Encoding.UTF8.GetBytes("{ \"Money\": 120, \"Level\": ") },
        { "empty", Array.Empty<byte>() },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "not text", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37 } },
        { "far too large", Encoding.UTF8.GetBytes("{ \"Money\": 5 }" + new string(' ', (int)JsonPreferenceStore.MaxFileBytes)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string what, byte[] bytes)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(PrefsPath, bytes);
        var store = Launch();

        Assert.Equal(0, PersistenceManager.GetMoney());
        Assert.Equal(1, PersistenceManager.GetCurrentLevel());
        Assert.True(PersistenceManager.GetHaptic());
        Assert.Equal(PrefsPath + ".bak", store.BackupPath);
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".bak"));
        // The damaged file was moved and not copied, and no new one appears until something is
        // saved.
        Assert.False(File.Exists(PrefsPath), what);
        Assert.Single(_log.Lines, l => l.Contains("could not be read") && l.Contains(".bak"));

        // The game carries on and its progress goes to a fresh file.
        PersistenceManager.SaveCurrentLevel(2);
        Launch();
        Assert.Equal(2, PersistenceManager.GetCurrentLevel());
        // The second launch read the fresh file without trouble, so the line from the first one is
        // still the only one.
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// Entries must be written as plain integers within the int range. 1.234e3 and 3.0 are whole in
    /// value but are dropped for their form, and 2147483648 is one above int.MaxValue. A dropped
    /// entry then reads as its default, so Money becomes 0 and Level 1, and the log names the
    /// dropped keys in file order.
    /// </summary>
    public static TheoryData<string, string, int, int, string> FilesWithBadEntries => new()
    {
        // what, the file, money and level read from it, the entries dropped
        { "a string", "{ \"Money\": 1234, \"Level\": 3, \"Music\": \"on\" }", 1234, 3, "\"Music\"" },
        { "an unknown object", "{ \"Money\": 1234, \"Extra\": { \"Level\": 9 }, \"Level\": 3 }", 1234, 3, "\"Extra\"" },
        { "an exponent", "{ \"Money\": 1.234e3, \"Level\": 3 }", 0, 3, "\"Money\"" },
        { "a fraction", "{ \"Money\": 1234, \"Level\": 3.0 }", 1234, 1, "\"Level\"" },
        { "above the int range", "{ \"Money\": 2147483648, \"Level\": 3 }", 0, 3, "\"Money\"" },
        { "below the int range", "{ \"Money\": -2147483649, \"Level\": 3 }", 0, 3, "\"Money\"" },
        { "null, true and a list", "{ \"Money\": 1234, \"SFX\": null, \"Music\": true, \"Haptic\": [0], \"Level\": 3 }", 1234, 3, "\"SFX\", \"Music\", \"Haptic\"" },
    };

    [Theory]
    [MemberData(nameof(FilesWithBadEntries))]
    public void Entries_that_are_not_whole_numbers_cost_only_themselves(string what, string text, int money, int level, string dropped)
    {
        WriteFile(text);
        var store = Launch();

        Assert.Equal(money, PersistenceManager.GetMoney());
        Assert.Equal(level, PersistenceManager.GetCurrentLevel());
        Assert.Equal(PrefsPath + ".bak", store.BackupPath);
        // The backup keeps the whole text, including the dropped entries, so they can still be
        // recovered by hand.
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".bak"));
        Assert.Single(_log.Lines, l => l.Contains($"not whole numbers ({dropped}); they were dropped") && l.Contains(".bak"));
        // The file holds what was kept, so a crash before the next save loses nothing either.
        using (var kept = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
            Assert.Equal(store.Values.OrderBy(p => p.Key), kept.RootElement.EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value.GetInt32())).OrderBy(p => p.Key));

        Launch();
        Assert.Equal(money, PersistenceManager.GetMoney());
        // The file was already rewritten without the bad entries, so this launch finds nothing to
        // report and makes no second backup.
        Assert.Single(_log.Lines);
        Assert.False(File.Exists(PrefsPath + ".bak2"), what);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_backup()
    {
        WriteFile("first damage {");
        Launch();
        PersistenceManager.SaveMoney(10);
        // Written while the first store is still open, so closing it in the next launch must not
        // save over this text.
        WriteFile("second damage [");
        var store = Launch();

        // The saved 10 went down with the overwritten file, and the game does not look for it in a
        // backup.
        Assert.Equal(0, PersistenceManager.GetMoney());
        Assert.Equal("first damage {", File.ReadAllText(PrefsPath + ".bak"));
        Assert.Equal(PrefsPath + ".bak2", store.BackupPath);
        Assert.Equal("second damage [", File.ReadAllText(PrefsPath + ".bak2"));
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("could not be read")));
    }

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since an open file can block the
        // deletion on Windows.
        _launched?.Dispose();
        // Cleaning up must not fail a test that passed. A missing folder also lands in this catch,
        // because DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
