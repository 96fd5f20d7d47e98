/*
 * Checks how level files turn into levels, how enemy hearts are totalled, and how the validator
 * and a run respond to broken data. The totals are tested on objects made by hand, the loading on
 * a headless game, and the failures on temporary copies of the shipped data. Those failure tests
 * count problems exactly, so they depend on the shipped data having none of its own. A broken
 * level makes a run choose another, while broken tuning keeps the game from being constructed.
 */
using System.Text.Json.Nodes;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Storage;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Content;

/// <summary>Level files, their totals and what happens when one is broken.</summary>
public class LevelDataTests
{
    /// <summary>
    /// The casts make values outside the enum. They must give 0 hearts and not throw, so an unknown
    /// difficulty adds nothing to a total.
    /// </summary>
    [Theory]
    [InlineData(D.EASY, 1)]
    [InlineData(D.HARD, 2)]
    [InlineData(D.VERY_HARD, 3)]
    [InlineData((D)7, 0)]
    [InlineData((D)(-1), 0)]
    public void Hearts_follow_the_difficulty(D difficulty, int hearts) =>
        Assert.Equal(hearts, WaveItem.GetHPBasedOnDifficulty(difficulty));

    /// <summary>
    /// An item's hearts are its count times the hearts of its difficulty. The first wave gives 3 x
    /// 1 + 2 x 2 = 7, and the second adds 1 x 3 for a level total of 10. The mixed wave gives 2 + 2
    /// + 6 = 10, its last item alone being 2 x 3 = 6. Nothing is spawned here, so the totals must
    /// come from the data alone.
    /// </summary>
    [Fact]
    public void Totals_add_up_over_items_and_waves_whatever_was_spawned()
    {
        var level = new Level();
        var first = new Wave();
        first.waveItems.Add(new WaveItem { difficulty = D.EASY, count = 3 });
        first.waveItems.Add(new WaveItem { difficulty = D.HARD, count = 2 });
        var second = new Wave();
        second.waveItems.Add(new WaveItem { difficulty = D.VERY_HARD, count = 1 });
        level.waves.Add(first);
        level.waves.Add(second);
        level.waves.Add(new Wave()); // an empty wave adds nothing
        Assert.Equal(7, first.GetTotalEnemyHPInWave());
        Assert.Equal(10, level.GetTotalEnemyHPInLevel());

        var mixed = new Wave();
        mixed.waveItems.Add(new WaveItem { difficulty = D.EASY, count = 2 });
        mixed.waveItems.Add(new WaveItem { difficulty = D.HARD, count = 1 });
        mixed.waveItems.Add(new WaveItem { difficulty = D.VERY_HARD, count = 2 });
        Assert.Equal(10, mixed.GetTotalEnemyHPInWave());
        Assert.Equal(6, mixed.waveItems[2].GetTotalEnemyHP());
    }

    /// <summary>
    /// Starts with no stored level, which leads to level 1, and checks the result after one step.
    /// </summary>
    [Fact]
    public void A_level_file_becomes_a_level_with_its_waves_points_and_spawn_centres()
    {
        using var game = new TestGame();
        game.Step(1);
        var level = game.Controller.level!;
        Assert.Equal(1, level.level);
        Assert.NotEmpty(level.waves);
        // In the file a wave item names its spawn centre as text; in the loaded level that must
        // have become a node that is alive in the scene.
        foreach (var wave in level.waves)
            foreach (var item in wave.waveItems)
                Assert.True(item.spawnUnitsCenter != null && item.spawnUnitsCenter.IsAlive);
        Assert.NotNull(level.Node.Find("Gates/Gate-1"));
        Assert.Equal("Gate", level.Node.Find("Gates/Gate-1")!.Layer);
        Assert.Equal("Finish", level.Node.Find("Finish")!.Layer);
        Assert.False(level.waves[1].isAutoStart);
    }

    /// <summary>
    /// The baseline for the tests that edit a copy: if this fails, their problem counts fail too,
    /// so look here first.
    /// </summary>
    [Fact]
    public void The_shipped_data_is_valid() => Assert.Empty(ContentValidator.Validate(TestData.ShippedData));

    public static TheoryData<string, Action<JsonObject>, string> BrokenLevels => new()
    {
        { "not JSON", _ => { }, "not valid JSON" },
        { "no waves", l => l["waves"] = new JsonArray(), "at least one wave" },
        { "unknown centre", l => l["waves"]![0]!["waveItems"]![0]!["spawnUnitsCenter"] = "Nowhere", "names no spawn centre" },
        { "bad difficulty", l => l["waves"]![0]!["waveItems"]![0]!["difficulty"] = "MEDIUM", "\"EASY\", \"HARD\" or \"VERY_HARD\"" },
        { "negative count", l => l["waves"]![0]!["waveItems"]![0]!["count"] = -2, "-2 is outside 0..100" },
        { "delays crossed", l => { l["waves"]![0]!["waveItems"]![0]!["minSpawnDelayBetweenUnits"] = 2; l["waves"]![0]!["waveItems"]![0]!["maxSpawnDelayBetweenUnits"] = 1; }, "below minSpawnDelayBetweenUnits" },
        { "typo", l => l["wavess"] = new JsonArray(), "unknown field" },
        { "no finish", l => l.Remove("finish"), "finish: missing" },
        { "flat gate", l => l["gates"]![0]!["size"] = new JsonArray(7, 0, 1), "greater than 0" },
        { "wrong number", l => l["level"] = 5, "named for level 2" },
    };

