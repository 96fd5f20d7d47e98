using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using RlKey = Raylib_cs.KeyboardKey;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The gamepad, the keyboard in the popups and touch, driven through the window's own input seam.</summary>
/// <remarks>The game's managers are process-wide, so its sessions run one class at a time, with the window's.</remarks>
[Collection(DisplayCollection.Name)]
public sealed class ControllerInputTests
{
    private static GamepadState Stick(float x, float y) => new(new Vector2(x, y));

    [Fact]
    public void A_pad_starts_play_steers_a_swing_that_hits_and_presses_a_popup_button()
    {
        using var game = new PadGame();
        Assert.Equal(State.MENU, Controller(game));

        // The first push out of the dead zone starts play and steers nothing.
        game.Frames(10, Stick(0.1f, -0.1f));
        Assert.Equal(State.MENU, Controller(game));
        game.Frame(Stick(0.6f, -0.6f));
        Assert.Equal(State.PLAY, Controller(game));
        var input = PlayerSwordInput.GetInstance()!;
        Assert.False(input.isPointerDown, "the press that started play steers");
        game.Frames(5, Stick(0f, 0f));

        // Back and forth over the top of the sword's sphere until the player's blade takes a heart.
        var player = Crossblade.Game.Flow.GameController.GetPlayer()!;
        int playerHp = player.GetHP();
        bool hit = false;
        for (int swing = 0; swing < 120 && !hit; swing++)
        {
            for (int f = 0; f <= 20 && !hit; f++)
            {
                float a = MathF.PI * (swing % 2 == 0 ? f : 20 - f) / 20f;
                int before = game.Session.Hits;
                game.Frame(Stick(-MathF.Cos(a), -MathF.Sin(a)));
                if (f == 10) Assert.True(input.isPointerDown, "the pushed stick holds no pointer");
                hit = game.Session.Hits > before && player.GetHP() == playerHp;
                playerHp = player.GetHP();
            }
            game.Frames(2, Stick(0f, 0f));
            Assert.False(input.isPointerDown, "the stick at rest still holds the pointer");
        }
        Assert.True(hit, "two minutes of swings never hit an enemy");

        // Start opens the settings; south presses its first button (music) through the pointer path.
        bool music = PersistenceManager.GetMusic();
        game.Frame(new GamepadState(Vector2.Zero, StartPressed: true));
        Assert.NotNull(UIPopupManager.FindOpen<UISettings>());
        game.Frame(new GamepadState(Vector2.Zero, SouthPressed: true));
        game.Frame(GamepadState.None);
        Assert.NotEqual(music, PersistenceManager.GetMusic());
        Assert.True(game.Focus.Visible);
    }

    public static TheoryData<string, float[][], string[]> StickCases => new()
    {
        {
            // Circle round (300, 400) in game points, radius 100; the stick's y runs down, the game's up.
            "a push up presses at the top edge's fraction, moves with the stick, and rest releases",
            new[] { new[] { 0f, -0.5f }, new[] { 0f, -1f }, new[] { 0.1f, 0.1f } },
            new[] { "Down (300,450)", "Move (300,500)", "Up (300,500)" }
        },
        {
            "inside the dead zone nothing is pressed",
            new[] { new[] { 0.19f, 0f }, new[] { 0f, 0.2f }, new[] { 0.14f, -0.14f } },
            new[] { "|" }
        },
        {
            "a push beyond full is held to the edge",
            new[] { new[] { 3f, 0f }, new[] { 0f, 0f } },
            new[] { "Down (400,400)", "Up (400,400)" }
        },
        {
            "a stick that reads nonsense is at rest",
            new[] { new[] { float.NaN, 0f }, new[] { float.PositiveInfinity, 0f } },
            new[] { "|" }
        },
    };

    [Theory]
    [MemberData(nameof(StickCases))]
    public void The_stick_places_a_pointer_round_the_sword_centre_past_the_dead_zone(string name, float[][] frames, string[] expected)
    {
        _ = name;
        var engine = new Engine();
        var input = new PointerInput();
        var stick = new GamepadPointer();
        var circle = new SteeringCircle(new Vector2(300, 400), 100);
        var seen = new List<string>();
        foreach (var f in frames)
        {
            input.BeginSample();
            stick.Sample(new Vector2(f[0], f[1]), circle, 600, 1000, input);
            input.EndSample(1000, engine.Pointer);
            engine.Step(1f / 60f);
            var events = engine.Pointer.EventsThisFrame;
            if (events.Count == 0) seen.Add("|");
            foreach (var e in events)
            {
                Assert.Equal(GamepadPointer.PointerId, e.PointerId);
                seen.Add($"{e.Kind} ({e.Position.X:0.#},{e.Position.Y:0.#})");
            }
        }
        while (seen.Count > 1 && seen[^1] == "|") seen.RemoveAt(seen.Count - 1);
        Assert.Equal(expected, seen);
    }

