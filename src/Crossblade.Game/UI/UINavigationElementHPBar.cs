using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>Marks the root of the indicator that carries an enemy's status panel; it does nothing itself.</summary>
public sealed class UINavigationElementHPBar : Component
{
}
