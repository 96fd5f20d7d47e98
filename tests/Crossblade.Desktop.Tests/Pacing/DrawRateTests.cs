using Crossblade.Desktop.Running;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Tests.Pacing;

/// <summary>A display that draws faster or slower plays the same fight: only the number of pictures differs.</summary>
public class DrawRateTests
{
    private const long Steps = 900;

    [Fact]
    public void The_same_input_at_30_60_and_144_frames_a_second_gives_the_same_game()
    {
        var at60 = Play(1.0 / 60, out long drawn60);
        var at30 = Play(1.0 / 30, out long drawn30);
        var at144 = Play(1.0 / 144, out long drawn144);
        Assert.Equal(at60, at30);
        Assert.Equal(at60, at144);
        // The pictures really came at the three rates.
        Assert.InRange(drawn30, Steps / 2, Steps / 2 + 1);
        Assert.InRange(drawn144, Steps * 144 / 60 - 2, Steps * 144 / 60 + 2);
        Assert.InRange(drawn60, Steps - 1, Steps + 1);
    }

    // Steps the built-in player's game as the window does, one drawn frame of drawSeconds at a time.
    private static string Play(double drawSeconds, out long drawnFrames)
    {
        var prefs = new MemoryPreferenceStore();
        using var session = new GameSession(new GameSessionOptions
        {
            DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
            Preferences = prefs,
            Seed = 3,
            Level = 1,
            HashState = true,
        });
        var input = RunInput.Autoplay(AutoPlayer.For(session));
        var pacer = new StepPacer();
        drawnFrames = 0;
        while (session.Frames < Steps)
        {
            pacer.AddTime(drawSeconds);
            PacedStepping.Run(session, input, pacer, Steps);
            drawnFrames++;
        }
        // The fight is on by then: the hashes compare a game that moved, not a menu waiting.
        Assert.NotEqual(GameController.GameState.MENU, session.Controller!.gameState);
        return session.StateHash!.ToString();
    }
}
