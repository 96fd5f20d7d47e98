/*
 * Feeds edited copies of the shipped data to both the content validator and a headless run, and
 * requires the two to agree. Each theory case pairs an edit of the JSON with the text of the
 * problem it must cause. A refused level must be logged and replaced by another that reaches play,
 * while a refused tuning file must stop the game from being constructed. Further tests take a
 * level exactly to its limits, where it must still play, and let a level fail during building
 * instead of during validation.
 */
using System.Text.Json.Nodes;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Content;

/// <summary>
/// Level and tuning files that are well formed but cannot be played: too big, too many, too far,
/// or with no way through. What the validator accepts a run can play; what it refuses a run never
/// plays: a level falls back to another, a tuning file stops the game with the same problems.
/// </summary>
public class HostileLevelTests
{
    /// <summary>
    /// Makes a square block one unit thick whatever its side. Each call returns new nodes, which
    /// matters because a JsonNode can have only one parent. Props reuse this shape but drop the
    /// walkable field.
    /// </summary>
    private static JsonObject Block(string name, double x, double y, double z, double side, bool walkable) => new()
    {
        ["name"] = name,
        ["position"] = new JsonArray(x, y, z),
        ["size"] = new JsonArray(side, 1, side),
        ["walkable"] = walkable,
    };

    // Level 2: a road from z 0 to 44, a one-way jump up to a second road from 48 to 100, grass
    // on both sides, the finish at z 86 and the reach target at 96.
    public static TheoryData<string, Action<JsonObject>, string> UnplayableLevels => new()
    {
        { "every ground block 1e-30 units", l => { foreach (var b in l["ground"]!.AsArray()) b!["size"] = new JsonArray(1e-30, 1e-30, 1e-30); },
            "ground[0].size: [1E-30, 1E-30, 1E-30] has a side outside 0.01..2000" },
        { "a wave item of a million enemies", l => l["waves"]![0]!["waveItems"]![0]!["count"] = 1_000_000, "waves[0].waveItems[0].count: 1000000 is outside 0..100" },
        { "a wave item of int.MaxValue enemies", l => l["waves"]![0]!["waveItems"]![0]!["count"] = int.MaxValue, "waves[0].waveItems[0].count: 2147483647 is outside 0..100" },
        { "more enemies in all than a level may have", l => { for (int i = 0; i < 5; i++) l["waves"]![1]!["waveItems"]!.AsArray().Add(new JsonObject { ["difficulty"] = "EASY", ["count"] = 100, ["spawnUnitsCenter"] = "SpawnB" }); },
            "waves: 508 enemies in all; a level may have at most 500" },
        { "more ground blocks than a level may have", l => { var g = l["ground"]!.AsArray(); while (g.Count <= LevelLimits.MaxGroundBlocks) g.Add(Block("Tile", 50, -1, g.Count, 0.5, false)); },
            "ground: has 501 items; at most 500 are allowed" },
        { "a start delay of thirty years", l => l["waves"]![0]!["waveItems"]![0]!["waveItemStartDelay"] = 1e9, "waveItemStartDelay: 1000000000 is outside 0..600" },
        { "the start ten million units out", l => l["start"]!["position"] = new JsonArray(1e7, 0, 3), "start.position[0]: 10000000 is outside -5000..5000" },
        { "the start on the grass beside the road", l => l["start"]!["position"] = new JsonArray(20, 0, 3), "start.position: [20, 0, 3] is 16.5 from the nearest walkable top face; the player's start must be within 0.5 of one" },
        { "a spawn centre in the grass", l => l["spawnCentres"]![0]!["position"] = new JsonArray(-20, 0, 18), "spawnCentres[0].position: [-20, 0, 18] is 16.5 from the nearest walkable top face; a spawn centre must be within 0.5 of one" },
        { "a spawn centre on an island", l => { l["ground"]!.AsArray().Add(Block("Island", 300, -0.5, 300, 5, true)); l["spawnCentres"]![1]!["position"] = new JsonArray(300, 0, 300); },
            "spawnCentres[1].position: cannot be reached from the start" },
        { "the reach target on an island", l => { l["ground"]!.AsArray().Add(Block("Island", 300, -0.5, 300, 5, true)); l["reachTarget"]!["position"] = new JsonArray(300, 0, 300); },
            "reachTarget.position: cannot be reached from the start over the walkable blocks and jump links" },
        { "the finish on the grass", l => l["finish"]!["position"] = new JsonArray(20, 1, 86), "finish: is not on the way from the start to the reach target" },
        { "the finish past the reach target", l => l["finish"]!["position"] = new JsonArray(0, 1, 99), "finish: is not on the way from the start to the reach target" },
    };

