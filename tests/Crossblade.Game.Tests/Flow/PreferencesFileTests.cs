/*
 * Runs the game over a real preferences file to check that progress is read back by a later run
 * and that an unreadable file is set aside and replaced. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Flow;

/// <summary>Progress kept in a real preferences file across runs, and a damaged file.</summary>
public class PreferencesFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests never share this folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-prefs-" + Guid.NewGuid().ToString("N"));

    private string PrefsPath => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void Progress_survives_a_relaunch()
    {
        // Leaving this block disposes the game and, through it, the store if it is disposable,
        // before the file is opened again.
        using (var game = new TestGame(prefs: new JsonPreferenceStore(PrefsPath)))
        {
            game.Step(2);
            game.Tap();
            game.Controller.LevelCompleted();
        }
        // A second store on the same path can only know what was written to disk.
        var reopened = new JsonPreferenceStore(PrefsPath);
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.True(reopened.GetInt("Money") > 0);
        using var next = new TestGame(prefs: reopened);
        next.Step(1);
        Assert.Equal(2, next.Controller.requestedLevelNumber);
    }

    [Fact]
    public void A_corrupt_file_costs_a_backup_and_one_log_line()
    {
        Directory.CreateDirectory(_folder);
        // The text breaks off after a key, so it is not valid JSON although its start looks sound.
        const string damaged = "{ \"Money\": 120, \"Level\": ";
        File.WriteAllText(PrefsPath, damaged);
        var log = new DebugLog();
        var prefs = new JsonPreferenceStore(PrefsPath, log);
        using var game = new TestGame(prefs: prefs);
        game.Step(2);
        Assert.Equal(1, game.Controller.requestedLevelNumber);
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".bak"));
        Assert.Single(log.Lines, l => l.Contains("could not be read"));
        game.Tap();
        game.Controller.LevelCompleted();
        // Saving works again after the damage, and the backup still holds the damaged text, not
        // the new progress.
        Assert.Equal(2, new JsonPreferenceStore(PrefsPath).GetInt("Level"));
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".bak"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
