using System.Text.Json.Nodes;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A copy of the game data whose first level is one wave of many VERY_HARD enemies spawning close
/// round the player, who has hearts enough to stand a long fight: the crowded case in which bodies,
/// cut pieces and contacts pile up.
/// </summary>
public static class CrowdedFight
{
    public static string MakeData(string folder, int enemies)
    {
        string data = DataCopy.Make(folder);
        string levelPath = Path.Combine(data, "levels", "Level-1.json");
        var level = JsonNode.Parse(File.ReadAllText(levelPath))!;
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
        File.WriteAllText(levelPath, level.ToJsonString());
        string tuningPath = Path.Combine(data, "tuning.json");
        var tuning = JsonNode.Parse(File.ReadAllText(tuningPath))!;
        tuning["gameController"]!["enemySpawnRange"] = new JsonArray(3.0, 6.0);
        tuning["player"]!["maxHP"] = 20;
        File.WriteAllText(tuningPath, tuning.ToJsonString());
        return data;
    }
}
