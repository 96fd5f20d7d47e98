using System.Text.RegularExpressions;
using Crossblade.Game.Data;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The authored content of one data folder: the tuning, and the level files read on demand.
/// A level file that cannot be used is reported to the log (once per file) and counts as missing,
/// so the run takes the random-level fallback instead of stopping.
/// </summary>
public sealed partial class GameContent
{
    public const string LevelsPrefix = "LEVELS/Level-";

    private GameContent(string dataDirectory, GameTuning tuning)
    {
        DataDirectory = dataDirectory;
        Tuning = tuning;
    }

    public string DataDirectory { get; }

    public GameTuning Tuning { get; }

    /// <summary>The player template; one object for the life of the content, so pools and tests can compare it.</summary>
    public Template PlayerTemplate => _playerTemplate ??= Content.PlayerTemplate.Create(Tuning);

    private Template? _playerTemplate;

    /// <summary>Loads the tuning; throws <see cref="DataException"/> when it is unusable.</summary>
    public static GameContent Load(string dataDirectory)
    {
        var problems = new List<DataProblem>();
        string full = Path.GetFullPath(dataDirectory);
        if (!Directory.Exists(full))
            throw new DataException(new[] { new DataProblem(dataDirectory, "", "the data folder does not exist") });
        var tuning = TuningFile.Read(Path.Combine(full, "tuning.json"), "tuning.json", problems);
        if (tuning == null || problems.Count > 0) throw new DataException(problems);
        return new GameContent(full, tuning);
    }

    /// <summary>The default data folder: "data" beside the program.</summary>
    public static string DefaultDataDirectory() => Path.Combine(AppContext.BaseDirectory, "data");

    public string LevelPath(int number) => Path.Combine(DataDirectory, "levels", $"Level-{number}.json");

    /// <summary>Lets the engine load "LEVELS/Level-N" from this folder.</summary>
    public void RegisterWith(Engine engine)
    {
        var log = engine.Log;
        engine.Resources.Register(LevelsPrefix, path => LoadLevelTemplate(path, log));
    }

    private Template? LoadLevelTemplate(string resourcePath, DebugLog log)
    {
        var match = LevelPathPattern().Match(resourcePath);
        if (!match.Success) return null;
        int number = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string file = LevelPath(number);
        if (!File.Exists(file)) return null;
        var problems = new List<DataProblem>();
        var data = LevelFile.Read(file, Path.Combine("levels", Path.GetFileName(file)), problems, number);
        if (data == null)
        {
            foreach (var p in problems) log.WriteOnce("level-problem:" + p, "Level file problem: " + p);
            return null;
        }
        return LevelTemplate.Create("Level-" + number, data);
    }

    [GeneratedRegex(@"^LEVELS/Level-([1-9][0-9]{0,8})$")]
    private static partial Regex LevelPathPattern();
}
