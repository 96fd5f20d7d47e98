using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform;

namespace Crossblade.Game.Flow;

// Waves and their progression. Spawning enemies comes with the duel; for now a wave only resets
// its spawn count when it starts.
public sealed partial class GameController
{
    public void StartWave(Wave wave)
    {
        _ = wave;
        waveEnemyIndex = 0;
    }

    /// <summary>A random point of the rectangle around the centre: ±range.x on x, ±range.y on z, the height unchanged.</summary>
    public static Vector3 GetRandomPositionInRange(Vector3 center, Vector2 range)
    {
        var random = Engine.Current!.Random;
        float x = center.X + random.Range(-range.X, range.X);
        float z = center.Z + random.Range(-range.Y, range.Y);
        return new Vector3(x, center.Y, z);
    }

    public Wave? GetCurrentWave() => level != null && currentWaveIndex >= 0 && currentWaveIndex < level.waves.Count ? level.waves[currentWaveIndex] : null;

    public void NextWave()
    {
        var wave = GetCurrentWave();
        if (wave != null) StartWave(wave);
    }

    public void OnUnitDead(Unit unit)
    {
        var wave = GetCurrentWave();
        if (wave == null) return;
        if (!unit.IsPlayer() && unit is EnemyCharacter enemy) wave.RemoveActiveEnemy(enemy);
        if (wave.IsWaveCompleted() && currentWaveIndex + 1 < level!.waves.Count && level.waves[currentWaveIndex + 1].isAutoStart)
        {
            currentWaveIndex++;
            NextWave();
        }
    }

    public void OnGateEntered()
    {
        var wave = GetCurrentWave();
        if (wave == null) return;
        if (wave.IsWaveCompleted() && currentWaveIndex + 1 < level!.waves.Count)
        {
            currentWaveIndex++;
            NextWave();
        }
    }
}
