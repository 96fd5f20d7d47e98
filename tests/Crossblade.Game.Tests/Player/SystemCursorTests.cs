using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.Player;

/// <summary>
/// What the game tells the window about its system cursor: hidden while a press steers the sword in
/// play (the blade is the cursor, as a finger is on a phone), shown over the interface, in the menu
/// and in popups. Asked through the engine's pointer router, as the window asks it each frame.
/// </summary>
public class SystemCursorTests
{
    private static readonly Vector2 Field = new(300, 520);

    private static bool Hidden(TestGame game) => game.Engine.Pointer.HidesSystemCursor();

    private static TestGame Playing()
    {
        var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(3);
        game.Tap();
        Assert.Equal(State.PLAY, game.Controller.gameState);
        return game;
    }

    [Fact]
    public void Only_a_press_on_the_field_in_play_hides_it_and_its_release_shows_it_again()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step(3);

        // The press in the menu starts play and steers nothing: the cursor stays for all of it.
        game.Press(Field);
        Assert.Equal(State.PLAY, game.Controller.gameState);
        Assert.False(Hidden(game));
        game.Drag(Field + new Vector2(40, 0));
        Assert.False(Hidden(game));
        game.Release(Field + new Vector2(40, 0));

        game.Press(Field);
        Assert.True(Hidden(game));
        game.Drag(Field + new Vector2(150, 120));
        game.Drag(new Vector2(40, 980)); // up over the HUD: still the sword's press, still hidden
        Assert.True(PlayerSwordInput.IsPlayerInputActive());
        Assert.True(Hidden(game));
        game.Release(new Vector2(40, 980));
        Assert.False(Hidden(game));

        // A button holds its own press, even dragged off it (which cancels the click).
        var home = InterfaceProbe.Centre(game, InterfaceProbe.Find(game, "HomeButton"));
        game.Press(home);
        Assert.True(game.Engine.Pointer.IsPointerCaptured());
        Assert.False(PlayerSwordInput.IsPlayerInputActive());
        Assert.False(Hidden(game));
        game.Drag(Field);
        Assert.False(Hidden(game));
        game.Release(Field);

        // An open popup takes the press on its backdrop.
        game.Controller.OnBackPressed();
        game.Step();
        Assert.IsType<UISettings>(UIPopupManager.FindOpen<UIPopup>());
        game.Press(Field);
        Assert.True(game.Engine.Pointer.IsPointerCaptured());
        Assert.False(PlayerSwordInput.IsPlayerInputActive());
        Assert.False(Hidden(game));
    }

    public static TheoryData<string> WhatInterruptsADrag => new() { "the settings opened with the back key", "the level completed", "the player fell" };

    [Theory]
    [MemberData(nameof(WhatInterruptsADrag))]
    public void Whatever_interrupts_a_drag_shows_the_cursor_at_once(string what)
    {
        using var game = Playing();
        game.Press(Field);
        game.Drag(Field + new Vector2(60, 60));
        Assert.True(Hidden(game));

        switch (what)
        {
            case "the settings opened with the back key":
                game.Controller.OnBackPressed();
                Assert.False(Hidden(game));
                game.Step();
                Assert.False(Hidden(game));
                // Closed again with the button still held: the press steers on, the blade is the cursor again.
                game.Controller.OnBackPressed();
                game.Step();
                Assert.True(Hidden(game));
                return;
            case "the level completed":
                game.Controller.LevelCompleted();
                break;
            case "the player fell":
                var player = game.Controller.playerCharacter!;
                player.TakeDamage(player.HP, player.Node.Position, Vector3.Zero);
                break;
        }
        Assert.False(Hidden(game));
        game.StepSeconds(1f);
        Assert.False(Hidden(game));
    }
}
