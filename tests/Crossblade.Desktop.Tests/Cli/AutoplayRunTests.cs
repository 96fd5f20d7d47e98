using System.Text.Json;
using System.Text.Json.Nodes;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>Whole levels played to their end by the built-in player, headless, as a real process.</summary>
public class AutoplayRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayRunTests() => Directory.CreateDirectory(_folder);

    private string Prefs => Path.Combine(_folder, "preferences.json");

    [Fact]
    public void The_first_level_is_won_and_its_award_and_the_next_level_are_stored()
    {
        var (enemies, hearts) = Totals(Path.Combine(AppContext.BaseDirectory, "data", "levels", "Level-1.json"));

        var r = ProgramRunner.Run(new[] { "--headless", "--autoplay", "--until-end", "--summary", "--seed", "1", "--level", "1", "--prefs", Prefs }, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = JsonNode.Parse(r.Stdout.Trim())!;
        Assert.Equal("Completed", summary["outcome"]!.GetValue<string>());
        Assert.Equal(enemies, summary["enemiesKilled"]!.GetValue<int>());
        Assert.True(summary["playerHP"]!.GetValue<int>() > 0);
        // The tally: every enemy heart went to a hit (and the player's lost ones too), every kill was cut.
        Assert.Equal(enemies, summary["kills"]!.GetValue<int>());
        Assert.Equal(hearts + 3 - summary["playerHP"]!.GetValue<int>(), summary["hits"]!.GetValue<int>());
        // The award is the level's enemy hearts; both it and the next level are in the file on disk.
        var stored = JsonNode.Parse(File.ReadAllText(Prefs))!;
        Assert.Equal(hearts, stored["Money"]!.GetValue<int>());
        Assert.Equal(2, stored["Level"]!.GetValue<int>());
        Assert.Contains("Level Completed! New Level is:2", r.Stderr);
    }

    [Fact]
    public void A_player_with_one_heart_loses_the_last_level_and_keeps_it_to_play_again()
    {
        string data = DataCopy.Make(_folder);
        string tuningPath = Path.Combine(data, "tuning.json");
        var tuning = JsonNode.Parse(File.ReadAllText(tuningPath))!;
        tuning["player"]!["maxHP"] = 1;
        File.WriteAllText(tuningPath, tuning.ToJsonString());
        int last = tuning["gameController"]!["maxLevel"]!.GetValue<int>();
        var (enemies, _) = Totals(Path.Combine(data, "levels", $"Level-{last}.json"));

        // A seed on which the built-in player, guarded by its own sword, still falls early in the level.
        var r = ProgramRunner.Run(new[] { "--headless", "--autoplay", "--until-end", "--summary", "--seed", "2", "--level", last.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", data, "--prefs", Prefs }, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = JsonNode.Parse(r.Stdout.Trim())!;
        Assert.Equal("Failed", summary["outcome"]!.GetValue<string>());
        Assert.Equal("FAIL", summary["state"]!.GetValue<string>());
        Assert.Equal(0, summary["playerHP"]!.GetValue<int>());
        Assert.InRange(summary["enemiesKilled"]!.GetValue<int>(), 0, enemies - 1);
        Assert.Equal(0, summary["money"]!.GetValue<int>());
        Assert.Equal(last, summary["storedLevel"]!.GetValue<int>());
    }

    /// <summary>How many enemies a level sends and how many hearts they have between them.</summary>
    private static (int Enemies, int Hearts) Totals(string levelFile)
    {
        using var level = JsonDocument.Parse(File.ReadAllText(levelFile));
        int enemies = 0, hearts = 0;
        foreach (var wave in level.RootElement.GetProperty("waves").EnumerateArray())
        {
            foreach (var item in wave.GetProperty("waveItems").EnumerateArray())
            {
                int count = item.GetProperty("count").GetInt32();
                int perEnemy = item.GetProperty("difficulty").GetString() switch { "EASY" => 1, "HARD" => 2, _ => 3 };
                enemies += count;
                hearts += count * perEnemy;
            }
        }
        return (enemies, hearts);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
