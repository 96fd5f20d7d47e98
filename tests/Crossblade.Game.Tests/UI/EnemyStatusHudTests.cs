/*
 * Checks the panel over an enemy by stepping a TestGame frame by frame and reading the panel's
 * alpha, colours, scales and texts. The tests of the lone panel get it from Panel, call Show,
 * Hide, TakeDamage or Init on it, and step the game so that the tweens can run before the
 * assertions. The last test instead plays until a spawned enemy carries its own panel and compares
 * its place with the enemy's projected point. Panel hands its game back undisposed, so each caller
 * takes it over with a using declaration.
 */
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Game.UI;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Tests.UI;

/// <summary>The panel over an enemy's head: its hearts, its fades, and its link to the enemy it floats over.</summary>
public class EnemyStatusHudTests
{
    /// <summary>A game without enemies and one panel built from the enemies' indicator template, filled for a life of <paramref name="hearts"/>.</summary>
    private static (TestGame game, UIEnemyStatusHUD panel) Panel(int hearts)
    {
        var game = new TestGame();
        game.Controller.enemyModels.Clear();
        var node = game.Engine.Scene.Instantiate(StatusIndicatorTemplate.Template);
        // A frame passes between creating the node and Init, so the panel is filled in a scene
        // that is already running.
        game.Step();
        var panel = node.FindDescendant(StatusIndicatorTemplate.PanelName)!.GetComponent<UIEnemyStatusHUD>()!;
        panel.Init(hearts, Someone);
        return (game, panel);
    }

    /// <summary>The indices of the hearts in use that have gone dark.</summary>
    private static int[] Dark(UIEnemyStatusHUD panel) =>
        Enumerable.Range(0, panel.enabledHeartIcons.Count).Where(i => panel.enabledHeartIcons[i].Color == Color.Black).ToArray();

    /// <summary>
    /// Builds a new NPC on each read; the null second argument leaves the panel without a flag to
    /// show.
    /// </summary>
    private static GameController.NPC Someone => new("Ada Quill", null);

