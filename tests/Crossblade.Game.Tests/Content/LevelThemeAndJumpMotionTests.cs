/*
 * Puts good and bad themes, jump motions and jump curves into a copy of the shipped data and
 * checks both ways of reading it. ContentValidator must report each bad value with its file, field
 * and reason. In a run the outcome depends on the value: an unknown theme is dropped with one
 * notice and the level still plays, while a bad curve makes GameContent.Load throw. Good values
 * are followed to the player character, where a level's own jump motion goes before the tuning's.
 */
using System.Text.Json.Nodes;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;

namespace Crossblade.Game.Tests.Content;

/// <summary>
/// A level file's theme and jump motion, and the Curve motion's points in the tuning: what the
/// validator says of bad ones, and what a run makes of them.
/// </summary>
public class LevelThemeAndJumpMotionTests
{
    /// <summary>
    /// The whole message is compared, so a name added, removed or moved in the accepted list
    /// changes this text too.
    /// </summary>
    private const string KnownThemes = "expected one of \"meadow\", \"canyon\", \"snow\", \"autumn\", \"dusk\"";
    private const string KnownMotions = "expected one of \"Teleport\", \"NormalSpeed\", \"Parabola\", \"Curve\"";

    /// <summary>
    /// Names must match exactly, capitals included. The text "2" is refused as a motion although
    /// enum parsing in .NET would take it as a number, and a bare 2 fails earlier because it is not
    /// text.
    /// </summary>
    public static TheoryData<string, JsonNode, string> BadFields => new()
    {
        { "theme", "jungle", "theme: \"jungle\" is not a theme; " + KnownThemes },
        { "theme", "Meadow", "theme: \"Meadow\" is not a theme; " + KnownThemes },
        { "theme", "", "theme: \"\" is not a theme; " + KnownThemes },
        { "theme", 3, "theme: expected text, found 3" },
        { "jumpMotion", "Fly", "jumpMotion: \"Fly\" is not a jump motion; " + KnownMotions },
        { "jumpMotion", "curve", "jumpMotion: \"curve\" is not a jump motion; " + KnownMotions },
        { "jumpMotion", "2", "jumpMotion: \"2\" is not a jump motion; " + KnownMotions },
        { "jumpMotion", 2, "jumpMotion: expected text, found 2" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_theme_or_jump_motion_is_a_problem_naming_the_file_the_field_and_the_known_names(string field, JsonNode value, string expected)
    {
        using var data = TestData.CopyOfShipped();
        // A JsonNode can have only one parent, so a clone goes into the file and the row's own
        // node stays free.
        data.EditLevel(2, l => l[field] = value.DeepClone());

        var problems = ContentValidator.Validate(data.Folder);

        // A single problem also shows that a bad field does not set off others in the same level.
        var problem = Assert.Single(problems);
        Assert.Equal(Path.Combine("levels", "Level-2.json"), problem.File);
        Assert.Equal(Path.Combine("levels", "Level-2.json") + ": " + expected, problem.ToString());
    }

    [Fact]
    public void In_a_run_an_unknown_theme_keeps_the_level_with_the_plain_look_and_says_so_once()
    {
        using var data = TestData.CopyOfShipped();
        data.EditLevel(2, l => l["theme"] = "jungle");

        var problems = new List<DataProblem>();
        var notices = new List<DataProblem>();
        // With a notices list passed in, the unknown theme lands there and not among the problems.
        // The level is still returned, its Theme null as if none had been written.
        var level = LevelFile.Read(data.LevelPath(2), "Level-2.json", problems, 2, notices);
        Assert.Empty(problems);
        Assert.NotNull(level);
        Assert.Null(level.Theme);
        Assert.Single(notices);

        using var game = new TestGame(data.Folder, level: 2);
        game.Step(2);
        Assert.Equal(2, game.Controller.level!.level);
        var said = Assert.Single(game.Log.Lines, l => l.Contains("theme", StringComparison.Ordinal));
        Assert.Equal($"Level file problem: {Path.Combine("levels", "Level-2.json")}: theme: \"jungle\" is not a theme; {KnownThemes}; the level keeps the plain look", said);
        // Loading the scene again must not repeat the message: the log still holds one line about
        // the theme after the reload.
        game.Controller.ReloadScene();
        game.Step(2);
        Assert.Single(game.Log.Lines, l => l.Contains("theme", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_theme_name_is_read_and_a_level_without_one_has_none()
    {
        using var data = TestData.CopyOfShipped();
        foreach (string theme in LevelThemes.Names)
        {
            data.EditLevel(2, l => l["theme"] = theme);
            var problems = new List<DataProblem>();
            Assert.Equal(theme, LevelFile.Read(data.LevelPath(2), "Level-2.json", problems, 2)!.Theme);
            Assert.Empty(problems);
        }
        // Both fields are taken out first, so the nulls below do not depend on what the shipped
        // level sets.
        data.EditLevel(2, l => { l.Remove("theme"); l.Remove("jumpMotion"); });
        var plain = LevelFile.Read(data.LevelPath(2), "Level-2.json", new List<DataProblem>(), 2)!;
        Assert.Null(plain.Theme);
        Assert.Null(plain.JumpMotion);
    }

    /// <summary>
    /// In the first four rows the level and the tuning disagree, so the result shows that the level
    /// wins. The null rows use two different tuning values, which rules out a fixed default.
    /// </summary>
    [Theory]
    [InlineData("Teleport", "Parabola", OffMeshLinkMoveMethod.Teleport)]
    [InlineData("NormalSpeed", "Parabola", OffMeshLinkMoveMethod.NormalSpeed)]
    [InlineData("Curve", "Teleport", OffMeshLinkMoveMethod.Curve)]
    [InlineData("Parabola", "Curve", OffMeshLinkMoveMethod.Parabola)]
    [InlineData(null, "NormalSpeed", OffMeshLinkMoveMethod.NormalSpeed)]
    [InlineData(null, "Curve", OffMeshLinkMoveMethod.Curve)]
    public void The_player_crosses_links_with_the_level_s_jump_motion_or_else_the_tuning_s(string? levelMotion, string tuningMethod, OffMeshLinkMoveMethod expected)
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["player"]!["jumpMethod"] = tuningMethod);
        data.EditLevel(2, l =>
        {
            // Removing the field first makes a null row mean no field at all, whatever the shipped
            // level holds.
            l.Remove("jumpMotion");
            if (levelMotion != null) l["jumpMotion"] = levelMotion;
        });

        using var game = new TestGame(data.Folder, level: 2);
        game.Step(2);

        // Makes sure the edited level is the one running before its motion is judged.
        Assert.Equal(2, game.Controller.level!.level);
        Assert.Equal(expected, game.Controller.playerCharacter!.method);
    }

    /// <summary>
    /// The rows cover the rules of a curve: at least two [time, height] pairs of numbers, times
    /// strictly increasing within 0..1, heights within 0..20, and height 0 at the first and last
    /// point. 1e400 is parsed from text because no double can hold it, and the message must still
    /// show it as written.
    /// </summary>
    public static TheoryData<string, JsonNode, string> BadCurves => new()
    {
        { "not a list", 1.5, "player.jumpCurve: expected a list of [time, height] pairs such as [[0, 0], [0.5, 1.5], [1, 0]], found 1.5" },
        { "a list of numbers", new JsonArray(0, 0.5, 1), "player.jumpCurve[0]: expected a [time, height] pair of numbers, found 0" },
        { "a triple", new JsonArray(new JsonArray(0, 0), new JsonArray(0.5, 1, 2), new JsonArray(1, 0)), "player.jumpCurve[1]: expected a [time, height] pair of numbers, found [0.5, 1, 2]" },
        { "text in a pair", new JsonArray(new JsonArray(0, 0), new JsonArray("half", 1), new JsonArray(1, 0)), "player.jumpCurve[1]: expected a [time, height] pair of numbers, found [\"half\", 1]" },
        { "times going back", new JsonArray(new JsonArray(0, 0), new JsonArray(0.6, 1), new JsonArray(0.4, 1), new JsonArray(1, 0)), "player.jumpCurve[2]: time 0.4 does not come after the time before it (0.6): times must increase" },
        { "a time twice", new JsonArray(new JsonArray(0, 0), new JsonArray(0.5, 1), new JsonArray(0.5, 1.2), new JsonArray(1, 0)), "player.jumpCurve[2]: time 0.5 does not come after the time before it (0.5): times must increase" },
        { "a time past 1", new JsonArray(new JsonArray(0, 0), new JsonArray(1.5, 0)), "player.jumpCurve[1]: time 1.5 is outside 0..1" },
        { "a time before 0", new JsonArray(new JsonArray(-0.1, 0), new JsonArray(1, 0)), "player.jumpCurve[0]: time -0.1 is outside 0..1" },
        { "a height too large for a number", new JsonArray(new JsonArray(0, 0), new JsonArray(0.5, JsonNode.Parse("1e400")), new JsonArray(1, 0)), "player.jumpCurve[1]: height 1e400 is outside 0..20" },
        { "a height below the line", new JsonArray(new JsonArray(0, 0), new JsonArray(0.5, -1), new JsonArray(1, 0)), "player.jumpCurve[1]: height -1 is outside 0..20" },
        { "a single point", new JsonArray(new JsonArray(0, 0)), "player.jumpCurve: needs at least two points" },
        { "no points", new JsonArray(), "player.jumpCurve: needs at least two points" },
        { "ending in the air", new JsonArray(new JsonArray(0, 0), new JsonArray(0.5, 1), new JsonArray(1, 0.5)), "player.jumpCurve: must start and end at height 0" },
        { "starting in the air", new JsonArray(new JsonArray(0.2, 1), new JsonArray(1, 0)), "player.jumpCurve: must start and end at height 0" },
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void A_bad_jump_curve_is_a_problem_of_the_tuning_file_with_its_place(string what, JsonNode curve, string expected)
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["player"]!["jumpCurve"] = curve.DeepClone());

        var problems = ContentValidator.Validate(data.Folder);

        // One bad curve may give several problems. All must belong to tuning.json, but only the
        // first is compared, and only by its beginning.
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Equal("tuning.json", p.File));
        Assert.True(problems[0].ToString().StartsWith("tuning.json: " + expected, StringComparison.Ordinal), $"{what}: {string.Join(" | ", problems)}");
        // Unlike an unknown theme, a bad curve has no fallback: loading the content fails.
        Assert.Throws<DataException>(() => GameContent.Load(data.Folder));
    }

    [Fact]
    public void The_tuning_s_curve_reaches_the_player_and_without_one_the_curve_is_an_arc()
    {
        using var data = TestData.CopyOfShipped();
        // The peak is 3 at time 0.25, which the default arc cannot give: it stays between 0.8 and
        // 1.4 there. Reading 3 therefore proves that the authored points arrived.
        data.EditTuning(t => t["player"]!["jumpCurve"] = new JsonArray(new JsonArray(0, 0), new JsonArray(0.25, 3), new JsonArray(1, 0)));
        using (var game = new TestGame(data.Folder, level: 2))
        {
            game.Step(2);
            Assert.Equal(3f, game.Controller.playerCharacter!.curve.Evaluate(0.25f), 4);
        }

        data.EditTuning(t => ((JsonObject)t["player"]!).Remove("jumpCurve"));
        var tuning = GameContent.Load(data.Folder).Tuning;
        Assert.Equal(0f, tuning.PlayerJumpCurve.Evaluate(0f));
        Assert.Equal(1.5f, tuning.PlayerJumpCurve.Evaluate(0.5f), 4);
        Assert.Equal(0f, tuning.PlayerJumpCurve.Evaluate(1f));
        // Tells an arc from straight lines. A line from 0 up to 1.5 at the middle would give 0.75
        // here, below the range, while a parabola gives 4 × 1.5 × 0.25 × 0.75 = 1.125.
        Assert.InRange(tuning.PlayerJumpCurve.Evaluate(0.25f), 0.8f, 1.4f);
    }
}
