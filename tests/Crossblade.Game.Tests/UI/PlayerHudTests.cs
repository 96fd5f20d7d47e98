/*
 * Checks the player's HUD by setting the controller's state or calling the HUD directly, then
 * stepping the game and reading which groups are active and what the texts, hearts and slider
 * show. Each test builds its own TestGame and clears enemyModels first, then lets two frames pass
 * before it touches the HUD. The HUD reacts to a change of gameState during a step, so an
 * assertion on visibility needs a step after the assignment. The last test goes through real
 * clicks on the buttons instead.
 */
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Maths;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.UI;

/// <summary>The player's HUD: which groups each state shows, the hearts, the progress bar and its text.</summary>
public class PlayerHudTests
{
    /// <summary>
    /// Looked up on each read and not kept, so after ReloadScene the tests see the instance that
    /// GetInstance returns then.
    /// </summary>
    private static UIPlayerHUD Hud => UIPlayerHUD.GetInstance()!;

    public static TheoryData<State, bool?, bool?, bool?, bool?> Visibility => new()
    {
        // state, home, settings, money, hearts (null: left as it was in PLAY)
        { State.MENU, false, true, true, false },
        { State.PLAY, true, false, false, true },
        { State.WIN, false, null, false, true },
        { State.FAIL, false, null, false, true },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void Each_state_shows_its_groups(State state, bool? home, bool? settings, bool? money, bool? hearts)
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        // Come from PLAY, so that "left as it was" has something to keep.
        game.Controller.gameState = State.PLAY;
        // The HUD must see PLAY for a frame. Without this step it would go straight from MENU,
        // where the settings button is shown, and the WIN and FAIL rows would find it still
        // visible.
        game.Step();
        game.Controller.gameState = state;
        game.Step();
        Check(home, Hud.homeButton!.ActiveSelf, "home");
        // Null means unchanged since PLAY, and PLAY hides the settings button, so null is checked
        // as hidden.
        Check(settings ?? false, Hud.settingsButton!.ActiveSelf, "settings");
        Check(money, Hud.moneyHud!.ActiveSelf, "money");
        Check(hearts, Hud.playerHPHud!.ActiveSelf, "hearts");
    }

    /// <summary>
    /// A null expectation asserts nothing; otherwise the message names the group that is wrong.
    /// </summary>
    private static void Check(bool? expected, bool actual, string what)
    {
        if (expected.HasValue) Assert.True(expected.Value == actual, $"{what}: expected {(expected.Value ? "shown" : "hidden")}");
    }

    [Fact]
    public void The_table_is_applied_once_per_change_of_state()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        // Proves that the row for MENU has been applied already, so the hearts shown next are not
        // hidden by a late first pass.
        Assert.Equal(State.MENU, Hud.prevGameState);
        // Something else shows the hearts while in MENU: the HUD does not undo it every frame.
        Hud.playerHPHud!.SetActive(true);
        game.Step(3);
        Assert.True(Hud.playerHPHud.ActiveSelf);
    }

    [Fact]
    public void The_texts_show_the_stored_level_and_money_at_the_start()
    {
        using var game = new TestGame(level: 7);
        // The money is stored after the game was built, so the scene is reloaded below to make the
        // start-up read it.
        game.Prefs.SetInt("Money", 1500);
        game.Controller.enemyModels.Clear();
        game.Controller.ReloadScene();
        game.Step(2);
        Assert.Equal("LEVEL 7", Hud.levelTitleText!.Text);
        Assert.Equal("7", Hud.currentLevelText!.Text);
        // The next level is the stored one plus one: 7 gives 8.
        Assert.Equal("8", Hud.nextLevelText!.Text);
        Assert.Equal("1,500", Hud.moneyText!.Text);
        Assert.Equal("0%", Hud.levelProgressText!.Text);
    }

    [Theory]
    [InlineData(3, 2)]   // a hit that leaves 2 hearts darkens icon 2
    [InlineData(1, 0)]   // the hit that leaves none darkens icon 0
    public void A_hit_darkens_the_heart_just_lost(int heartsBefore, int darkened)
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        var player = game.Controller.playerCharacter!;
        // HP is set directly, without telling the HUD. With one heart before the hit, icons 1 and
        // 2 are therefore still white, and only icon 0 may change: a hit darkens the icon at the
        // index of the HP left.
        player.HP = heartsBefore;
        player.TakeDamage(1, player.Node.Position, System.Numerics.Vector3.Zero);
        // The colours are compared exactly, so the wait must outlast any change still running on
        // the icon.
        game.StepSeconds(0.5f);
        for (int i = 0; i < Hud.playerHeartIcons.Count; i++)
            Assert.Equal(i == darkened ? Color.Black : Color.White, Hud.playerHeartIcons[i].Color);
    }

    [Fact]
    public void A_revive_lights_every_heart()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        // The icons are darkened by hand, so this covers the HUD's part of a revive without a
        // player who was hit.
        Hud.playerHeartIcons[1].Color = Color.Black;
        Hud.playerHeartIcons[2].Color = Color.Black;
        Hud.RevivePlayerHP();
        Assert.All(Hud.playerHeartIcons, h => Assert.Equal(Color.White, h.Color));
    }

    [Fact]
    public void The_progress_text_is_rounded_down_and_the_bar_stays_in_its_range()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        // The game has no enemies to count, so the total and the slider's maximum are set by hand,
        // and to the same value.
        Hud.totalEnemyHPInLevel = 3;
        Hud.levelProgressSlider!.MaxValue = 3;
        Hud.UpdateLevelProgressHud(1);
        // Comes in the same frame as the first update, so it meets a bar that has not moved yet.
        // Both must count: 2 of 3 is 66.67 percent, shown as 66%, with the slider ending at 2.
        Hud.UpdateLevelProgressHud(1);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            // The lowest and highest values over the run reveal an overshoot that the final value
            // would hide.
            lowest = MathF.Min(lowest, Hud.levelProgressSlider.Value);
            highest = MathF.Max(highest, Hud.levelProgressSlider.Value);
        }
        Assert.Equal("66%", Hud.levelProgressText!.Text);
        Assert.Equal(2f, Hud.levelProgressSlider.Value, 3);
        Assert.InRange(lowest, 0f, 3f);
        Assert.InRange(highest, 0f, 3f);
        Assert.Equal(System.Numerics.Vector3.One, Hud.levelProgressSlider.Node.LocalScale);
    }

    [Fact]
    public void A_level_without_enemy_hearts_reads_nought_until_it_is_won_and_a_hundred_after()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        Hud.totalEnemyHPInLevel = 0;
        // A total of 0 must not be divided by; the text falls back to 0%.
        Assert.Equal("0%", UIPlayerHUD.ProgressText(0f, 0));
        game.Controller.LevelCompleted();
        game.Step();
        Assert.Equal("100%", Hud.levelProgressText!.Text);
    }

    [Fact]
    public void The_home_button_goes_back_to_the_menu_and_the_settings_button_opens_the_settings()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "SettingsButton"));
        // The press on the button did not reach the 3D view: play has not started.
        Assert.Equal(State.MENU, game.Controller.gameState);
        Assert.IsType<UISettings>(Assert.Single(UIPopupManager.GetInstance()!.activePopups));

        // The popup must be gone before the tap, since a press that lands on a popup does not
        // reach the 3D view and would not start play.
        UIPopupManager.CloseAllPopups();
        game.Step();
        game.Tap();
        game.Step(2);
        Assert.Equal(State.PLAY, game.Controller.gameState);
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "HomeButton"));
        game.Step(2);
        Assert.Equal(State.MENU, GameController.GetGameState());
    }
}
