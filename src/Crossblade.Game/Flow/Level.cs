using Crossblade.Platform.Scene;

namespace Crossblade.Game.Flow;

/// <summary>The component on the root of every level: its number, waves, start point and reach-target point.</summary>
public sealed class Level : Component
{
    public int level;
    public List<Wave> waves = new();
    public Node? playerLevelStartPoint;
    public Node? playerLevelReachTargetPoint;
    /// <summary>How the player crosses this level's jump links; null keeps the player's own.</summary>
    public Player.OffMeshLinkMoveMethod? jumpMotion;

    /// <summary>The planned hearts of the whole level, which is also its money award.</summary>
    public int GetTotalEnemyHPInLevel()
    {
        int total = 0;
        for (int i = 0; i < waves.Count; i++) total += waves[i].GetTotalEnemyHPInWave();
        return total;
    }
}