    [Fact]
    public void A_very_hard_enemys_hearts_go_dark_from_the_last_and_the_third_hit_fades_the_panel()
    {
        var (game, panel) = Panel(3);
        using var _ = game;
        panel.Show();
        // Long enough for the fade-in to finish: the alpha must then read 1 to three decimals.
        game.StepSeconds(0.4f);
        Assert.Equal(1f, panel.canvasGroup!.Alpha, 3);

        // Three hearts have indices 0 to 2, so the hits take 2, then 1, then 0. Dark lists indices
        // in ascending order, which is why the expected arrays grow at the front.
        panel.TakeDamage(1);
        game.StepSeconds(0.35f);
        Assert.Equal(new[] { 2 }, Dark(panel));
        Assert.True(panel.isActive);
        panel.TakeDamage(1);
        game.StepSeconds(0.35f);
        Assert.Equal(new[] { 1, 2 }, Dark(panel));
        // This hit uses up the life: the panel turns inactive and its fade-out must be complete
        // within the same 0.35 seconds.
        panel.TakeDamage(1);
        game.StepSeconds(0.35f);
        Assert.Equal(new[] { 0, 1, 2 }, Dark(panel));
        Assert.False(panel.isActive);
        Assert.Equal(0f, panel.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void The_heart_lost_pops_as_it_goes_dark_and_settles_back_even_as_the_panel_fades()
    {
        var (game, panel) = Panel(2);
        using var _ = game;
        panel.Show();
        game.StepSeconds(0.4f);
        // The second round, for heart 0, is the one where the pop and the panel's fade-out run
        // together.
        foreach (int lost in new[] { 1, 0 })
        {
            var heart = panel.enabledHeartIcons[lost].Node;
            panel.TakeDamage(1);
            float widest = 0f;
            // Twelve frames must hold the whole pop, since the scale is compared with exactly one
            // right after the loop.
            for (int frame = 0; frame < 12; frame++)
            {
                game.Step();
                widest = MathF.Max(widest, heart.LocalScale.X);
                // The pop must grow width and height alike, in each frame of it.
                Assert.Equal(heart.LocalScale.X, heart.LocalScale.Y, 4);
            }
            Assert.True(widest > 1.5f, $"heart {lost} should pop, grew only to {widest}");
            Assert.Equal(System.Numerics.Vector3.One, heart.LocalScale);
            // The hearts still lit stay as they were.
            for (int i = 0; i < lost; i++) Assert.Equal(System.Numerics.Vector3.One, panel.enabledHeartIcons[i].Node.LocalScale);
        }
        Assert.False(panel.isActive);
    }

    [Fact]
    public void Show_and_hide_fade_only_on_a_change_and_a_show_during_a_fade_out_comes_back_from_where_it_was()
    {
        var (game, panel) = Panel(2);
        using var _ = game;
        panel.Show();
        // Taken after the first Show, so the count includes whatever that call started; a second
        // Show must add no tween to it.
        int fades = game.Engine.Tweens.RunningCount;
        panel.Show();
        Assert.Equal(fades, game.Engine.Tweens.RunningCount);
        game.StepSeconds(0.4f);

        panel.Hide();
        game.StepSeconds(0.15f);
        float midway = panel.canvasGroup!.Alpha;
        // The wide range only proves that the fade-out is under way and not finished, whatever its
        // curve.
        Assert.InRange(midway, 0.2f, 0.8f);
        panel.Show();
        game.Step();
        // With midway at 0.5, for example, one frame after Show the alpha must be at least 0.49; a
        // fade restarted from 0 would still be far below that.
        Assert.True(panel.canvasGroup.Alpha >= midway - 0.01f, "the fade-in restarted from transparent");
        game.StepSeconds(0.4f);
        Assert.Equal(1f, panel.canvasGroup.Alpha, 3);
        Assert.True(game.Engine.Tweens.IsTweening(panel.pointerIcon!.Node), "the pointer does not pulse");
    }

    [Fact]
    public void Shown_again_near_the_peak_of_its_pulse_the_pointer_still_pulses_from_its_rest_size()
    {
        var (game, panel) = Panel(2);
        using var _ = game;
        var pointer = panel.pointerIcon!.Node;
        // Read before Show, because from then on the pulse changes the scale.
        var rest = pointer.LocalScale;
        panel.Show();
        // Just past the peak of the first swell (each leg takes half a second).
        game.StepSeconds(0.55f);
        Assert.True(pointer.LocalScale.X > 1.2f, $"the pulse should be near its peak, was {pointer.LocalScale.X}");
        // Hide and Show come in the same frame, while the pointer is still swollen. A pulse that
        // took this scale as its base would never come back down to the rest size.
        panel.Hide();
        panel.Show();

        float smallest = float.MaxValue, largest = 0f;
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            smallest = MathF.Min(smallest, pointer.LocalScale.X);
            largest = MathF.Max(largest, pointer.LocalScale.X);
        }
        // The extremes are sampled once a frame and can miss the exact turning points, hence only
        // two decimals.
        Assert.Equal(rest.X, smallest, 2);
        Assert.Equal(1.3f, largest, 2);
    }

    [Fact]
    public void A_new_life_relights_the_used_hearts_and_hides_the_panel_at_once()
    {
        var (game, panel) = Panel(3);
        using var _ = game;
        panel.Show();
        game.StepSeconds(0.4f);
        // Two hits out of three darken icons 2 and 1, and icon 2 is not used by the next life.
        panel.TakeDamage(1);
        panel.TakeDamage(1);
        game.StepSeconds(0.4f);

        panel.Init(2, new GameController.NPC("Bo Lind", null));
        // No frame is stepped after Init, so an exact 0 here shows that the panel is hidden
        // directly and not by a fade.
        Assert.Equal(0f, panel.canvasGroup!.Alpha);
        Assert.False(panel.isActive);
        Assert.Equal("Bo Lind", panel.nameText!.Text);
        Assert.Equal(2, panel.enabledHeartIcons.Count);
        Assert.Equal(new[] { true, true, false }, panel.heartIcons.Select(h => h.Node.ActiveSelf));
        // Runs over heartIcons, not enabledHeartIcons, so the icon left out of the two-heart life
        // must be white again too.
        Assert.All(panel.heartIcons, h => Assert.Equal(Color.White, h.Color));
        Assert.False(panel.flagIcon!.Node.ActiveSelf); // no flag for this opponent: no empty box
    }

    [Fact]
    public void A_panel_without_hearts_hides_on_the_first_hit_and_touches_no_heart()
    {
        var (game, panel) = Panel(0);
        using var _ = game;
        Assert.All(panel.heartIcons, h => Assert.False(h.Node.ActiveSelf));
        panel.Show();
        game.StepSeconds(0.4f);
        // There is no heart to take, so the hit can only hide the panel.
        panel.TakeDamage(1);
        game.StepSeconds(0.4f);
        Assert.False(panel.isActive);
        Assert.All(panel.heartIcons, h => Assert.Equal(Color.White, h.Color));
    }

    [Fact]
    public void A_spawned_enemy_gets_its_panel_over_its_head_showing_its_name_and_hearts()
    {
        using var game = new TestGame(seed: 4);
        game.Tap();
        Crossblade.Game.Combatants.EnemyCharacter? unit = null;
        // Waits at most 480 frames for an enemy that already has its panel; running out leaves
        // unit null and fails the assertion below.
        for (int i = 0; i < 60 * 8 && unit == null; i++)
        {
            game.Step();
            var wave = game.Controller.GetCurrentWave();
            if (wave != null && wave.activeEnemies.Count > 0 && wave.activeEnemies[0].statusHUD != null) unit = wave.activeEnemies[0];
        }
        Assert.NotNull(unit);
        // One more frame lets the indicator be placed before its position is read.
        game.Step();
        var panel = unit.statusHUD!;
        Assert.Equal(unit.npc.name, panel.nameText!.Text);
        Assert.Equal(unit.maxHP, panel.enabledHeartIcons.Count);

        var element = unit.Node.GetComponent<OnScreenIndicatorElement>()!;
        var holder = element.Indicator!;
        var camera = OnScreenIndicators.For(game.Engine).Camera!;
        var expected = CameraProjection.WorldToScreenPoint(camera, game.Engine.Screen, unit.hudPoint!.Position);
        // The corner of the indicator's holder is what follows the enemy's hudPoint, so it is
        // compared with that point projected to the screen.
        var at = UILayout.Resolve(holder, game.Engine.Screen).Min;
        Assert.Equal(expected.X, at.X, 1);
        // Over its head, or, for an enemy still far off, at the lower edge of the band the HUD keeps.
        var indicators = OnScreenIndicators.For(game.Engine);
        // The inset must cover the HUD's depth plus the panel's own reach, or a panel held at the
        // band's edge would overlap the HUD.
        Assert.True(indicators.TopInset >= HudTemplate.Depth + StatusIndicatorTemplate.Reach);
        // Screen Y grows upwards. With a height of 1000 and an inset of 200, a point at 900 is
        // held at 800, while one at 600 stays at 600.
        Assert.Equal(MathF.Min(expected.Y, game.Engine.Screen.Height - indicators.TopInset), at.Y, 1);
    }
}
