/*
 * Drives a whole test game through its first frames to check when the pointer at the sound switch
 * appears. The state under test lives in a preference store held in memory, which a test can fill
 * before launch and hand to a second game to stand for the next launch. Frames are stepped by
 * hand, and visibility is read from the interface tree through a shared helper. Other tests open
 * the settings, reload the scene or press the screen to see what makes the hint go.
 */
using Crossblade.Game.Services;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Storage;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.UI;

/// <summary>The first launch's pointer at where the sound is switched on.</summary>
public class SoundHintTests
{
    /// <summary>
    /// Asks for activity in the whole hierarchy, so a hint under a hidden parent counts as not
    /// shown.
    /// </summary>
    private static bool HintShown(TestGame game) => InterfaceProbe.Find(game, "SoundHint").ActiveInHierarchy;

    [Theory]
    [InlineData("a fresh installation", "", true)]
    [InlineData("one whose hint has been shown", "SoundHint=1", false)]
    [InlineData("one with the effects already on", "SFX=1", false)]
    [InlineData("one with the music already on", "Music=1", false)]
    [InlineData("one with a hint value it does not know", "SoundHint=2", true)]
    public void The_first_menu_shows_the_hint_only_for_a_fresh_installation_with_the_sound_off_and_remembers_it(string what, string stored, bool shown)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var entry in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            prefs.SetInt(entry.Split('=')[0], int.Parse(entry.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        // The block disposes the first game before the second one starts on the same store, as two
        // launches in turn would.
        using (var game = new TestGame(prefs: prefs))
        {
            game.Step(3);
            Assert.Equal(State.MENU, game.Controller.gameState);
            Assert.True(shown == HintShown(game), $"{what}: the hint should {(shown ? "" : "not ")}be shown");
            // Holds for the rows without a hint too: a launch with the effects on still stores 1,
            // and an unknown 2 is overwritten by 1.
            Assert.Equal(1, prefs.GetInt(PersistenceManager.SoundHintKey));
        }
        // The next launch, on the same preferences, never shows it.
        using var next = new TestGame(prefs: prefs);
        next.Step(3);
        Assert.False(HintShown(next));
    }

    [Fact]
    public void The_hint_goes_when_the_settings_open_and_does_not_come_back_with_the_next_level()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(prefs: prefs);
        game.Step(3);
        Assert.True(HintShown(game));
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "SettingsButton"));
        Assert.NotNull(UIPopupManager.FindOpen<UISettings>());
        Assert.False(HintShown(game));
        UIPopupManager.FindOpen<UISettings>()!.Close();
        game.Step(3);
        Assert.False(HintShown(game));
        // A reload goes back to MENU within the same game, so this covers the next level rather
        // than the next launch.
        game.Controller.ReloadScene();
        game.Step(3);
        Assert.Equal(State.MENU, game.Controller.gameState);
        Assert.False(HintShown(game));
    }

    [Fact]
    public void A_press_on_the_hint_starts_play_like_anywhere_else_and_the_hint_goes()
    {
        using var game = new TestGame();
        game.Step(3);
        Assert.True(HintShown(game));
        // The press lands on the centre of the picture inside the hint, where a control of its own
        // would have caught it and kept the game in MENU.
        var at = InterfaceProbe.Centre(game, InterfaceProbe.Find(game, "SoundOff"));
        game.Press(at);
        game.Release(at);
        game.Step();
        Assert.Equal(State.PLAY, game.Controller.gameState);
        Assert.False(HintShown(game));
    }
}
