/*
 * Plays whole runs through TestGame and checks how the game moves between MENU, PLAY and FAIL,
 * what a win writes to the preference store and what a scene reload brings back. A typical test
 * steps a few frames so the scene settles, taps once to enter PLAY, then calls LevelCompleted,
 * GameOver or ReloadScene itself instead of fighting. Results are read from the controller, the
 * store, the log or the HUD. The state-change event and the sword input are reached through static
 * members, so a test that subscribes has to unsubscribe before it ends.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;
using Crossblade.Platform.UI;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.Flow;

/// <summary>The run from MENU to PLAY to a completed level, game over and revival.</summary>
public class RunFlowTests
{
    [Fact]
    public void A_fresh_install_waits_in_menu_on_level_one()
    {
        using var game = new TestGame();
        // Two seconds of frames without input, to show that MENU does not give way to PLAY on a
        // timer.
        game.Step(120);
        Assert.Equal(State.MENU, game.Controller.gameState);
        Assert.Equal(1, game.Controller.requestedLevelNumber);
        Assert.NotNull(game.Controller.level);
        var start = game.Controller.level!.playerLevelStartPoint!;
        Assert.Equal(start.Position, game.Controller.playerCharacter!.Node.Position);
        Assert.False(game.Controller.playerCharacter.isActivated);
    }

    [Fact]
    public void The_first_press_starts_play_but_does_not_steer()
    {
        using var game = new TestGame();
        game.Step(5);
        var states = new List<State>();
        // The delegate is kept in a variable because the same instance has to be removed in the
        // finally block. The event is static, so a handler left behind would go on recording the
        // games of later tests.
        GameController.OnGateStateChangeEvent record = s => states.Add(s);
        GameController.OnGateStateChanged += record;
        try
        {
            game.Press(new(200, 300));
            Assert.Equal(State.PLAY, game.Controller.gameState);
            Assert.Equal(new[] { State.PLAY }, states);
            // The press that started play is swallowed: input reports no press while the finger stays down.
            Assert.False(PlayerSwordInput.IsPlayerInputActive());
            game.Drag(new(220, 320));
            Assert.False(PlayerSwordInput.IsPlayerInputActive());
            // Only lifting the finger ends the swallowed press. The next press is therefore the
            // first one that steers, while the drag before it still belonged to the press that
            // started play.
            game.Release(new(220, 320));
            game.Press(new(240, 340));
            Assert.True(PlayerSwordInput.IsPlayerInputActive());
            Assert.True(game.Controller.playerCharacter!.isActivated);
        }
        finally
        {
            GameController.OnGateStateChanged -= record;
        }
    }

    public static TheoryData<string> QuickClickTargets => new() { "the view", "the settings button" };

    [Theory]
    [MemberData(nameof(QuickClickTargets))]
    public void A_click_pressed_and_released_within_one_frame_counts_as_a_press_and_a_release(string target)
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(5);
        var at = target == "the view" ? new Vector2(200, 300) : InterfaceProbe.Centre(game, InterfaceProbe.Find(game, "SettingsButton"));
        // Both events are queued before a single step, so the game meets press and release in the
        // same frame. Input code that only looked at whether the pointer is down once the frame's
        // events are through would miss the click altogether.
        game.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, at));
        game.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, at));
        game.Step();
        if (target == "the view")
        {
            Assert.Equal(State.PLAY, game.Controller.gameState);
            Assert.False(PlayerSwordInput.IsPlayerInputActive()); // released: nothing steers
            Assert.Empty(UIPopupManager.GetInstance()!.activePopups);
        }
        else
        {
            // The button takes the press for itself: the settings open and play does not start
            // behind them.
            Assert.Equal(State.MENU, game.Controller.gameState);
            Assert.IsType<UISettings>(Assert.Single(UIPopupManager.GetInstance()!.activePopups));
        }
        // One press started play once: a later frame without a press does not count it again.
        game.Step(3);
        Assert.Equal(target == "the view" ? State.PLAY : State.MENU, game.Controller.gameState);
    }

    [Fact]
    public void Completing_a_level_stores_money_and_the_next_level_and_stays_in_play()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Money", 7);
        using var game = new TestGame(prefs: prefs);
        game.Step(3);
        game.Tap();
        // The award equals the hit points of all enemies in the level, killed or not. It is read
        // before the win so that the expected total, 7 + award, does not depend on anything the
        // win changes.
        int award = game.Controller.level!.GetTotalEnemyHPInLevel();
        Assert.True(award > 0);

        game.Controller.LevelCompleted();
        game.Controller.LevelCompleted(); // the finish stays in place: a second entry pays nothing
        // A little longer than the half-second fade, so the saturation has reached its end value
        // and can be compared exactly.
        game.StepSeconds(0.6f);

        Assert.Equal(7 + award, prefs.GetInt("Money"));
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Equal(State.PLAY, GameController.GetGameState());
        Assert.Contains("Level Completed! New Level is:2", game.Log.Lines);
        Assert.Equal(-100f, game.Controller.postProcessVolume!.Profile.ColorGrading.Saturation);
        Assert.Equal(Game.Hosting.RunOutcome.Completed, game.Session.Outcome);
    }

    /// <summary>
    /// The first two rows start with money at the limit and one below it, where adding the award
    /// would wrap round. The third does the same to the level; its moneyAfter of -1 is a marker
    /// meaning the plain sum, 40 + award. The last column is the HUD's next level: a win on level 5
    /// stores 6 and shows 7, but at int.MaxValue the current and the next level are the same
    /// number.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 5, int.MaxValue, 6, "7")]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, 6, "7")]
    [InlineData(40, int.MaxValue, -1, int.MaxValue, "2147483647")]
    public void A_win_at_the_integer_limit_keeps_money_and_level_there(int money, int level, int moneyAfter, int levelAfter, string nextShown)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Money", money);
        prefs.SetInt("Level", level);
        using var game = new TestGame(prefs: prefs);
        game.Step(3);
        game.Tap();
        int award = game.Controller.level!.GetTotalEnemyHPInLevel();
        // With money at int.MaxValue - 1 an award of 1 would land exactly on the limit without
        // overflowing, so the second row proves something only if the award is larger.
        Assert.True(award > 1);
        game.Controller.LevelCompleted();

        Assert.Equal(moneyAfter == -1 ? money + award : moneyAfter, prefs.GetInt("Money"));
        Assert.Equal(levelAfter, prefs.GetInt("Level"));
        // The next run's HUD shows no wrapped number either; past the last level the next is the same.
        game.Controller.ReloadScene();
        game.Step(2);
        var hud = Game.UI.UIPlayerHUD.GetInstance()!;
        Assert.Equal(levelAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.currentLevelText!.Text);
        Assert.Equal(nextShown, hud.nextLevelText!.Text);
        // An int that wraps past its maximum turns negative, so a minus sign in either text gives
        // the overflow away.
        Assert.DoesNotContain("-", hud.nextLevelText.Text + hud.moneyText!.Text);
    }

    [Fact]
    public void Game_over_then_revive_raises_fail_then_play_and_restores_colour()
    {
        using var game = new TestGame();
        game.Step(3);
        game.Tap();
        var states = new List<State>();
        GameController.OnGateStateChangeEvent record = s => states.Add(s);
        // Subscribed after the tap, so the PLAY that began the run is not in the list and the PLAY
        // found there later can only come from the revival.
        GameController.OnGateStateChanged += record;
        try
        {
            GameController.GameOver();
            game.StepSeconds(0.6f);
            Assert.Equal(State.FAIL, game.Controller.gameState);
            Assert.Equal(-100f, game.Controller.postProcessVolume!.Profile.ColorGrading.Saturation);
            Assert.False(OnScreenIndicators.For(game.Engine).IsCanvasVisible);

            game.Controller.RevivePlayer();
            game.StepSeconds(0.6f);
            // The whole sequence is compared, so a state raised twice or in the wrong order fails
            // as well as a missing one.
            Assert.Equal(new[] { State.FAIL, State.PLAY }, states);
            Assert.Equal(0f, game.Controller.postProcessVolume.Profile.ColorGrading.Saturation);
            Assert.True(OnScreenIndicators.For(game.Engine).IsCanvasVisible);
            Assert.Equal(game.Controller.playerCharacter!.maxHP, game.Controller.playerCharacter.GetHP());
        }
        finally
        {
            GameController.OnGateStateChanged -= record;
        }
    }

    [Fact]
    public void The_picture_fades_to_grey_over_half_a_second()
    {
        using var game = new TestGame();
        game.Step(3);
        game.Tap();
        var grading = game.Controller.postProcessVolume!.Profile.ColorGrading;
        game.Controller.LevelCompleted();
        // Half a second is 30 frames, and an even fade from 0 to -100 moves about 3.3 a frame.
        // After 15 frames it stands near -50; the band of 5 either way allows for starting a frame
        // early or late. The next 15 frames must end on exactly -100.
        game.Step(15);
        Assert.InRange(grading.Saturation, -55f, -45f);
        game.Step(15);
        Assert.Equal(-100f, grading.Saturation);
    }

    [Fact]
    public void A_reload_starts_a_new_run_in_menu_at_the_stored_level()
    {
        using var game = new TestGame();
        game.Step(3);
        game.Tap();
        // The old controller is held here because game.Controller returns the new one after the
        // reload, and both are needed to show that the first was destroyed and not reused.
        var first = game.Controller;
        first.LevelCompleted();
        first.ReloadScene();
        game.Step(2);
        Assert.NotSame(first, game.Controller);
        Assert.False(first.IsAlive);
        Assert.Equal(State.MENU, game.Controller.gameState);
        Assert.Equal(2, game.Controller.requestedLevelNumber);
        // Counts the root by name, because an object that outlives a reload while the new scene
        // also creates one would appear twice.
        Assert.Equal(1, game.Engine.Scene.Roots.Count(r => r.Name == "IDFAManager"));
    }

    [Fact]
    public void Reset_from_level_on_start_overrides_the_stored_level_on_every_run()
    {
        // The tuning is edited in a copy, so the shipped data stays as it is for other tests. The
        // edit has to come before the game is built from that folder, and the copy is declared
        // first so that it is disposed after the game.
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["gameController"]!["resetFromLevelOnStart"] = 3);
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(data.Folder, prefs);
        game.Step(2);
        Assert.Equal(3, game.Controller.requestedLevelNumber);
        game.Tap();
        game.Controller.LevelCompleted();
        // The win still saves progress, 3 + 1 = 4. The reload then applies the override again and
        // writes 3 back over it, so the store and the controller agree at the start of each run.
        Assert.Equal(4, prefs.GetInt("Level"));
        game.Controller.ReloadScene();
        game.Step(2);
        Assert.Equal(3, game.Controller.requestedLevelNumber);
        Assert.Equal(3, prefs.GetInt("Level"));
    }

    [Fact]
    public void A_level_without_a_file_plays_a_random_level_under_its_own_number()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 999);
        using var game = new TestGame(prefs: prefs, seed: 5);
        game.Step(2);
        Assert.Contains("Level 999 is not implemented yet! Generating a random level", game.Log.Lines);
        Assert.Equal(999, game.Controller.requestedLevelNumber);
        // Two numbers are in play: level.level is the authored level that was picked, while
        // requestedLevelNumber stays at 999. Saving follows the requested one, so the win below
        // stores 1000 and not the picked number plus one.
        Assert.InRange(game.Controller.level!.level, 1, game.Controller.maxLevel);
        Assert.Equal(999, prefs.GetInt("Level"));
        game.Tap();
        game.Controller.LevelCompleted();
        Assert.Equal(1000, prefs.GetInt("Level"));
    }

    [Fact]
    public void The_random_fallback_can_pick_every_level_and_only_authored_ones()
    {
        var seen = new HashSet<int>();
        int maxLevel = 0;
        // maxLevel is unknown until the first game has loaded, so 0 keeps the loop going. After
        // that it stops as soon as as many different levels have been seen as exist, or after 400
        // seeds. The seeds are fixed, so the outcome does not vary between runs.
        for (int seed = 1; seed <= 400 && (maxLevel == 0 || seen.Count < maxLevel); seed++)
        {
            using var game = new TestGame(level: 1000, seed: seed);
            game.Step(1);
            maxLevel = game.Controller.maxLevel;
            seen.Add(game.Controller.level!.level);
        }
        // Comparing the sorted set with 1..maxLevel checks both halves of the name: a level never
        // picked leaves a gap, and a number outside the range breaks the sequence even when the
        // count is right.
        Assert.Equal(Enumerable.Range(1, maxLevel), seen.OrderBy(n => n));
    }

    [Fact]
    public void Past_the_last_level_the_run_plays_one_of_the_thirty_with_its_place()
    {
        using var game = new TestGame(level: 31, seed: 7);
        game.Step(2);
        Assert.Equal(30, game.Controller.maxLevel);
        Assert.Contains("Level 31 is not implemented yet! Generating a random level", game.Log.Lines);
        int picked = game.Controller.level!.level;
        Assert.InRange(picked, 1, 30);
        // The picked level's file is read directly, giving an expected theme and jump motion that
        // do not come from the running game.
        var data = LevelFile.Read(Path.Combine(TestData.ShippedData, "levels", $"Level-{picked}.json"), "picked", new List<Data.DataProblem>(), picked)!;
        // Themes cover six levels each, and integer division finds the block: levels 1 to 6 give
        // index 0, level 7 gives 6 / 6 = 1, level 30 gives 29 / 6 = 4.
        Assert.Equal(LevelThemes.Names[(picked - 1) / 6], data.Theme);
        // A level may leave its jump motion out; the player then uses the one from the tuning.
        Assert.Equal(data.JumpMotion ?? GameContent.Load(TestData.ShippedData).Tuning.PlayerJumpMethod, game.Controller.playerCharacter!.method);
    }

    [Fact]
    public void Video_mode_hides_the_indicators_in_menu_only_and_widens_the_camera()
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t =>
        {
            t["gameController"]!["cpiVideoMode"] = true;
            t["gameController"]!["hideEnemyHUDs"] = true;
        });
        using var game = new TestGame(data.Folder);
        game.Step(2);
        var indicators = OnScreenIndicators.For(game.Engine);
        // On and visible are separate: video mode hides only the canvas in the menu and leaves the
        // indicators switched on, so entering PLAY is enough to show them.
        Assert.True(indicators.IsOn);
        Assert.False(indicators.IsCanvasVisible);
        Assert.Equal(65f, game.Controller.playCam!.FieldOfView);
        game.Tap();
        Assert.True(indicators.IsCanvasVisible);
    }

    [Fact]
    public void The_player_walks_towards_the_reach_target_once_play_starts()
    {
        using var game = new TestGame();
        game.Step(30);
        var player = game.Controller.playerCharacter!;
        var start = player.Node.Position;
        // The first 30 frames let the player settle; the start position is compared over a second
        // stretch, so standing still in MENU is tested apart from any movement at load.
        game.Step(30);
        Assert.Equal(start, player.Node.Position);
        game.Tap();
        game.StepSeconds(2f);
        var target = game.Controller.level!.playerLevelReachTargetPoint!.Position;
        // Compares distances to the target and not the path walked, so moving the wrong way fails.
        // Coming 5 units nearer in 2 seconds asks for an average of 2.5 units a second.
        Assert.True(System.Numerics.Vector3.Distance(player.Node.Position, target) < System.Numerics.Vector3.Distance(start, target) - 5f);
    }
}
