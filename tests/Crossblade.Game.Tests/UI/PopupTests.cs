/*
 * Checks the popups by opening them through UIPopupManager.ShowPopup, clicking their buttons or
 * calling their methods, and stepping the game. Most of the work concerns the settings: a switch
 * or stepper has to change the stored preference, the picture or text in the popup, and the
 * engine's audio, haptics, display or input, so the tests read all of these side by side. Other
 * tests cover the fail countdown, the win counter and the holds that stop the game's clock. A
 * popup that is closed leaves its node and the active list by the end of a frame, so a step comes
 * before checks that it is gone.
 */
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Audio;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.UI;

/// <summary>The popups: opened by type from their table, the fail countdown, the win counter and the settings switches.</summary>
public class PopupTests
{
    /// <summary>
    /// Returns a game without enemies, two frames in and still in the menu. The caller owns it and
    /// must dispose it.
    /// </summary>
    private static TestGame Game()
    {
        var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(2);
        return game;
    }

    [Fact]
    public void Popups_open_by_their_table_stack_in_order_and_close_one_by_one()
    {
        using var game = Game();
        var manager = UIPopupManager.GetInstance()!;
        // Put in front of the regular row for SETTING, so that the type now has two rows with
        // different templates.
        manager.popups.Insert(0, new UIPopupManager.Popup(UIPopupManager.PopupType.SETTING, PopupTemplates.WinPath));
        // The first row for a type wins.
        Assert.IsType<UIWinPopup>(UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING));
        // The extra row goes again, so the next two calls open real settings popups. The win popup
        // stays open below them until CloseAllPopups.
        manager.popups.RemoveAt(0);
        var first = UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        var second = UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        Assert.Same(second.Node, manager.Node.Children[^1]); // drawn on top
        // Closing the upper popup must leave the lower one of the same type open, so popups are
        // tracked by instance and not by type.
        second.Close();
        game.Step();
        Assert.Contains(first, manager.activePopups);
        Assert.DoesNotContain(second, manager.activePopups);
        Assert.False(second.Node.IsAlive);

