using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>One enemy body model with its difficulty. Bodies, rigs and the mesh to cut come with the enemies.</summary>
public sealed class EnemyModel : Component
{
    public EnemyCharacter.UnitDifficulty difficulty;
}
