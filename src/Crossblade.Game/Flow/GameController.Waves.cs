using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Flow;

// Waves and enemy spawning. All items of a wave start together; each item waits its start delay,
// then schedules its enemies, each after its own random delay (the delays are independent, not
// cumulative). A wave moves on when it empties and the next one starts by itself, or at a gate.
public sealed partial class GameController
{
    /// <summary>Starts every item of the wave, side by side.</summary>
    public void StartWave(Wave wave)
    {
        waveEnemyIndex = 0;
        for (int i = 0; i < wave.waveItems.Count; i++) StartSequence(StartWaveItem(wave, wave.waveItems[i]));
    }

    /// <summary>Waits the item's start delay, then schedules each of its enemies: model first, then its delay.</summary>
    public IEnumerator<Wait> StartWaveItem(Wave wave, WaveItem item)
    {
        yield return Wait.Seconds(item.waveItemStartDelay);
        for (int i = 0; i < item.count; i++)
        {
            var model = GetRandomEnemyModelPrefabByDifficulty(item.difficulty);
            float delay = Engine.Random.Range(item.minSpawnDelayBetweenUnits, item.maxSpawnDelayBetweenUnits);
            if (model == null || item.spawnUnitsCenter == null) continue;
            StartSequence(SpawnEnemy(wave, model, item.spawnUnitsCenter, delay, item.dontMove));
        }
    }

    /// <summary>Waits the enemy's delay, then takes an enemy from the pools near the spawn centre and lists it in the wave.</summary>
    public IEnumerator<Wait> SpawnEnemy(Wave wave, Template enemyModelTemplate, Node spawnCenter, float spawnDelay, bool dontMove)
    {
        yield return Wait.Seconds(spawnDelay);
        if (enemyPrefab == null || !spawnCenter.IsAlive) yield break;
        var position = GetRandomPositionInRange(spawnCenter.Position, enemySpawnRange);
        var enemy = ObjectPoolManager.Spawn<EnemyCharacter>(enemyPrefab, position, Quaternion.Identity);
        if (enemy == null) yield break;
        enemy.Init(enemyModelTemplate, waveEnemyIndex);
        enemy.SetMove(dontMove);
        wave.AddActiveEnemy(enemy);
        waveEnemyIndex++;
    }

    /// <summary>A random point of the rectangle around the centre: ±range.x on x, ±range.y on z, the height unchanged.</summary>
    public static Vector3 GetRandomPositionInRange(Vector3 center, Vector2 range)
    {
        var random = Engine.Current!.Random;
        float x = center.X + random.Range(-range.X, range.X);
        float z = center.Z + random.Range(-range.Y, range.Y);
        return new Vector3(x, center.Y, z);
    }

    /// <summary>
    /// A model of the difficulty, each equally likely. With none of that difficulty the nearest
    /// easier one stands in (or any model at all), said once in the log: a level still plays.
    /// </summary>
    public Template? GetRandomEnemyModelPrefabByDifficulty(EnemyCharacter.UnitDifficulty difficulty)
    {
        int matching = CountModels(difficulty);
        if (matching > 0) return PickModel(difficulty, Engine.Random.Range(0, matching));
        for (var d = difficulty - 1; d >= EnemyCharacter.UnitDifficulty.EASY; d--)
        {
            int n = CountModels(d);
            if (n == 0) continue;
            Engine.Log.WriteOnce("no-model-" + difficulty, $"No enemy model of difficulty {difficulty}; {d} models stand in.");
            return PickModel(d, Engine.Random.Range(0, n));
        }
        for (int i = 0; i < enemyModels.Count; i++)
        {
            if (enemyModels[i] == null) continue;
            Engine.Log.WriteOnce("no-model-" + difficulty, $"No enemy model of difficulty {difficulty} or easier; another model stands in.");
            return enemyModels[i];
        }
        Engine.Log.WriteOnce("no-models", "There are no enemy models: no enemy can be spawned.");
        return null;
    }

    private int CountModels(EnemyCharacter.UnitDifficulty difficulty)
    {
        int n = 0;
        for (int i = 0; i < enemyModels.Count; i++)
            if (ModelDifficulty(enemyModels[i]) == difficulty) n++;
        return n;
    }

    private Template? PickModel(EnemyCharacter.UnitDifficulty difficulty, int index)
    {
        for (int i = 0; i < enemyModels.Count; i++)
            if (ModelDifficulty(enemyModels[i]) == difficulty && index-- == 0) return enemyModels[i];
        return null;
    }

    private EnemyCharacter.UnitDifficulty? ModelDifficulty(Template? template) =>
        template != null && enemyModelDifficulties != null && enemyModelDifficulties.TryGetValue(template, out var d) ? d : null;

    /// <summary>The authored difficulty of each enemy model template (the model's own field, known without building it).</summary>
    public Dictionary<Template, EnemyCharacter.UnitDifficulty>? enemyModelDifficulties;

    public Wave? GetCurrentWave() => level != null && currentWaveIndex >= 0 && currentWaveIndex < level.waves.Count ? level.waves[currentWaveIndex] : null;

    public void NextWave()
    {
        var wave = GetCurrentWave();
        if (wave != null) StartWave(wave);
    }

    /// <summary>Any unit's death: an enemy leaves the current wave, which may start the next.</summary>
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

    /// <summary>A gate: when the current wave is done, the next wave starts, whether it starts by itself or not.</summary>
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
