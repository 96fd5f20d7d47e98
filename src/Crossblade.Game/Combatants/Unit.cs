using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>
/// The base of every combatant: hearts, the dead flag and the process-wide dead-unit event.
/// This first version carries what the run's flow needs; bodies, damage and animation come next.
/// </summary>
public abstract class Unit : Component
{
    public delegate void OnUnitDeadEvent(Unit unit);

    /// <summary>Raised once per life, when a unit dies.</summary>
    public static event OnUnitDeadEvent? OnUnitDead;

    public int maxHP = 3;
    public int HP;
    public bool isDead;

    public bool IsDead() => HP <= 0;

    public int GetHP() => HP < 0 ? 0 : HP;

    /// <summary>The player's character is on the layer "Player" and carries the tag "Character".</summary>
    public bool IsPlayer() => Node.Layer == "Player" && Node.Tag == "Character";

    protected static void RaiseUnitDead(Unit unit) => OnUnitDead?.Invoke(unit);
}