    /// <summary>
    /// The totals in the expected texts follow from the edits. Five items of 100 enemies on top of
    /// the 8 already in level 2 give 508. The ground loop runs while the count is at most 500, so
    /// it stops at 501. A start at X 20 is 16.5 from the road because the walkable face ends at X
    /// 3.5. An island is walkable itself, so a point on it passes the distance check and fails only
    /// on being reached from the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnplayableLevels))]
    public void An_unplayable_level_is_refused_by_the_validator_with_its_place_and_a_run_falls_back_to_another(string what, Action<JsonObject> breakIt, string expected)
    {
        using var data = TestData.CopyOfShipped();
        data.EditLevel(2, breakIt);

        var problems = ContentValidator.Validate(data.Folder);
        Assert.NotEmpty(problems);
        // Only level 2 was edited, so a problem naming another file would mean that the break
        // leaked or was reported in the wrong place.
        Assert.All(problems, p => Assert.Equal(Path.Combine("levels", "Level-2.json"), p.File));
        // One edit may cause several problems, such as shrinking each ground block, so it is
        // enough that one of them holds the expected text. The first three are shown on failure.
        Assert.True(problems.Any(p => p.ToString().Contains(expected, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", problems.Take(3))}");

        // The stored level number makes the run ask for the broken level; without it the fallback
        // would not be exercised.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 2);
        using var game = new TestGame(data.Folder, prefs);
        game.Step(1);
        Assert.Contains("Level 2 is not implemented yet! Generating a random level", game.Log.Lines);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Level file problem: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        Assert.NotEqual(2, game.Controller.level!.level);
        // Refusing the level is not enough: the replacement has to start on a tap and still be in
        // play three seconds later.
        game.Tap();
        game.StepSeconds(3);
        Assert.Equal(GameController.GameState.PLAY, game.Controller.gameState);
    }

    public static TheoryData<string, Action<JsonObject>, string> UnplayableTunings => new()
    {
        { "a spawn range of a million", t => t["gameController"]!["enemySpawnRange"] = new JsonArray(1e6, 1e6), "gameController.enemySpawnRange[0]: 1000000 is outside 0..10" },
        { "a million levels", t => t["gameController"]!["maxLevel"] = 1_000_000, "gameController.maxLevel: 1000000 is outside 1..1000" },
        { "a camera a kilometre behind", t => t["playCam"]!["followOffset"] = new JsonArray(0, 2.4, -1000), "playCam.followOffset[2]: -1000 is outside -100..100" },
        { "a hit-stop of a minute", t => t["weight"]!["hitStop"]!["parry"] = 60, "weight.hitStop.parry: 60 is outside 0..0.5" },
        { "a slow motion easing back for longer than it lasts", t => t["weight"]!["slowMotion"]!["easeBack"] = 0.5, "weight.slowMotion.easeBack: 0.5 is longer than the slow motion's length 0.35" },
        { "a cap that puts away the pieces of the cut just made", t => t["caps"]!["livePieces"] = 1, "caps.livePieces: 1 is outside 2..1000" },
    };

    /// <summary>
    /// Stricter than the level test: each edit must give exactly one problem, matched as a whole
    /// string. The slow motion case is a rule between two fields, as an ease back of 0.5 is too
    /// long only against the length of 0.35.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnplayableTunings))]
    public void An_unplayable_tuning_file_is_refused_by_the_validator_and_by_a_run_alike(string what, Action<JsonObject> breakIt, string expected)
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(breakIt);
        var problem = Assert.Single(ContentValidator.Validate(data.Folder));
        Assert.True(problem.ToString() == "tuning.json: " + expected, $"{what}: {problem}");
        // The constructor itself throws, so no step is taken. Unlike a level, the tuning has no
        // other file to fall back to.
        var refused = Assert.Throws<DataException>(() => new TestGame(data.Folder));
        // Compares the problem from the validator with the one carried by the exception, so both
        // paths must report the same file and text.
        Assert.Equal(problem, Assert.Single(refused.Problems));
    }

    /// <summary>
    /// The shipped levels end at 30, so a maximum of 1000 leaves 31 to 1000 missing, which is 1000
    /// - 31 + 1 = 970 files in one message. The deleted level 5 stands alone and keeps a message of
    /// its own, listed first.
    /// </summary>
    [Fact]
    public void Missing_levels_in_a_row_are_one_problem()
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["gameController"]!["maxLevel"] = 1000);
        data.DeleteLevel(5);
        var problems = ContentValidator.Validate(data.Folder).Select(p => p.ToString()).ToList();
        Assert.Equal(new[]
        {
            Path.Combine("levels", "Level-5.json") + ": missing: tuning.json sets maxLevel 1000, so levels 1 to 1000 need a file",
            "levels: Level-31.json to Level-1000.json (970 files) are missing: tuning.json sets maxLevel 1000, so levels 1 to 1000 need a file",
        }, problems);
    }

    /// <summary>
    /// The counterpart of the refusals: values equal to a limit must be accepted, and a level this
    /// full must still load and play.
    /// </summary>
    [Fact]
    public void A_level_at_every_limit_is_valid_and_plays()
    {
        using var data = TestData.CopyOfShipped();
        data.EditLevel(2, l =>
        {
            // As many blocks as allowed, the added ones walkable tiles out at the edge of the world,
            // every other one as small as allowed; as many props and as many enemies of one item as allowed.
            var ground = l["ground"]!.AsArray();
            // Stops with the count equal to the limit, whereas the case that must be refused goes
            // one further.
            while (ground.Count < LevelLimits.MaxGroundBlocks)
            {
                // Lays the tiles in rows of 40, stepping 2 units inwards from the far corner. Tile
                // 41 is in row 1 at column 1, so both its X and Z are MaxCoordinate - 2. Sides are
                // at most 1, so neighbours never touch.
                int i = ground.Count;
                ground.Add(Block("Tile-" + i, LevelLimits.MaxCoordinate - (i % 40) * 2, -0.5, LevelLimits.MaxCoordinate - (i / 40) * 2, i % 2 == 0 ? LevelLimits.MinBlockSide : 1, true));
            }
            var props = l["props"]!.AsArray();
            while (props.Count < LevelLimits.MaxProps)
            {
                // Z repeats after 90 props, so number 95 stands at Z 5, while the name stays
                // unique through the count.
                var prop = Block("Stone-" + props.Count, -30, 0, props.Count % 90, 0.3, false);
                prop.Remove("walkable");
                props.Add(prop);
            }
            var items = l["waves"]![0]!["waveItems"]!.AsArray();
            // Only one item is raised to its maximum. Filling each item could break the limit on
            // enemies in the whole level, which is a separate rule. Raising the maximum delay also
            // keeps it from falling below the minimum.
            items[0]!["count"] = LevelLimits.MaxEnemiesPerItem;
            items[0]!["maxSpawnDelayBetweenUnits"] = LevelLimits.MaxDelay;
        });
        Assert.Empty(ContentValidator.Validate(data.Folder));

        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 2);
        using var game = new TestGame(data.Folder, prefs);
        game.Step(1);
        // Without this check a silent fallback to another level would pass the rest of the test.
        Assert.Equal(2, game.Controller.level!.level);
        game.Tap();
        game.StepSeconds(2);
        Assert.Equal(GameController.GameState.PLAY, game.Controller.gameState);
    }

    /// <summary>
    /// Here the file is valid and the failure comes from the template's factory, which throws when
    /// the level is instantiated. The run must log the reason and then take the same fallback as
    /// for a missing file.
    /// </summary>
    [Fact]
    public void A_level_that_fails_to_be_built_falls_back_like_a_missing_one()
    {
        using var game = new TestGame();
        game.Step(1);
        // Whatever the reason a level cannot be built, the run takes another instead of stopping.
        game.Engine.Resources.Register("LEVELS/Level-2", new Platform.Scene.Template("Level-2", () => throw new InvalidOperationException("the tree could not be made")));
        // Set after the first step, so the level loaded at the start is not affected; the reload
        // then asks for level 2 and meets the template that throws.
        game.Prefs.SetInt("Level", 2);
        game.Engine.Scene.RequestReload();
        game.Step(2);
        Assert.Contains("Level 2 cannot be built: the tree could not be made", game.Log.Lines);
        Assert.Contains("Level 2 is not implemented yet! Generating a random level", game.Log.Lines);
        Assert.NotEqual(2, game.Controller.level!.level);
        // The requested number stays 2 although another level is played, so the two must not be
        // treated as one value.
        Assert.Equal(2, game.Controller.requestedLevelNumber);
    }
}
