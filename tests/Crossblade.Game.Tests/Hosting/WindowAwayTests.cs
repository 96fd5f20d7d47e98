using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Audio;

namespace Crossblade.Game.Tests.Hosting;

/// <summary>The game while its window is in the background or minimised: held still and quiet, and back where it was on return.</summary>
public class WindowAwayTests
{
    public static TheoryData<string> WaysToBeAway => new() { "out of focus", "minimised" };

    [Theory]
    [MemberData(nameof(WaysToBeAway))]
    public void Away_the_fight_stands_still_and_quiet_and_goes_on_from_there_on_return(string how)
    {
        using var game = new TestGame(seed: 4);
        game.Tap();
        game.StepSeconds(4f); // enemies have come by now
        Assert.Equal(GameController.GameState.PLAY, game.Controller.gameState);
        var audio = AudioSystem.For(game.Engine);
        void Away(bool away)
        {
            if (how == "out of focus") game.Session.OnWindowFocusChanged(!away);
            else SocialSdkInitializer.instance!.OnGameShownChanged(!away);
        }

        Away(true);
        game.Step();
        var before = Poses(game);
        double time = game.Engine.Clock.Time;
        int hp = game.Controller.playerCharacter!.GetHP();
        game.StepSeconds(5f);
        Assert.Equal(time, game.Engine.Clock.Time);
        Assert.Equal(before, Poses(game));
        Assert.Equal(hp, game.Controller.playerCharacter.GetHP());
        Assert.True(audio.Paused, "the sound should be quiet while the game is away");

        Away(false);
        game.StepSeconds(1f);
        Assert.True(game.Engine.Clock.Time > time + 0.9);
        Assert.False(audio.Paused);
        Assert.NotEqual(before, Poses(game));
    }

    // Where every root of the scene stands: the player, the enemies, the pieces, the cameras.
    private static string Poses(TestGame game) =>
        string.Join(";", game.Engine.Scene.Roots.Select(n => $"{n.Name}@{n.Position}"));
}
