/*
 * Copies the data folder beside the program to a temporary one and rewrites two JSON files there,
 * leaving the source data untouched. Create returns the copy's path for use as a session's
 * DataDirectory. The caller owns the folder and must delete it, as CrowdFightBenchmark does after
 * disposing its session.
 */
using System.Text.Json.Nodes;

namespace Crossblade.Bench;

/// <summary>
/// A copy of the shipped data whose level 1 is one crowded fight: a single wave of N VERY_HARD
/// enemies, spawned 3 to 6 metres out, against a player with 20 hearts (as ../shared/tools/same-seed
/// and bench/measure build it).
/// </summary>
internal static class CrowdData
{
    public static string Create(int enemies)
    {
        // The enemy count and process id keep crowds of different sizes, and processes running at
        // once, out of each other's folders.
        string folder = Path.Combine(Path.GetTempPath(), $"crossblade-crowd-{enemies}-{Environment.ProcessId}");
        // A leftover folder must go first, because File.Copy without overwrite throws when the
        // target exists.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), folder);

        string levelFile = Path.Combine(folder, "levels", "Level-1.json");
        var level = JsonNode.Parse(File.ReadAllText(levelFile))!.AsObject();
        // The wave must name a spawn centre that the level defines, so the first one is read from
        // the file.
        string centre = level["spawnCentres"]![0]!["name"]!.GetValue<string>();
        level["waves"] = new JsonArray(new JsonObject
        {
            ["isAutoStart"] = true,
            ["waveItems"] = new JsonArray(new JsonObject
            {
                ["difficulty"] = "VERY_HARD",
                ["count"] = enemies,
                ["spawnUnitsCenter"] = centre,
                ["waveItemStartDelay"] = 0.2,
                ["minSpawnDelayBetweenUnits"] = 0.0,
                ["maxSpawnDelayBetweenUnits"] = 0.3,
                ["dontMove"] = false,
            }),
        });
        level["gates"] = new JsonArray();
        File.WriteAllText(levelFile, level.ToJsonString());

        string tuningFile = Path.Combine(folder, "tuning.json");
        var tuning = JsonNode.Parse(File.ReadAllText(tuningFile))!.AsObject();
        // Only these two values change; the rest of the tuning is written back as read.
        tuning["gameController"]!["enemySpawnRange"] = new JsonArray(3.0, 6.0);
        tuning["player"]!["maxHP"] = 20;
        File.WriteAllText(tuningFile, tuning.ToJsonString());
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
