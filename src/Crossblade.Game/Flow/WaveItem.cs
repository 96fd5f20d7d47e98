using Crossblade.Game.Combatants;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Flow;

/// <summary>One group of a wave: <see cref="count"/> enemies of one difficulty around a spawn centre.</summary>
public sealed class WaveItem
{
    public EnemyCharacter.UnitDifficulty difficulty;
    public int count;
    public Node? spawnUnitsCenter;
    public float waveItemStartDelay;
    public float minSpawnDelayBetweenUnits;
    public float maxSpawnDelayBetweenUnits;
    public bool dontMove;

    /// <summary>count × hearts of the item's difficulty.</summary>
    public int GetTotalEnemyHP() => count * GetHPBasedOnDifficulty(difficulty);

    /// <summary>Hearts of one enemy: EASY 1, HARD 2, VERY_HARD 3, anything else 0.</summary>
    public static int GetHPBasedOnDifficulty(EnemyCharacter.UnitDifficulty unitDifficulty) => unitDifficulty switch
    {
        EnemyCharacter.UnitDifficulty.EASY => 1,
        EnemyCharacter.UnitDifficulty.HARD => 2,
        EnemyCharacter.UnitDifficulty.VERY_HARD => 3,
        _ => 0,
    };
}
