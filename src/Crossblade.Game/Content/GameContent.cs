using System.Text.RegularExpressions;
using Crossblade.Game.Art.Places;
using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The authored content of one data folder: the tuning, the opponents and their countries' flags,
/// the enemy body models, and the level files read on demand. A level file that cannot be used is
/// reported to the log (once per file) and counts as missing, so the run takes the random-level
/// fallback instead of stopping.
/// </summary>
public sealed partial class GameContent
{
    public const string LevelsPrefix = "LEVELS/Level-";
    public const string TuningFileName = "tuning.json";
    public const string OpponentsFileName = "opponents.json";
    public const string CountriesFileName = "countries.json";

    private GameContent(string dataDirectory, GameTuning tuning, List<GameController.NPCData> opponents, List<GameController.CountryData> countries)
    {
        DataDirectory = dataDirectory;
        Tuning = tuning;
        Opponents = opponents;
        Countries = countries;
    }

    public string DataDirectory { get; }

    public GameTuning Tuning { get; }

    /// <summary>The opponents every enemy draws its name and country from (never empty).</summary>
    public IReadOnlyList<GameController.NPCData> Opponents { get; }

    /// <summary>The countries with their painted flags, in file order; the pictures live as long as the content.</summary>
    public IReadOnlyList<GameController.CountryData> Countries { get; }

    /// <summary>
    /// The enemy body models, at least two per difficulty; the same objects for the life of the
    /// content, so pools and tests can compare them.
    /// </summary>
    public IReadOnlyList<Template> EnemyModels => _enemyModels ??= EnemyModelTemplates.Create();

    private List<Template>? _enemyModels;

    /// <summary>The player template; one object for the life of the content, so pools and tests can compare it.</summary>
    public Template PlayerTemplate => _playerTemplate ??= Content.PlayerTemplate.Create(Tuning);

    private Template? _playerTemplate;

    /// <summary>
    /// Loads the tuning, the opponents and the countries; throws <see cref="DataException"/> with
    /// every problem when any of them is unusable. An opponent whose country has no entry is no
    /// reason to stop: that opponent simply shows no flag (the validator reports it).
    /// </summary>
    public static GameContent Load(string dataDirectory)
    {
        var problems = new List<DataProblem>();
        string full = Path.GetFullPath(dataDirectory);
        if (!Directory.Exists(full))
            throw new DataException(new[] { new DataProblem(dataDirectory, "", "the data folder does not exist") });
        var tuning = TuningFile.Read(Path.Combine(full, TuningFileName), TuningFileName, problems);
        var opponents = ReadIfPresent(full, OpponentsFileName, problems, OpponentsFile.Read);
        var countries = ReadIfPresent(full, CountriesFileName, problems, CountriesFile.Read);
        if (tuning == null || opponents == null || countries == null || problems.Count > 0) throw new DataException(problems);
        return new GameContent(full, tuning, opponents, countries);
    }

    /// <summary>Reads one file of the folder, or reports it missing.</summary>
    internal static T? ReadIfPresent<T>(string folder, string fileName, List<DataProblem> problems, Func<string, string, List<DataProblem>, T?> read) where T : class
    {
        string path = Path.Combine(folder, fileName);
        // A directory or a pipe under the file's name is read too, so the reader says what it is.
        if (File.Exists(path) || Directory.Exists(path)) return read(path, fileName, problems);
        problems.Add(new DataProblem(fileName, "", "missing"));
        return null;
    }

    /// <summary>The files of a data folder that the game reads: the tuning, the opponents, the countries and every file among the levels.</summary>
    public static IEnumerable<string> FilesRead(string dataDirectory)
    {
        string full = Path.GetFullPath(dataDirectory);
        yield return Path.Combine(full, TuningFileName);
        yield return Path.Combine(full, OpponentsFileName);
        yield return Path.Combine(full, CountriesFileName);
        string levels = Path.Combine(full, "levels");
        if (!Directory.Exists(levels)) yield break;
        foreach (var file in Directory.EnumerateFiles(levels).Order(StringComparer.Ordinal)) yield return file;
    }

    /// <summary>
    /// The interface's pictures, each painted once for the process on its first use (the HUD of the
    /// first scene uses most). Each entry paints one, unless it is painted already; they share
    /// nothing, so a host with cores to spare may run them ahead, at once and in any order, while
    /// it opens its window: what is painted is the same whoever paints it first.
    /// </summary>
    public static IReadOnlyList<Action> InterfacePaintings => InterfacePictures.Paintings;

    /// <summary>
    /// The pictures of the place a level is set in (its ground, road and water), each painted once
    /// per place on its first use, when the level is built; like <see cref="InterfacePaintings"/>,
    /// a host may run them ahead. None for a level without a place, or whose file cannot be read
    /// here: the level says what is wrong with it when it loads.
    /// </summary>
    public static IReadOnlyList<Action> PlacePaintings(string dataDirectory, int level)
    {
        var look = PlaceLooks.Find(ThemeOf(Path.Combine(dataDirectory, "levels", $"Level-{level}.json")));
        if (look == null) return Array.Empty<Action>();
        return new Action[] { () => PlacePictures.Ground(look), () => PlacePictures.Road(look), () => PlacePictures.Water(look) };
    }

    // Only the theme is read; a file too large for a level is not a level to paint for.
    private static string? ThemeOf(string file)
    {
        const long LargestLevelFile = 4 << 20;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > LargestLevelFile) return null;
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty("theme", out var theme)
                && theme.ValueKind == System.Text.Json.JsonValueKind.String ? theme.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The default data folder: "data" beside the program.</summary>
    public static string DefaultDataDirectory() => Path.Combine(AppContext.BaseDirectory, "data");

    public string LevelPath(int number) => Path.Combine(DataDirectory, "levels", $"Level-{number}.json");

    /// <summary>Lets the engine load "LEVELS/Level-N" from this folder.</summary>
    public void RegisterWith(Engine engine)
    {
        var log = engine.Log;
        engine.Resources.Register(LevelsPrefix, path => LoadLevelTemplate(path, log));
        engine.Resources.Register(PopupTemplates.Prefix, PopupTemplates.Find);
    }

    private Template? LoadLevelTemplate(string resourcePath, DebugLog log)
    {
        var match = LevelPathPattern().Match(resourcePath);
        if (!match.Success) return null;
        int number = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string file = LevelPath(number);
        if (!File.Exists(file)) return null;
        var problems = new List<DataProblem>();
        var notices = new List<DataProblem>();
        var data = LevelFile.Read(file, Path.Combine("levels", Path.GetFileName(file)), problems, number, notices);
        if (data == null)
        {
            foreach (var p in problems) log.WriteOnce("level-problem:" + p, "Level file problem: " + p);
            return null;
        }
        // A level that cannot have its look is still a level to play.
        foreach (var p in notices) log.WriteOnce("level-notice:" + p, "Level file problem: " + p + "; the level keeps the plain look");
        return LevelTemplate.Create("Level-" + number, data);
    }

    [GeneratedRegex(@"^LEVELS/Level-([1-9][0-9]{0,8})$")]
    private static partial Regex LevelPathPattern();
}
