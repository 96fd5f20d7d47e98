using Crossblade.Game.Combatants;

namespace Crossblade.Game.Flow;

/// <summary>A wave of a level: its items start together; its living spawned enemies are listed.</summary>
public sealed class Wave
{
    public List<WaveItem> waveItems = new();
    public bool isAutoStart = true;
    public List<EnemyCharacter> activeEnemies = new();

    public void AddActiveEnemy(EnemyCharacter enemy) => activeEnemies.Add(enemy);

    public void RemoveActiveEnemy(EnemyCharacter enemy) => activeEnemies.Remove(enemy);

    public bool IsWaveCompleted() => activeEnemies.Count == 0;

    public void Reset() => activeEnemies.Clear();

    public List<EnemyCharacter> GetActiveEnemies() => activeEnemies;

    /// <summary>The planned hearts of the wave: the sum over its items, in order.</summary>
    public int GetTotalEnemyHPInWave()
    {
        int total = 0;
        for (int i = 0; i < waveItems.Count; i++) total += waveItems[i].GetTotalEnemyHP();
        return total;
    }
}
