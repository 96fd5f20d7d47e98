using Crossblade.Game.Sword;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>
/// An enemy swordsman. This version carries what the player's targeting and sword read: its
/// difficulty, its sword, whether it is striking and where; behaviour comes with the duel.
/// </summary>
public sealed class EnemyCharacter : Unit
{
    /// <summary>Enemy difficulty; an enemy has its difficulty number plus 1 hearts.</summary>
    public enum UnitDifficulty
    {
        EASY = 0,
        HARD = 1,
        VERY_HARD = 2,
    }

    public UnitDifficulty difficulty;
    public SwordController? swordController;
    public bool isAttacking;

    public bool IsAttacking() => isAttacking;

    public void AttackCompleted() => isAttacking = false;

    /// <summary>The attack position of the strike under way (its sword's), or none.</summary>
    public Node? GetAttackPoint() => swordController.OrNull()?.enemyAttackTarget;

    public void ShowEnemyStatusHUD()
    {
        if (statusHUD.IsPresent()) statusHUD!.Show();
    }

    public void HideEnemyStatusHUD()
    {
        if (statusHUD.IsPresent()) statusHUD!.Hide();
    }
}
