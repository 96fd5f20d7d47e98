using System.Text.Json.Nodes;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Game.Tests.Fixtures;

namespace Crossblade.Game.Tests.Hosting;

/// <summary>The summary line of a session: the run as a whole, and the level played last.</summary>
public class SessionSummaryTests
{
    private static JsonObject Summary(TestGame game) => JsonNode.Parse(game.Session.Summary())!.AsObject();

    private static void AssertSummary(TestGame game, int level, string state, int won, int failed, string last, string first)
    {
        var s = Summary(game);
        string seen = s.ToJsonString();
        Assert.True(s["level"]!.GetValue<int>() == level, seen);
        Assert.True(s["state"]!.GetValue<string>() == state, seen);
        Assert.True(s["levelsWon"]!.GetValue<int>() == won, seen);
        Assert.True(s["levelsFailed"]!.GetValue<int>() == failed, seen);
        Assert.True(s["lastOutcome"]!.GetValue<string>() == last, seen);
        Assert.True(s["outcome"]!.GetValue<string>() == first, seen);
        Assert.True(s["completed"]!.GetValue<bool>() == (first == "Completed"), seen);
    }

    /// <summary>Steps with the built-in player until the scene is built again (the next level, or the same one after a loss).</summary>
    private static void PlayUntilReload(TestGame game, AutoPlayer player)
    {
        var before = game.Controller;
        for (int frame = 0; frame < 60 * 30 && ReferenceEquals(game.Session.Controller, before); frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
        }
        Assert.NotSame(before, game.Session.Controller);
    }

    [Fact]
    public void A_run_through_several_levels_is_summed_up_as_a_whole_and_by_its_last_level()
    {
        using var game = new TestGame(seed: 2);
        var player = AutoPlayer.For(game.Session);
        game.Step(1);
        AssertSummary(game, level: 1, "MENU", won: 0, failed: 0, last: "Running", first: "Running");

        // Level 1 won; the built-in player takes the next level from the win popup.
        game.Tap();
        game.Controller.LevelCompleted();
        game.Step(1);
        AssertSummary(game, level: 1, "PLAY", won: 1, failed: 0, last: "Completed", first: "Completed");
        PlayUntilReload(game, player);
        // The reload has happened, the next level has not been played: the level just won is summed up.
        AssertSummary(game, level: 1, "PLAY", won: 1, failed: 0, last: "Completed", first: "Completed");
        game.Step(1);
        AssertSummary(game, level: 2, "MENU", won: 1, failed: 0, last: "Running", first: "Completed");

        game.Controller.LevelCompleted();
        PlayUntilReload(game, player);
        game.Step(1);
        AssertSummary(game, level: 3, "MENU", won: 2, failed: 0, last: "Running", first: "Completed");

        // Level 3 lost: the fail countdown runs out and the level starts again.
        game.Tap();
        GameController.GameOver();
        var lost = game.Controller;
        for (int frame = 0; frame < 60 * 30 && ReferenceEquals(game.Session.Controller, lost); frame++) game.Step();
        AssertSummary(game, level: 3, "FAIL", won: 2, failed: 1, last: "Failed", first: "Completed");
        game.Step(1);
        AssertSummary(game, level: 3, "MENU", won: 2, failed: 1, last: "Running", first: "Completed");
    }

    [Fact]
    public void A_run_whose_first_level_is_lost_says_so_in_every_field()
    {
        using var game = new TestGame(seed: 2);
        game.Step(1);
        game.Tap();
        GameController.GameOver();
        var lost = game.Controller;
        for (int frame = 0; frame < 60 * 30 && ReferenceEquals(game.Session.Controller, lost); frame++) game.Step();
        AssertSummary(game, level: 1, "FAIL", won: 0, failed: 1, last: "Failed", first: "Failed");
        Assert.Equal(RunOutcome.Failed, game.Session.Outcome);
        Assert.Equal(game.Session.Frames, game.Session.EndedAtFrame);
    }
}
