using Crossblade.Game.Sword;

namespace Crossblade.Game.Combatants;

/// <summary>An enemy swordsman. This first version carries its difficulty scale; behaviour comes with the duel.</summary>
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
}
