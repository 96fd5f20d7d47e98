using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Sword;

/// <summary>
/// The player's sword defends by itself: the guard named like the enemy's strike has to meet the
/// blade before it reaches the body. Played through the whole game: the enemy's real strike with
/// its easing, the sword's real defence, contacts from the physics step.
/// </summary>
public class AutoDefenceTests
{
    // Where the player stands from its target: closer than it stops to duel, where it stops (its
    // attack range), and on to as far as a strike reaches. Any closer and the sword's idle pose
    // already touches the enemy.
    private static readonly float[] Distances = { 1.5f, 1.7f, 1.9f, 2.1f };

    public static TheoryData<string, string> StrikesByModel()
    {
        var data = new TheoryData<string, string>();
        foreach (var strike in SwordTemplates.StrikeNames)
            foreach (var look in EnemyModelTemplates.Looks())
                data.Add(strike, look.Name);
        return data;
    }

    /// <summary>
    /// Two strikes of the same name: the first winds up from the enemy's guard while the player
    /// leaves the sword alone; the second comes straight from where the first left the blade (the
    /// start of the swing) while the player is steering the sword away and lets go as it comes.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrikesByModel))]
    public void Every_guard_meets_the_strike_of_its_name_before_the_blade_reaches_the_body(string strike, string model)
    {
        foreach (var distance in Distances)
        {
            using var game = new TestGame(seed: 1);
            var controller = game.Controller;
            var template = controller.enemyModels.Single(t => t.Name == EnemyModelTemplates.TemplatePrefix + model);
            controller.enemyModels.Clear(); // the level's waves bring nobody: the bout is this one enemy
            game.Step(3);
            game.Tap();
            var player = controller.playerCharacter!;
            player.attackRangeRadius = 3f; // it stands where it is and faces its target
            var enemy = ObjectPoolManager.Spawn<EnemyCharacter>(controller.enemyPrefab, player.Node.Position + player.Node.Forward * distance, Quaternion.Identity)!;
            enemy.Init(template, 0);
            enemy.SetMove(true);
            controller.GetCurrentWave()!.AddActiveEnemy(enemy);
            var sword = enemy.swordController!;
            sword.forceAttackPosition = sword.swordAttackPositionsRoot!.FindChild(strike);
            // The guard is taken once, on engagement, and then held: the second strike starts where the first ended.
            enemy.minSwordPositionChangeTime = enemy.maxSwordPositionChangeTime = 1000f;
            // Between the strikes the player steers the sword down to the lower right, clear of the enemy.
            var away = new Vector2(0.9f, 0.08f) * new Vector2(game.Engine.Screen.Width, game.Engine.Screen.Height);

            var windUpEnd = sword.forceAttackPosition!.GetChild(0);
            // A strike starts and may be parried within one frame, so strikes are counted by the
            // due time each one sets for the next, and parries by the blade's confusion.
            float due = enemy.nextAttackTime;
            int strikes = -1, parried = 0;
            bool wasConfused = false, steering = false, restingAtWindUpEnd = false;
            string where = $"{strike} of a {model} at {distance}";
            for (int frame = 0; frame < 60 * 12; frame++)
            {
                game.Step();
                Assert.True(player.HP == player.maxHP, $"{where}: the blade reached the body in strike {strikes}");
                if (enemy.nextAttackTime != due)
                {
                    due = enemy.nextAttackTime;
                    strikes++; // the first change is the engagement, which only sets when the first strike is due
                    if (strikes == 2)
                    {
                        Assert.True(restingAtWindUpEnd, $"{where}: the second strike did not start where the first left the blade");
                        game.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, away));
                        steering = false;
                    }
                }
                if (sword.isConfused && !wasConfused) parried++;
                wasConfused = sword.isConfused;
                restingAtWindUpEnd = Vector3.Distance(sword.Node.Position, windUpEnd.Position) < 0.01f;
                if (strikes == 1 && !enemy.isAttacking && !steering && !sword.isConfused)
                {
                    Assert.True(parried == 1, $"{where}: the first strike did not meet the guard");
                    game.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, away));
                    steering = true;
                }
                else if (steering)
                {
                    game.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Move, away + new Vector2(frame % 2, 0)));
                }
                if (strikes == 2 && !enemy.isAttacking) break;
            }
            Assert.True(strikes == 2 && !enemy.isAttacking, $"{where}: the enemy made {strikes} strikes");
            Assert.True(parried == 2, $"{where}: the second strike did not meet the guard");
        }
    }
}