    /// <summary>
    /// Each break must yield exactly one problem, without follow-on reports. A minimum delay of 2
    /// with a maximum of 1, for instance, is reported once and not for each field.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_file_is_reported_with_its_place(string what, Action<JsonObject> breakIt, string expected)
    {
        using var data = TestData.CopyOfShipped();
        // Text that does not parse cannot be produced by editing a JsonObject, so this case writes
        // the file directly and its edit action does nothing. The array is opened and never
        // closed.
        if (what == "not JSON") data.WriteLevel(2, "{ \"level\": 2, \"waves\": [ }");
        else data.EditLevel(2, breakIt);
        var problems = ContentValidator.Validate(data.Folder);
        var problem = Assert.Single(problems);
        Assert.Equal(Path.Combine("levels", "Level-2.json"), problem.File);
        Assert.Contains(expected, problem.ToString());
    }

    /// <summary>
    /// Four faults in three files: one missing level, two wrong values in level 1 and one misspelt
    /// tuning field. The exact count shows that validation carries on after a fault, both within a
    /// file and across files, and adds no extra reports.
    /// </summary>
    [Fact]
    public void Validation_lists_every_problem_including_a_missing_level()
    {
        using var data = TestData.CopyOfShipped();
        data.DeleteLevel(3);
        data.EditLevel(1, l =>
        {
            l["waves"]![0]!["waveItems"]![0]!["count"] = "two";
            l["ground"]![0]!["color"] = "green";
        });
        data.EditTuning(t => t["gameController"]!["maxLevl"] = 3);
        var problems = ContentValidator.Validate(data.Folder).Select(p => p.ToString()).ToList();
        Assert.Equal(4, problems.Count);
        Assert.Contains(problems, p => p.Contains("Level-3.json") && p.Contains("missing"));
        Assert.Contains(problems, p => p.Contains("waves[0].waveItems[0].count") && p.Contains("whole number"));
        Assert.Contains(problems, p => p.Contains("ground[0].color"));
        Assert.Contains(problems, p => p.StartsWith("tuning.json") && p.Contains("maxLevl"));
    }

    [Fact]
    public void A_malformed_stored_level_falls_back_to_a_random_one_and_says_why()
    {
        using var data = TestData.CopyOfShipped();
        data.EditLevel(2, l => l["waves"]![0]!["waveItems"]![0]!["difficulty"] = "MEDIUM");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 2);
        // The replacement is picked at random, so one seed could avoid level 2 by luck; six seeds
        // make that less likely. The runs share one preference store, and each must still request
        // level 2, so a fallback must not overwrite the stored number.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var game = new TestGame(data.Folder, prefs, seed);
            game.Step(1);
            Assert.Contains("Level 2 is not implemented yet! Generating a random level", game.Log.Lines);
            Assert.Contains(game.Log.Lines, l => l.StartsWith("Level file problem: ") && l.Contains("difficulty"));
            // A broken file is never the one played, even when the random pick lands on it.
            Assert.NotEqual(2, game.Controller.level!.level);
            Assert.Equal(2, game.Controller.requestedLevelNumber);
        }
    }

    /// <summary>
    /// Tests both sides of each bound: 0 passes and -1 fails, 999999999 passes and the next number
    /// fails. The upper bound is the largest number of nine digits. A valid value need not name an
    /// existing level, as the largest one shows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(999_999_999, true)]
    [InlineData(1_000_000_000, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(-1, false)]
    public void The_level_to_reset_to_on_start_is_a_level_number_a_file_can_have(int reset, bool valid)
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["gameController"]!["resetFromLevelOnStart"] = reset);
        var problems = ContentValidator.Validate(data.Folder).Select(p => p.ToString()).ToList();
        if (valid) Assert.Empty(problems);
        else Assert.Equal($"tuning.json: gameController.resetFromLevelOnStart: {reset} is outside 0..999999999", Assert.Single(problems));
    }

    /// <summary>
    /// The two faults lie in different sections and are of different kinds, a number below its
    /// range and text where a number belongs. The exception must carry both, so the reader can mend
    /// the file in one go.
    /// </summary>
    [Fact]
    public void A_missing_tuning_value_type_stops_the_game_with_every_problem()
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t =>
        {
            t["gameController"]!["maxLevel"] = 0;
            t["player"]!["walkSpeed"] = "fast";
        });
        var e = Assert.Throws<Game.Data.DataException>(() => new TestGame(data.Folder));
        Assert.Equal(2, e.Problems.Count);
    }
}