        // PAUSE has no row. Asking for it gives null each time, but the two calls together may log
        // only one line.
        Assert.Null(UIPopupManager.ShowPopup(UIPopupManager.PopupType.PAUSE));
        Assert.Null(UIPopupManager.ShowPopup(UIPopupManager.PopupType.PAUSE));
        Assert.Single(game.Log.Lines, l => l.Contains("No popup template for PAUSE"));
        UIPopupManager.CloseAllPopups();
        // Checked without a step: CloseAllPopups empties the list at once.
        Assert.Empty(manager.activePopups);
    }

    [Fact]
    public void The_fail_countdown_shows_the_seconds_left_rounded_up_and_reloads_in_the_frame_it_runs_out()
    {
        using var game = Game();
        var popup = (UIFailPopup)UIPopupManager.ShowPopup(UIPopupManager.PopupType.FAIL)!;
        Assert.Equal("5", popup.counterText!.Text);
        Assert.Equal(1f, popup.counterImage!.FillAmount);
        game.Step();
        // One frame has brought the time just below 5, and rounding up still shows 5.
        Assert.Equal("5", popup.counterText.Text);
        game.StepSeconds(1f);
        // A little more than one second has gone, leaving just under 4, which rounds up to 4. The
        // ring is the time left over the full 5 seconds, so slightly under 0.8.
        Assert.Equal("4", popup.counterText.Text);
        Assert.InRange(popup.counterImage.FillAmount, 0.75f, 0.8f);

        bool reloaded = false;
        // The reload is noticed through the unloading of the old scene, which happens inside a
        // step.
        game.Engine.SceneUnloaded += () => reloaded = true;
        int frames = 0;
        // The limit of 600 frames turns a countdown that never ends into a failed assertion
        // instead of an endless loop.
        while (!reloaded && frames++ < 600)
        {
            // Read before the step because the reload happens within it. Each frame without a
            // reload must leave time on the clock, and the frame that reloads must have begun with
            // some, so the reload cannot come a frame late.
            float before = popup.remainingReviveTime;
            game.Step();
            if (!reloaded) Assert.True(popup.remainingReviveTime > 0f, "the time ran out without a reload in that frame");
            else Assert.True(before > 0f);
        }
        Assert.True(reloaded);
    }

    [Fact]
    public void Reviving_from_the_fail_popup_closes_it_and_play_goes_on()
    {
        using var game = Game();
        game.Tap();
        game.Step(2);
        var player = game.Controller.playerCharacter!;
        // With one heart left a single hit brings the player down and leads to FAIL.
        player.HP = 1;
        player.TakeDamage(1, player.Node.Position, System.Numerics.Vector3.Zero);
        game.Step(2);
        Assert.Equal(State.FAIL, game.Controller.gameState);
        // The last entry is the popup opened most recently.
        var popup = Assert.IsType<UIFailPopup>(UIPopupManager.GetInstance()!.activePopups[^1]);
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "ReviveButton"));
        game.Step();
        Assert.Equal(State.PLAY, game.Controller.gameState);
        // The revive restores the full life, not only the heart that was lost.
        Assert.Equal(player.maxHP, player.GetHP());
        Assert.False(popup.Node.IsAlive);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1500, "1,500")]
    public void The_win_counter_counts_up_to_the_reward(int reward, string last)
    {
        using var game = Game();
        var level = game.Controller.GetCurrentLevel()!;
        // The level's own waves would add to the reward, so only the wave built below may count;
        // with no wave the reward is 0.
        level.waves.Clear();
        if (reward > 0)
        {
            var wave = new Wave();
            // An easy enemy is worth one, so 1500 of them make a reward of 1,500.
            wave.waveItems.Add(new WaveItem { difficulty = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty.EASY, count = reward });
            level.waves.Add(wave);
        }
        var popup = (UIWinPopup)UIPopupManager.ShowPopup(UIPopupManager.PopupType.WIN)!;
        var seen = new List<string>();
        // The text is recorded in each frame, because the final value alone cannot tell counting
        // from jumping.
        for (int i = 0; i < 150; i++)
        {
            game.Step();
            seen.Add(popup.moneyCounterText!.Text);
        }
        Assert.Equal(last, seen[^1]);
        // With nothing to count, the text may not flicker through another value on the way.
        if (reward == 0) Assert.All(seen, t => Assert.Equal("0", t));
        else Assert.True(seen.Distinct().Count() > 10, "the counter jumped instead of counting");
        // The icon must be back at its rest size once the count is over.
        Assert.Equal(System.Numerics.Vector3.One, popup.moneyIcon!.Node.LocalScale);
    }

    [Fact]
    public void The_settings_switches_store_the_opposite_show_it_and_take_effect()
    {
        using var game = Game();
        var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        // A fresh installation: music and sound effects off, haptics on.
        Assert.Same(popup.musicOffSprite, popup.musicIcon!.Picture);
        Assert.Same(popup.sfxOffSprite, popup.sfxIcon!.Picture);
        Assert.Same(popup.hapticOnSprite, popup.hapticIcon!.Picture);
        Assert.Same(popup.reduceMotionOffSprite, popup.reduceMotionIcon!.Picture);
        // If both pictures were the same object, the checks on the picture shown would pass in
        // either position.
        Assert.NotSame(popup.reduceMotionOnSprite, popup.reduceMotionOffSprite);

        // The icon sits inside its button, so the click goes to the parent node.
        InterfaceProbe.Click(game, popup.musicIcon.Node.Parent!);
        Assert.Equal(1, game.Prefs.GetInt(PersistenceManager.MusicKey));
        Assert.Same(popup.musicOnSprite, popup.musicIcon.Picture);
        Assert.True(StoredSettings.IsMusicPlaying);
        InterfaceProbe.Click(game, popup.musicIcon.Node.Parent!);
        Assert.Equal(0, game.Prefs.GetInt(PersistenceManager.MusicKey));
        Assert.Same(popup.musicOffSprite, popup.musicIcon.Picture);
        Assert.False(StoredSettings.IsMusicPlaying);

        InterfaceProbe.Click(game, popup.sfxIcon.Node.Parent!);
        Assert.True(PersistenceManager.GetSFX());
        // Switching the effects on has to unmute their mixer group, not just store the choice.
        Assert.False(AudioSystem.For(game.Engine).Group(GameScene.SfxGroup).Muted);

        InterfaceProbe.Click(game, popup.hapticIcon.Node.Parent!);
        Assert.False(PersistenceManager.GetHaptic());
        Assert.False(HapticManager.IsHapticFeedbackEnabled());
        Assert.Same(popup.hapticOffSprite, popup.hapticIcon.Picture);

        // Haptics are already off here, and the shake strength still has to go from 1 to 0 and
        // back, so it follows reduce motion and not the haptics switch.
        InterfaceProbe.Click(game, popup.reduceMotionIcon.Node.Parent!);
        Assert.Equal(1, game.Prefs.GetInt(PersistenceManager.ReduceMotionKey));
        Assert.Same(popup.reduceMotionOnSprite, popup.reduceMotionIcon.Picture);
        Assert.Equal(0f, game.Engine.Haptics.ShakeStrength);   // the picture no longer shakes with the haptics
        InterfaceProbe.Click(game, popup.reduceMotionIcon.Node.Parent!);
        Assert.False(PersistenceManager.GetReduceMotion());
        Assert.Equal(1f, game.Engine.Haptics.ShakeStrength);

        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "CloseButton"));
        game.Step();
        // Shows that the close button works through the same click path as the switches.
        Assert.Empty(UIPopupManager.GetInstance()!.activePopups);
        // The presses on the popup never reached the 3D view.
        Assert.Equal(State.MENU, game.Controller.gameState);
    }

    [Fact]
    public void The_second_page_steps_the_volumes_and_sensitivity_stores_them_and_applies_them_at_once()
    {
        using var game = Game();
        var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        var audio = AudioSystem.For(game.Engine);
        Assert.Equal("1/3", popup.pageText!.Text);
        Assert.True(Crossblade.Platform.UI.UILayout.IsShown(popup.musicIcon!.Node));
        // Find also returns a button on a page that is not shown, so visibility has to be asked
        // separately.
        Assert.False(Crossblade.Platform.UI.UILayout.IsShown(InterfaceProbe.Find(game, "MasterVolumeLessButton")));

        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "NextPageButton"));
        // Page counts from 0 while the text counts from 1, so the second page is index 1 and reads
        // 2/3.
        Assert.Equal(("2/3", 1), (popup.pageText.Text, popup.Page));
        Assert.False(Crossblade.Platform.UI.UILayout.IsShown(popup.musicIcon.Node));
        Assert.Equal(new[] { "100%", "100%", "100%", "100%" }, popup.steppers.Take(4).Select(r => r.valueText!.Text));

        // Each press takes off 10 percent: two bring 100 to 80, which the mixer receives as 0.8.
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "MasterVolumeLessButton"));
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "MasterVolumeLessButton"));
        Assert.Equal(80, game.Prefs.GetInt(PersistenceManager.MasterVolumeKey));
        Assert.Equal("80%", popup.steppers[0].valueText!.Text);
        Assert.Equal(0.8f, audio.MasterVolume, 4);

        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "MusicVolumeLessButton"));
        Assert.Equal(0.9f, audio.Group(StoredSettings.MusicGroup).Volume, 4);
        // At the top of its range a press changes nothing.
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "EffectsVolumeMoreButton"));
        Assert.Equal(100, game.Prefs.GetInt(PersistenceManager.EffectsVolumeKey));
        Assert.Equal(1f, audio.Group(GameScene.SfxGroup).Volume);

        // Five presses already reach the lowest value of 50; the other fifteen must neither go
        // below it nor wrap round.
        for (int i = 0; i < 20; i++) InterfaceProbe.Click(game, InterfaceProbe.Find(game, "PointerSensitivityLessButton"));
        Assert.Equal(50, game.Prefs.GetInt(PersistenceManager.PointerSensitivityKey));
        Assert.Equal("50%", popup.steppers[3].valueText!.Text);
        // The sword input is read only after a frame, unlike the volumes, which are read straight
        // after the press.
        game.Step();
        Assert.Equal(0.5f, Crossblade.Game.Player.PlayerSwordInput.GetInstance()!.inputSensitivity, 4);

        // The arrows go round: past the last page is the first.
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "NextPageButton"));
        // The two presses go from 2/3 to 3/3 and then round to 1/3; the previous arrow goes round
        // the other way, from 1/3 to 3/3.
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "NextPageButton"));
        Assert.Equal("1/3", popup.pageText.Text);
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "PreviousPageButton"));
        Assert.Equal("3/3", popup.pageText.Text);
        Assert.Equal(State.MENU, game.Controller.gameState);
    }

    /// <summary>
    /// The caps form a fixed order that does not wrap: four presses reach the last one and nine
    /// stay there.
    /// </summary>
    public static TheoryData<int, int, string> FrameCapPresses => new()
    {
        // presses of "+" from the lowest cap, the cap stored and asked of the window, what the row shows
        { 0, 30, "30" },
        { 1, 60, "60" },
        { 2, 120, "120" },
        { 3, Crossblade.Platform.Display.FrameCap.DisplayRate, "DISPLAY" },
        { 4, Crossblade.Platform.Display.FrameCap.Vsync, "VSYNC" },
        { 9, Crossblade.Platform.Display.FrameCap.Vsync, "VSYNC" },
    };

    [Theory]
    [MemberData(nameof(FrameCapPresses))]
    public void The_frame_cap_row_steps_through_the_caps_stores_each_and_asks_the_window_for_it(int presses, int cap, string shown)
    {
        using var game = Game();
        var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        // ShowPage takes an index from 0, so 2 is the third page, where the display rows are.
        popup.ShowPage(2);
        Assert.Equal("60", popup.steppers.Single(r => r.Name == "FrameCap").valueText!.Text);
        // Below the lowest a press changes nothing.
        for (int i = 0; i < 3; i++) InterfaceProbe.Click(game, InterfaceProbe.Find(game, "FrameCapLessButton"));
        for (int i = 0; i < presses; i++) InterfaceProbe.Click(game, InterfaceProbe.Find(game, "FrameCapMoreButton"));

        Assert.Equal(cap, game.Prefs.GetInt(PersistenceManager.FrameCapKey));
        // The stored value, the window's setting and the text are checked apart, since any of them
        // could lag behind the others.
        Assert.Equal(cap, game.Engine.Display.FrameCap);
        Assert.Equal(shown, popup.steppers.Single(r => r.Name == "FrameCap").valueText!.Text);
    }

    public static TheoryData<string, string, bool> DisplaySwitches => new()
    {
        // row, stored key, what a fresh installation has
        { "FullScreen", PersistenceManager.FullScreenKey, false },
        { "SmoothEdges", PersistenceManager.SmoothEdgesKey, true },
    };

    [Theory]
    [MemberData(nameof(DisplaySwitches))]
    public void A_display_switch_turns_over_stores_and_shows_what_the_window_was_asked_for(string name, string key, bool fresh)
    {
        using var game = Game();
        var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        popup.ShowPage(2);
        var row = popup.steppers.Single(r => r.Name == name);
        // Reads what the engine's display currently has, for whichever of the two switches the
        // case is about.
        bool Asked() => name == "FullScreen" ? game.Engine.Display.FullScreen : game.Engine.Display.SmoothEdges;
        static string Words(bool on) => on ? "ON" : "OFF";
        Assert.Equal((fresh, Words(fresh)), (Asked(), row.valueText!.Text));
        var seen = new List<bool>();
        // The handler reads the value during the event, so the display must already hold the new
        // one when it raises Changed.
        game.Engine.Display.Changed += () => seen.Add(Asked());

        InterfaceProbe.Click(game, InterfaceProbe.Find(game, name + "Button"));
        // Stored as 1 for on and 0 for off. Smooth edges start on, so the first click stores 0 and
        // shows OFF, and the second stores 1 and shows ON.
        Assert.Equal((fresh ? 0 : 1, !fresh, Words(!fresh)), (game.Prefs.GetInt(key), Asked(), row.valueText.Text));
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, name + "Button"));
        Assert.Equal((fresh ? 1 : 0, fresh, Words(fresh)), (game.Prefs.GetInt(key), Asked(), row.valueText.Text));
        // Exactly two entries: a click may raise Changed only once.
        Assert.Equal(new[] { !fresh, fresh }, seen);
    }

    [Fact]
    public void The_rows_show_a_full_screen_change_made_elsewhere_while_the_popup_is_open()
    {
        using var game = Game();
        var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        popup.ShowPage(2);
        // What F11 does in the window.
        game.Engine.Display.SetFullScreen(true);
        // No step comes before this, so the row must be updated by the display's event and not by
        // a check in each frame.
        Assert.Equal("ON", popup.steppers.Single(r => r.Name == "FullScreen").valueText!.Text);
        // The click turns over the window's present state, which was changed outside the popup, so
        // it leads to off and stores 0.
        InterfaceProbe.Click(game, InterfaceProbe.Find(game, "FullScreenButton"));
        Assert.Equal((0, false), (game.Prefs.GetInt(PersistenceManager.FullScreenKey), game.Engine.Display.FullScreen));

        popup.Close();
        game.Step();
        // A closed popup no longer listens.
        game.Engine.Display.SetFullScreen(true);
        // The display is full screen again, yet the text keeps the OFF of the last click, because
        // the popup let go of the event when it closed.
        Assert.Equal("OFF", popup.steppers.Single(r => r.Name == "FullScreen").valueText!.Text);
    }

    [Fact]
    public void Settings_switched_in_one_launch_are_what_the_next_launch_shows_and_does()
    {
        // The random part of the name keeps test runs on the same machine from sharing a file.
        string file = Path.Combine(Path.GetTempPath(), "crossblade-settings-" + Guid.NewGuid().ToString("N") + ".json");
        // A file from before reduce motion was a setting: it reads as off.
        File.WriteAllText(file, """{"Money": 5, "Level": 1, "Music": 0, "SFX": 0, "Haptic": 0}""");
        try
        {
            // The inner block disposes the first game before the second opens the file, as one
            // launch ends before the next begins.
            using (var first = new TestGame(prefs: new Crossblade.Platform.Storage.JsonPreferenceStore(file)))
            {
                first.Controller.enemyModels.Clear();
                first.Step(2);
                var popup = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
                Assert.Same(popup.reduceMotionOffSprite, popup.reduceMotionIcon!.Picture);
                Assert.Equal(1f, first.Engine.Haptics.ShakeStrength);
                // Each switch is turned once from its fresh position: music, effects and reduce
                // motion go on, haptics go off.
                popup.SwitchMusic();
                popup.SwitchSFX();
                popup.SwitchHaptic();
                popup.SwitchReduceMotion();
            }
            // A new store on the same path can know the choices only from the file.
            using var second = new TestGame(prefs: new Crossblade.Platform.Storage.JsonPreferenceStore(file));
            second.Controller.enemyModels.Clear();
            second.Step(2);
            var shown = (UISettings)UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
            Assert.Same(shown.musicOnSprite, shown.musicIcon!.Picture);
            Assert.Same(shown.sfxOnSprite, shown.sfxIcon!.Picture);
            Assert.Same(shown.hapticOffSprite, shown.hapticIcon!.Picture);
            Assert.Same(shown.reduceMotionOnSprite, shown.reduceMotionIcon!.Picture);
            Assert.Equal(0f, second.Engine.Haptics.ShakeStrength);
            Assert.True(StoredSettings.IsMusicPlaying);
            Assert.False(AudioSystem.For(second.Engine).Group(GameScene.SfxGroup).Muted);
            Assert.False(HapticManager.IsHapticFeedbackEnabled());
        }
        finally
        {
            // The second game is disposed when the try block is left, so this delete comes after
            // it.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The stored number does not mean the same for all four: 1 is on for music, effects and reduce
    /// motion but off for haptics, so that an empty store leaves haptics on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, true, false, false, false)]   // nothing stored: music, effects and reduce motion off, haptics on
    [InlineData(1, 1, 1, 1, false, true, true, true)]
    public void The_stored_settings_take_effect_from_the_start(int music, int sfx, int haptic, int reduceMotion, bool hapticsOn, bool musicPlays, bool sfxOn, bool still)
    {
        // Filled before the game is built, since the test is about what start-up does with stored
        // values, with no popup involved.
        var prefs = new Crossblade.Platform.Storage.MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.MusicKey, music);
        prefs.SetInt(PersistenceManager.SfxKey, sfx);
        prefs.SetInt(PersistenceManager.HapticKey, haptic);
        prefs.SetInt(PersistenceManager.ReduceMotionKey, reduceMotion);
        using var game = new TestGame(prefs: prefs);
        game.Controller.enemyModels.Clear();
        game.Step(2);
        Assert.Equal(hapticsOn, HapticManager.IsHapticFeedbackEnabled());
        Assert.Equal(musicPlays, StoredSettings.IsMusicPlaying);
        // The group is muted exactly when the effects are off, hence the negation.
        Assert.Equal(!sfxOn, AudioSystem.For(game.Engine).Group(GameScene.SfxGroup).Muted);
        Assert.Equal(still ? 0f : 1f, game.Engine.Haptics.ShakeStrength);
    }

    /// <summary>
    /// The two volumes multiply: 50 and 50 percent give a scale of 0.25.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 0.5f)]   // the effects volume at 50 halves an effect's samples
    [InlineData(50, 100, 0.5f)]   // the master volume over the whole mix
    [InlineData(50, 50, 0.25f)]
    [InlineData(0, 100, 0f)]
    [InlineData(100, 100, 1f)]
    public void The_stored_volumes_scale_an_effect_in_the_mix_from_the_start(int master, int effects, float scale)
    {
        var prefs = new Crossblade.Platform.Storage.MemoryPreferenceStore();
        // Effects are off when nothing is stored, and a muted group would give silence in each
        // case, whatever the volumes.
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        prefs.SetInt(PersistenceManager.MasterVolumeKey, master);
        prefs.SetInt(PersistenceManager.EffectsVolumeKey, effects);
        using var game = new TestGame(prefs: prefs);
        game.Controller.enemyModels.Clear();
        game.Step(2);
        var audio = AudioSystem.For(game.Engine);
        // A constant level makes each expected sample the same number, for example 0.4 * 0.25 =
        // 0.1 at half and half. One second of it is far longer than the buffer rendered, so the
        // tone cannot end inside it.
        var samples = Enumerable.Repeat(0.4f, AudioSystem.SampleRate).ToArray();
        var source = game.Engine.Scene.CreateNode("Probe").AddComponent(new AudioSource { OutputAudioMixerGroup = audio.Group(GameScene.SfxGroup) });
        var buffer = new float[512];
        audio.Render(buffer);   // whatever else was sounding
        // Started between the two renders, so the second buffer holds the tone from its first
        // sample on.
        source.PlayOneShot(new AudioClip("tone", samples, AudioSystem.SampleRate));
        var quiet = new float[512];
        audio.Render(quiet);
        source.Stop();
        // The game's own sounds mixed in beside the tone would show as samples off the line.
        Assert.All(quiet, x => Assert.Equal(0.4f * scale, x, 4));
    }

    [Fact]
    public void Settings_opened_during_play_hold_the_game_still_until_they_are_closed()
    {
        using var game = Game();
        game.Tap();
        game.Step(2);
        Assert.Equal(State.PLAY, game.Controller.gameState);
        // Outside any popup the back key opens the settings, which stops the game's clock; the
        // next press closes them.
        game.Controller.OnBackPressed();
        double before = game.Engine.Clock.Time;
        game.StepSeconds(1f);
        // A second's worth of frames is stepped, but game time may not move.
        Assert.Equal(before, game.Engine.Clock.Time, 6);
        game.Controller.OnBackPressed();
        // The closed popup needs a frame to go and release its hold before time is measured again.
        game.Step(1);
        game.StepSeconds(0.5f);
        // Half a second is stepped and only 0.4 demanded, which leaves room for a few frames lost
        // at the restart.
        Assert.True(game.Engine.Clock.Time > before + 0.4, "the game did not move again after the settings closed");

        // Opened in the menu, the settings leave the game's time alone.
        game.Controller.ReloadScene();
        game.Step(2);
        game.Controller.OnBackPressed();
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// In the first order, showing the window does not free the game because the settings are still
    /// open; only closing them does. In the last, the two holds follow each other, so the game
    /// moves in between.
    /// </summary>
    public static TheoryData<string, string> HoldOrders => new()
    {
        // what happens in order, and after each step whether the game stands still (S) or moves (M)
        { "settings hide show close", "S S S M" },
        { "hide settings close show", "S S S M" },
        { "settings close hide show", "S M S M" },
    };

    [Theory]
    [MemberData(nameof(HoldOrders))]
    public void The_settings_and_a_hidden_window_each_hold_the_game_until_both_have_let_go(string steps, string expected)
    {
        using var game = Game();
        game.Tap();
        game.Step(2);
        Assert.Equal(State.PLAY, game.Controller.gameState);
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                // Each word drives one of the two holds: the settings popup, or the notice that
                // the game was hidden or shown.
                case "settings": game.Controller.OpenSettingsPopup(); break;
                case "close": UIPopupManager.FindOpen<UISettings>()!.Close(); break;
                case "hide": SocialSdkInitializer.instance!.OnGameShownChanged(false); break;
                case "show": SocialSdkInitializer.instance!.OnGameShownChanged(true); break;
            }
            game.Step(); // a closed popup is gone at the end of its frame
            // Whether the game stands still is judged by its clock over ten frames, not by a flag,
            // so it covers both holds in the same way.
            double before = game.Engine.Clock.Time;
            game.Step(10);
            seen.Add(game.Engine.Clock.Time > before ? "M" : "S");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Escape_opens_the_settings_and_closes_them_again()
    {
        using var game = Game();
        // The same call opens the settings when none are open and closes them when they are.
        game.Controller.OnBackPressed();
        Assert.IsType<UISettings>(Assert.Single(UIPopupManager.GetInstance()!.activePopups));
        game.Controller.OnBackPressed();
        game.Step();
        Assert.Empty(UIPopupManager.GetInstance()!.activePopups);
    }
}
