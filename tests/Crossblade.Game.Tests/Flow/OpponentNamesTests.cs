/*
 * Checks that opponents' names are dealt out without repeats until the list is used up, and that a
 * new level starts the dealing afresh. Two tests write a crowded level into a private copy of the
 * data, let its foes spawn and read the names off the active wave. The last one draws names
 * straight from the controller in rounds as long as the list. The copy has to be edited before the
 * game is built over it.
 */
using System.Text.Json.Nodes;
using Crossblade.Game.Tests.Fixtures;

namespace Crossblade.Game.Tests.Flow;

/// <summary>Opponents' names: no two foes of one level share a name while unused names remain.</summary>
public class OpponentNamesTests
{
    /// <summary>
    /// Start delay 0 and at most 0.1 s between units: even 24 foes spawned one after another need
    /// about 2.4 s, inside the 4 s that SpawnedNames waits.
    /// </summary>
    private static JsonObject Item(string difficulty, int count) => new()
    {
        ["difficulty"] = difficulty, ["count"] = count, ["spawnUnitsCenter"] = "SpawnA",
        ["waveItemStartDelay"] = 0f, ["minSpawnDelayBetweenUnits"] = 0.05f, ["maxSpawnDelayBetweenUnits"] = 0.1f,
    };

    /// <summary>Level 1 with one wave of <paramref name="perDifficulty"/> foes of each difficulty.</summary>
    private static TestData CrowdedLevel(int perDifficulty, int? opponents = null)
    {
        var data = TestData.CopyOfShipped();
        data.EditLevel(1, l => l["waves"] = new JsonArray(new JsonObject
        {
            ["isAutoStart"] = true,
            ["waveItems"] = new JsonArray(Item("EASY", perDifficulty), Item("HARD", perDifficulty), Item("VERY_HARD", perDifficulty)),
        }));
        // Trims the opponents' list from its end down to the number asked for; without one the
        // shipped list stays whole, and a list already that short is left alone.
        if (opponents is int keep)
        {
            string path = Path.Combine(data.Folder, "opponents.json");
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var list = root["opponents"]!.AsArray();
            while (list.Count > keep) list.RemoveAt(list.Count - 1);
            File.WriteAllText(path, root.ToJsonString());
        }
        return data;
    }

    private static List<string> SpawnedNames(TestGame game, int expected)
    {
        game.StepSeconds(4f);
        var enemies = game.Controller.GetCurrentWave()!.activeEnemies;
        // Checked before the names are used, since a foe still missing from the list could hide a
        // repeated name.
        Assert.Equal(expected, enemies.Count);
        return enemies.Select(e => e.npc.name).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_crowded_level_of_twenty_four_foes_gives_every_foe_a_name_of_its_own(int seed)
    {
        using var data = CrowdedLevel(8);
        // Declared after the data, so it is disposed first and the folder is deleted once the game
        // has ended.
        using var game = new TestGame(data.Folder, seed: seed);
        var names = SpawnedNames(game, 24);
        Assert.All(names, n => Assert.False(string.IsNullOrEmpty(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void With_fewer_names_than_foes_every_name_is_used_before_any_comes_back()
    {
        // Four foes of each of three difficulties make the 12 expected below.
        using var data = CrowdedLevel(4, opponents: 5);
        using var game = new TestGame(data.Folder);
        var names = SpawnedNames(game, 12);
        // Two full rounds use 10 names and a third begins with 2 more, so two names come three
        // times and the other three come twice.
        var byName = names.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(5, byName.Count);
        // 12 foes over 5 names: every name two or three times, never four.
        Assert.All(byName.Values, count => Assert.InRange(count, 2, 3));
    }

    [Fact]
    public void A_new_level_frees_every_name_again()
    {
        using var game = new TestGame();
        game.Step(1);
        var controller = game.Controller;
        // A round is one draw per entry; for it to hold no repeat, the shipped names must also
        // differ from one another.
        int count = controller.NpcDataList.Count;
        controller.ResetOpponentPicks(); // the foes already on the level have taken theirs
        var first = Enumerable.Range(0, count).Select(_ => controller.GetRandomNPC().name).ToList();
        Assert.Equal(count, first.Distinct().Count());
        // All are out: the next draw may repeat, and the list starts over.
        var again = Enumerable.Range(0, count).Select(_ => controller.GetRandomNPC().name).ToList();
        Assert.Equal(count, again.Distinct().Count());
        // Loading a level frees the names too.
        controller.GetRandomNPC();
        // The draw above leaves one name taken. Had loading not freed it, the next round would run
        // out one draw early, start over and could repeat a name.
        controller.InstantiateLevel(1);
        var afterLoad = Enumerable.Range(0, count).Select(_ => controller.GetRandomNPC().name).ToList();
        Assert.Equal(count, afterLoad.Distinct().Count());
    }
}
