using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Sword;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Player;

/// <summary>
/// The player's combatant. This first version stands at the start point until play begins, then
/// walks straight to the level's reach-target point; navigation, targeting, damage and the finish
/// trigger come with the sword in the hand.
/// </summary>
public sealed class PlayerCharacter : Unit
{
    public delegate void OnGateEnteredEvent();

    /// <summary>Raised when the player walks into a gate.</summary>
    public static event OnGateEnteredEvent? OnGateEntered;

    public SwordController? swordController;
    public Node? cameraFollowTarget;
    public bool isActivated;

    /// <summary>Walking speed in world units per second.</summary>
    public float walkSpeed = 3.5f;

    public void Init(EnemyModel? enemyModel, int waveIndex)
    {
        _ = enemyModel;
        _ = waveIndex;
        isDead = false;
        HP = maxHP;
    }

    /// <summary>Reports a gate the player walked into.</summary>
    public static void RaiseGateEntered() => OnGateEntered?.Invoke();

    public void Activate(bool activate) => isActivated = activate;

    public void Revive()
    {
        isDead = false;
        HP = maxHP;
    }

    protected override void OnUpdate()
    {
        if (!isActivated || IsDead()) return;
        var target = GameController.instance.OrNull()?.GetCurrentLevel()?.playerLevelReachTargetPoint.OrNull();
        if (target == null) return;
        var to = target.Position - Node.Position;
        to.Y = 0;
        float distance = to.Length();
        if (distance < 1e-4f) return;
        float step = MathF.Min(distance, walkSpeed * Clock.DeltaTime);
        Node.Position += to / distance * step;
        Node.Rotation = Platform.Maths.MathX.LookRotation(to, Vector3.UnitY);
    }
}