    public static TheoryData<string, (int Id, float X)[][], string[]> TouchCases => new()
    {
        {
            "a second finger lands and moves: the first keeps steering",
            new[] { new[] { (1, 10f) }, new[] { (1, 12f), (2, 300f) }, new[] { (2, 320f), (1, 14f) }, new (int, float)[0] },
            new[] { "Down 1 (10)", "Move 1 (12)", "Move 1 (14)", "Up 1 (14)" }
        },
        {
            "the first lifts while the second stays: nothing steers until a new finger lands",
            new[] { new[] { (1, 10f), (2, 300f) }, new[] { (2, 310f) }, new[] { (2, 320f), (3, 50f) }, new[] { (3, 60f) } },
            new[] { "Down 1 (10)", "Up 1 (10)", "Down 3 (50)", "Move 3 (60)" }
        },
        {
            "two fingers landing together: the one reported first steers",
            new[] { new[] { (5, 100f), (4, 200f) }, new[] { (4, 210f), (5, 110f) } },
            new[] { "Down 5 (100)", "Move 5 (110)" }
        },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void Of_several_fingers_the_first_steers_until_it_lifts(string name, (int Id, float X)[][] frames, string[] expected)
    {
        _ = name;
        var engine = new Engine();
        var input = new PointerInput();
        var touch = new FirstFingerTouch();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            input.BeginSample();
            touch.BeginSample();
            foreach (var (id, x) in frame) touch.Add(id, new Vector2(x, 500));
            if (touch.EndSample(out int finger, out var at)) input.AddContact(finger, at);
            input.EndSample(1000, engine.Pointer);
            engine.Step(1f / 60f);
            foreach (var e in engine.Pointer.EventsThisFrame) seen.Add($"{e.Kind} {e.PointerId} ({e.Position.X})");
        }
        Assert.Equal(expected, seen);
    }

    private static State Controller(PadGame game) => Crossblade.Game.Flow.GameController.GetGameState();
}

/// <summary>The keyboard in the popups: the focus walks their buttons in reading order and Enter or Space presses through the pointer path.</summary>
[Collection(DisplayCollection.Name)]
public sealed class PopupKeyboardTests
{
    public static TheoryData<UIPopupManager.PopupType, string, string> Cases => new()
    {
        // The settings: the page arrows under the title, two rows of two switches, then Close below.
        // The focus starts on the first switch (page arrows only move about); Tab reads across the rows.
        { UIPopupManager.PopupType.SETTING, "Enter", "MusicButton" },
        { UIPopupManager.PopupType.SETTING, "Tab Enter", "SoundButton" },
        { UIPopupManager.PopupType.SETTING, "Tab Tab Space", "HapticButton" },
        { UIPopupManager.PopupType.SETTING, "Tab Tab Tab Tab Enter", "CloseButton" },
        { UIPopupManager.PopupType.SETTING, "ShiftTab Enter", "NextPageButton" },   // back from the first switch to the page arrows
        { UIPopupManager.PopupType.SETTING, "Tab Tab Tab Tab Tab Enter", "PreviousPageButton" }, // on from the last wraps to the first
        { UIPopupManager.PopupType.SETTING, "Tab Tab KpEnter", "HapticButton" },
        // The arrows go to the nearest button that way.
        { UIPopupManager.PopupType.SETTING, "Right Down Enter", "ReduceMotionButton" },
        { UIPopupManager.PopupType.SETTING, "Down Enter", "HapticButton" },
        { UIPopupManager.PopupType.SETTING, "Down Down Enter", "CloseButton" },
        { UIPopupManager.PopupType.SETTING, "Right Down Down Up Enter", "HapticButton" }, // as near as the other: the first in reading order
        { UIPopupManager.PopupType.SETTING, "Right Left Space", "MusicButton" },
        // Nothing that way: a step in reading order, wrapping.
        { UIPopupManager.PopupType.SETTING, "Left Enter", "NextPageButton" },
        { UIPopupManager.PopupType.SETTING, "Down Down Down Enter", "PreviousPageButton" },
        { UIPopupManager.PopupType.FAIL, "Enter", "ReviveButton" },
        { UIPopupManager.PopupType.FAIL, "Down Space", "NoThanksButton" },
        { UIPopupManager.PopupType.WIN, "Tab Tab Enter", "NextLevelButton" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_move_the_focus_in_reading_order_and_press_the_focused_button(UIPopupManager.PopupType type, string keys, string pressed)
    {
        using var game = new PadGame();
        var popup = UIPopupManager.ShowPopup(type)!;
        var clicked = new List<string>();
        var buttons = new List<UIButton>();
        popup.Node.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            string name = button.Node.Name;
            button.OnClick = () => clicked.Add(name);
        }
        game.Frame(GamepadState.None);
        Assert.False(game.Focus.Visible, "the focus shows before any key");

        foreach (string key in keys.Split(' '))
        {
            if (key == "ShiftTab") game.Frame(GamepadState.None, [RlKey.Tab], shift: true);
            else game.Keys(Enum.Parse<RlKey>(key));
        }
        game.Frame(GamepadState.None);
        Assert.True(clicked.Count == 1 && clicked[0] == pressed, $"pressed [{string.Join(", ", clicked)}], focus on {game.Focus.Focused?.Node.Name}, buttons {string.Join(" ", game.Focus.Buttons.Select(b => b.Node.Name))}");
        Assert.True(game.Focus.Visible);
        // The press came as pointer events, as a click would, so a recording holds it.
        Assert.Contains(game.Session.Recorder!.Recording.Events, e => e.PointerId == UIFocus.PressPointerId);
    }

    [Fact]
    public void The_focus_follows_the_popup_on_top_and_keys_without_a_popup_press_nothing()
    {
        using var game = new PadGame();
        game.Keys(RlKey.Enter, RlKey.Tab, RlKey.Space);
        Assert.Null(game.Focus.Focused);
        Assert.Equal(State.MENU, Crossblade.Game.Flow.GameController.GetGameState());

        var settings = UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING)!;
        game.Keys(RlKey.Tab);
        Assert.Equal("SoundButton", game.Focus.Focused!.Node.Name);
        var win = UIPopupManager.ShowPopup(UIPopupManager.PopupType.WIN)!;
        game.Frame(GamepadState.None);
        Assert.Equal("NextLevelButton", game.Focus.Focused!.Node.Name);
        win.Close();
        game.Frame(GamepadState.None);
        // Back on the settings, which start at their first button again.
        Assert.Same(settings, UIPopupManager.Topmost());
        Assert.Equal("MusicButton", game.Focus.Focused!.Node.Name);
    }
}
