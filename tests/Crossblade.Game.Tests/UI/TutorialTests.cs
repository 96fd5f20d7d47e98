/*
 * Steps a test game in MENU by exact amounts of time and reads the tutorial through its static
 * manager instance. The manager walks an index through a list of demonstrations, each with its own
 * node, group alpha, hand icon and target point. The tests follow one pass from fade in to fade
 * out, then the wrap from the last demonstration to the first, then the reset when a tap starts
 * play. Each test first steps one frame, after which the first demonstration is running.
 */
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.UI;
using State = Crossblade.Game.Flow.GameController.GameState;

namespace Crossblade.Game.Tests.UI;

/// <summary>The tutorial hand in MENU: its passes, the loop through the demonstrations, and the stop when play starts.</summary>
public class TutorialTests
{
    private static TutorialManager Manager => TutorialManager.instance!;

    private static float Alpha(Tutorial t) => t.Node.GetComponent<UIGroup>()!.Alpha;

    [Fact]
    public void A_pass_fades_in_glides_to_the_target_and_fades_out_as_it_arrives()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step();
        var first = Manager.tutorials[0];
        float t = first.animationTime;
        Assert.True(first.Node.ActiveSelf);
        Assert.True(Manager.hand!.ActiveSelf && Manager.hint!.ActiveSelf);
        game.StepSeconds(0.25f);
        Assert.Equal(1f, Alpha(first), 3);
        // The waits add up against the pass length t: 0.25 s is past the fade in, 0.25 + (t - 0.5)
        // = t - 0.25 is still before the fade out, and a further 0.3 s ends 0.05 s after the pass.
        game.StepSeconds(t - 0.5f);
        Assert.Equal(1f, Alpha(first), 3);
        var target = first.handTargetPoint!.Position;
        game.StepSeconds(0.3f);
        // The next demonstration has started; the first ended at its target, faded out.
        Assert.Equal(1, Manager.tutorialIndex);
        Assert.False(first.Node.ActiveSelf);
        Assert.Equal(0f, Alpha(first), 3);
        Assert.Equal(target, first.handIcon!.Position);
    }

    [Fact]
    public void After_the_last_demonstration_the_first_plays_again()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step();
        var seen = new List<int>();
        for (int i = 0; i < 60 * 8; i++)
        {
            game.Step();
            // Stores an index when it changes, not on each frame, so the list is the order of
            // play. With three demonstrations it would have to read 0, 1, 2, 0 and so on.
            if (seen.Count == 0 || seen[^1] != Manager.tutorialIndex) seen.Add(Manager.tutorialIndex);
        }
        Assert.True(seen.Count >= 4, "the demonstrations did not loop");
        for (int i = 0; i < seen.Count; i++) Assert.Equal(i % Manager.tutorials.Count, seen[i]);
    }

    [Fact]
    public void Play_starting_mid_pass_hides_everything_at_once_and_no_advance_follows()
    {
        using var game = new TestGame();
        game.Controller.enemyModels.Clear();
        game.Step();
        game.StepSeconds(1.5f); // into the second demonstration
        Assert.Equal(1, Manager.tutorialIndex);
        game.Tap();
        Assert.Equal(State.PLAY, game.Controller.gameState);
        Assert.Equal(0, Manager.tutorialIndex);
        Assert.False(Manager.hand!.ActiveSelf);
        Assert.False(Manager.hint!.ActiveSelf);
        Assert.All(Manager.tutorials, t => Assert.False(t.Node.ActiveSelf));
        // Twice the time that had led into the second demonstration, so an advance still pending
        // from the stopped pass would show up here.
        game.StepSeconds(3f);
        Assert.Equal(0, Manager.tutorialIndex);
        Assert.All(Manager.tutorials, t => Assert.False(t.Node.ActiveSelf));

        // Started again, it begins with the first demonstration.
        TutorialManager.StartTutorial();
        // Checked without a step in between: the call itself activates the first demonstration.
        Assert.True(Manager.tutorials[0].Node.ActiveSelf);
    }
}
