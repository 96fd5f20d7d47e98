using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>Marks the node of a body's face. It has no behaviour: the enemy changes its face itself.</summary>
public sealed class FaceExpression : Component
{
}
