using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Flow;

// Which enemy the player faces: the closest listed enemy of the current wave.
public sealed partial class GameController
{
    /// <summary>The listed enemy of the current wave nearest to the player (no distance limit); ties go to the earlier spawn.</summary>
    public static EnemyCharacter? FindClosestEnemyInRange()
    {
        var controller = instance.OrNull();
        var player = controller?.playerCharacter.OrNull();
        var wave = controller?.GetCurrentWave();
        if (player == null || wave == null) return null;
        float best = float.MaxValue;
        EnemyCharacter? closest = null;
        var from = player.Node.Position;
        var enemies = wave.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.Distance(from, enemies[i].Node.Position);
            if (d < best)
            {
                best = d;
                closest = enemies[i];
            }
        }
        return closest;
    }

    /// <summary>The first living listed enemy of the current wave within <paramref name="range"/> of the player, in list order.</summary>
    public static EnemyCharacter? FindEnemyInRange(float range)
    {
        var controller = instance.OrNull();
        var player = controller?.playerCharacter.OrNull();
        var wave = controller?.GetCurrentWave();
        if (player == null || wave == null) return null;
        var enemies = wave.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].IsDead()) continue;
            if (Vector3.Distance(player.Node.Position, enemies[i].Node.Position) <= range) return enemies[i];
        }
        return null;
    }

    /// <summary>Shows the target's status panel and hides every other listed enemy's.</summary>
    public void UpdateEnemyStatusHUDs(EnemyCharacter? targetEnemy)
    {
        var wave = GetCurrentWave();
        if (wave == null) return;
        var enemies = wave.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (ReferenceEquals(enemies[i], targetEnemy)) enemies[i].ShowEnemyStatusHUD();
            else enemies[i].HideEnemyStatusHUD();
        }
    }
}
