using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Flow;

/// <summary>The play camera keeps the enemy the player duels in the picture, through whole levels played by the built-in player.</summary>
public class DuelFramingTests
{
    // How far inside the edges of the portrait screen the enemy's chest has to stay, as a fraction of its width and height.
    private const float Margin = 0.1f;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 10)]
    [InlineData(5, 2)]
    [InlineData(6, 10)]
    public void While_an_enemy_is_engaged_its_chest_stays_well_inside_the_view(int seed, int level)
    {
        using var game = new TestGame(seed: seed, level: level);
        var player = AutoPlayer.For(game.Session);
        int engaged = 0;
        for (int frame = 0; frame < 60 * 300 && game.Session.Outcome == RunOutcome.Running; frame++)
        {
            player.BeforeStep(game.Session);
            game.Step();
            var controller = game.Session.Controller;
            var target = controller?.playerCharacter?.targetEnemy;
            if (controller == null || controller.gameState != GameController.GameState.PLAY) continue;
            if (target == null || !target.isEngaged || target.IsDead() || !target.Node.ActiveInHierarchy) continue;
            engaged++;
            var camera = CameraBrain.For(game.Engine).FindMain(game.Engine)!;
            var screen = game.Engine.Screen;
            var chest = CameraProjection.WorldToScreenPoint(camera, screen, target.attackPoint!.Position);
            float x = chest.X / screen.Width, y = chest.Y / screen.Height;
            Assert.True(chest.Z > 0f && x >= Margin && x <= 1f - Margin && y >= Margin && y <= 1f - Margin,
                $"frame {frame}: the chest of the engaged enemy at ({x:0.00}, {y:0.00}) of the screen, {chest.Z:0.0} units ahead");
        }
        Assert.NotEqual(RunOutcome.Running, game.Session.Outcome);
        Assert.True(engaged > 60, $"only {engaged} engaged frames");
    }
}
