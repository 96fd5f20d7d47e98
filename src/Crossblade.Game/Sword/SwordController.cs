using Crossblade.Platform.Scene;

namespace Crossblade.Game.Sword;

/// <summary>
/// A sword. This first version holds the node the steering sphere is centred on; movement,
/// defence and attacks come with the sword in the hand.
/// </summary>
public sealed class SwordController : Component
{
    /// <summary>The centre of the player's steering sphere.</summary>
    public Node? swordHolder;

    public float attackMissConfuseTime = 1f;
}
