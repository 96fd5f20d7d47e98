/*
 * Lets AutoPlayer play real games and checks its input from the outside: what the sword input
 * sees, which events pass through the pointer router and how many presses it has counted. Every
 * loop calls BeforeStep and then steps the game, so that what the player does takes effect in that
 * same frame. The seeds are fixed, which makes the timings and counts repeatable. Together the
 * tests cover starting play, the shape of a swing, the sensitivity setting and the end of a level.
 */
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Input;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.Hosting;

/// <summary>The built-in player plays as a person does: through pointer presses, drags and releases.</summary>
public class AutoPlayerTests
{
    [Fact]
    public void It_starts_play_within_a_few_seconds_and_then_the_sword_input_sees_its_presses()
    {
        using var game = new TestGame(seed: 3);
        var player = AutoPlayer.For(game.Session);
        int startedAt = -1;
        int steeringPresses = 0;
        bool wasDown = false;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
            // Recorded before the press check below, so a press the sword sees in the very frame
            // that play starts fails the test too.
            if (startedAt < 0 && game.Controller.gameState == State.PLAY) startedAt = frame;
            bool down = PlayerSwordInput.IsPlayerInputActive();
            // Counts only the change from up to down; a press held over many frames is one press.
            if (down && !wasDown)
            {
                // The press that starts play is swallowed: the first one the sword sees comes after it.
                Assert.True(startedAt >= 0 && frame > startedAt, $"the sword saw a press on frame {frame}, before play started");
                steeringPresses++;
            }
            wasDown = down;
        }
        // Between a third of a second and three seconds, so it neither starts at once nor keeps
        // the menu waiting.
        Assert.InRange(startedAt, 20, 3 * 60);
        Assert.True(steeringPresses >= 5, $"the sword saw only {steeringPresses} presses in 10 s");
        // The player also counts the tap that started play, which the sword input never reports.
        Assert.Equal(steeringPresses + 1, player.Presses);
        Assert.True(game.Controller.playerCharacter!.isActivated);
    }

    [Fact]
    public void Its_swings_are_whole_press_drag_release_strokes_on_the_middle_of_the_screen()
    {
        using var game = new TestGame(seed: 8);
        var player = AutoPlayer.For(game.Session);
        var router = game.Engine.Pointer;
        bool down = false;
        // shortest starts at the largest int so that the first measured swing replaces it.
        int moves = 0, strokes = 0, shortest = int.MaxValue;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // Half-way the window is made landscape: the strokes follow the new size.
            if (frame == 60 * 6)
            {
                game.Engine.Screen.Width = 1280;
                game.Engine.Screen.Height = 720;
            }
            player.BeforeStep(game.Session);
            game.Step();
            // Read after the step, so that the limits below follow the resize.
            var screen = game.Engine.Screen;
            foreach (var e in router.EventsThisFrame)
            {
                Assert.Equal(0, e.PointerId);
                // Strokes keep 4 % away from each edge: at a width of 1280 that is 51.2 to 1228.8.
                // The extra 0.01 only absorbs float rounding.
                Assert.InRange(e.Position.X, screen.Width * 0.04f - 0.01f, screen.Width * 0.96f + 0.01f);
                Assert.InRange(e.Position.Y, screen.Height * 0.04f - 0.01f, screen.Height * 0.96f + 0.01f);
                switch (e.Kind)
                {
                    case PointerEventKind.Down:
                        Assert.False(down, $"a second press on frame {frame} without a release");
                        down = true;
                        moves = 0;
                        break;
                    case PointerEventKind.Move:
                        Assert.True(down, $"a drag on frame {frame} with nothing pressed");
                        moves++;
                        break;
                    case PointerEventKind.Up:
                        Assert.True(down, $"a release on frame {frame} with nothing pressed");
                        down = false;
                        // The count goes up on every release, but the length is compared only from
                        // the second on; the start tap has no drag and would pull the minimum down
                        // to nothing.
                        if (strokes++ > 0) shortest = Math.Min(shortest, moves); // the first is the start tap
                        break;
                }
            }
        }
        Assert.True(strokes >= 8, $"only {strokes} strokes in 12 s");
        // A swing lasts at least 0.3 s: a drag on every one of its frames.
        Assert.True(shortest >= 15, $"a swing of only {shortest} drags");
        // The run may stop in the middle of a swing, which has been pressed but not yet released
        // and so is missing from strokes.
        Assert.Equal(strokes + (down ? 1 : 0), player.Presses);
    }

    [Theory]
    [InlineData(150)]
    [InlineData(200)]
    public void With_another_stored_sensitivity_it_moves_its_hand_so_the_sword_swings_the_same(int percent)
    {
        // Plays four seconds with the given sensitivity stored beforehand and collects the
        // position of the sword's proxy for each frame in which a press steers. The seed is the
        // same for every call, so only the sensitivity differs between two runs.
        List<System.Numerics.Vector3> SwordTargets(int sensitivity)
        {
            var prefs = new Crossblade.Platform.Storage.MemoryPreferenceStore();
            prefs.SetInt(Crossblade.Game.Services.PersistenceManager.PointerSensitivityKey, sensitivity);
            using var game = new TestGame(seed: 8, prefs: prefs);
            var player = AutoPlayer.For(game.Session);
            var targets = new List<System.Numerics.Vector3>();
            for (int frame = 0; frame < 60 * 4; frame++)
            {
                player.BeforeStep(game.Session);
                game.Step();
                if (PlayerSwordInput.IsPlayerInputActive()) targets.Add(PlayerSwordInput.GetInstance()!.proxy!.Position);
            }
            return targets;
        }

        var plain = SwordTargets(100);
        var scaled = SwordTargets(percent);
        // Guards against two empty or very short lists, which would match without proving
        // anything.
        Assert.True(plain.Count > 60, $"only {plain.Count} frames of steering");
        // Equal counts let the lists be compared index by index, and show that the hand's timing
        // did not change with its reach.
        Assert.Equal(plain.Count, scaled.Count);
        for (int i = 0; i < plain.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(plain[i], scaled[i]) < 1e-3f, $"frame {i} of steering: {scaled[i]} instead of {plain[i]}");
    }

    [Fact]
    public void When_play_stops_it_lets_go_and_presses_no_more()
    {
        using var game = new TestGame(seed: 2);
        var player = AutoPlayer.For(game.Session);
        // Play until a swing is under way.
        for (int frame = 0; frame < 60 * 6 && !(game.Controller.gameState == State.PLAY && PlayerSwordInput.IsPlayerInputActive()); frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
        }
        Assert.True(PlayerSwordInput.IsPlayerInputActive());
        int presses = player.Presses;

        game.Controller.LevelCompleted();
        // Three seconds with the win popup open: the held press has to end, and the unchanged
        // count shows that no new one begins in that time.
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
        }
        Assert.False(PlayerSwordInput.IsPlayerInputActive());
        Assert.Equal(presses, player.Presses);

        // After watching the win popup a while, it goes on to the next level with the popup's button.
        bool reloaded = false;
        game.Engine.SceneUnloaded += () => reloaded = true;
        // Stops at the first unload, before the player can tap again to start the next level. The
        // count therefore rises by exactly one, the press on the popup's button.
        for (int frame = 0; frame < 60 * 3 && !reloaded; frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
        }
        Assert.True(reloaded, "the next-level button was not pressed");
        Assert.Equal(presses + 1, player.Presses);
        Assert.Equal(2, Crossblade.Game.Services.PersistenceManager.GetCurrentLevel());
    }
}
