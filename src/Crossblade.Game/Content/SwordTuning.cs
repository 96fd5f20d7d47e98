/*
 * Holds the sword numbers, starting from defaults that TuningFile overwrites in place;
 * SwordTemplates then copies them into each SwordController as a sword is built, so they must be
 * read before that.
 */
namespace Crossblade.Game.Content;

/// <summary>The authored numbers of the swords (tuning.json, "sword").</summary>
public sealed class SwordTuning
{
    public float ImpactMultiplier { get; set; } = 30f;
    public float AttackMissConfuseTime { get; set; } = 1.2f;
    public float PlayerDefenseSpeed { get; set; } = 30f;
    public float PlayerConfusedSpeed { get; set; } = 5f;
    public float PlayerTurnBackIdleSpeed { get; set; } = 9f;
    public float PlayerAttackSpeed { get; set; } = 36f;
    public float EnemyGuardSpeed { get; set; } = 5f;
    public float EnemyPhase1Speed { get; set; } = 4f;
    public float EnemyPhase2Speed { get; set; } = 9f;
}
