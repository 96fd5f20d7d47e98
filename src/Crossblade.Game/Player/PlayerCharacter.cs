using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Sword;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Player;

/// <summary>
/// The player's combatant. It walks the level by itself on the navigation mesh and crosses jump
/// links with its chosen motion. This version heads for the level's reach-target point; targeting,
/// damage, the sword and the finish trigger come with the sword in the hand.
/// </summary>
public sealed partial class PlayerCharacter : Unit
{
    public delegate void OnGateEnteredEvent();

    /// <summary>Raised when the player walks into a gate.</summary>
    public static event OnGateEnteredEvent? OnGateEntered;

    public SwordController? swordController;
    public Node? screenFollowTarget;
    public Node? head;
    public OffMeshLinkMoveMethod method = OffMeshLinkMoveMethod.Parabola;
    public float parabolaHeight = 1.5f;
    public float parabolaDuration;
    public float pathNavigationInterval = 0.5f;
    public ResponseCurve curve = new();
    public float curveDuration;
    public float curveSpeed = 6f;
    public Node? cameraFollowTarget;
    public EnemyCharacter? targetEnemy;
    public bool isActivated;
    public float characterAlpha;
    public float enemyChangeWaitPeriod = 1f;
    public float nextSearchEnemyTime;
    public float nextPathNavigationTime;

    protected override void OnEnable() => OnUnitDead += OnUnitDeadHandler;

    protected override void OnDisable() => OnUnitDead -= OnUnitDeadHandler;

    private void OnUnitDeadHandler(Unit unit) => nextSearchEnemyTime = (float)Clock.Time + enemyChangeWaitPeriod;

    /// <summary>Reports a gate the player walked into.</summary>
    public static void RaiseGateEntered() => OnGateEntered?.Invoke();

    public override void Init(EnemyModel? enemyModel, int waveIndex)
    {
        base.Init(null, waveIndex);
        characterAlpha = 0f;
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = true;
            navMeshAgent.IsStopped = true;
        }
        screenFollowTarget = GameController.instance.OrNull()?.playerPointer;
        if (navMeshAgent != null) StartSequence(ManageOffMeshLinkTraversal());
    }

    public void Activate(bool activate)
    {
        isActivated = activate;
    }

    public void Revive()
    {
        isDead = false;
        HP = maxHP;
        IdleAnimation();
    }

    protected override void OnUpdate()
    {
        if (!isActivated || navMeshAgent == null || navMeshAgent.PathPending || IsDead()) return;
        if (Clock.Time < nextSearchEnemyTime) return;
        ManageAnimation();
        var reach = GameController.instance.OrNull()?.GetCurrentLevel()?.playerLevelReachTargetPoint.OrNull();
        if (reach == null) return;
        if (Vector3.DistanceSquared(navMeshAgent.Destination, reach.Position) > 1e-6f || !navMeshAgent.HasPath)
            navMeshAgent.SetDestination(reach.Position);
        navMeshAgent.IsStopped = false;
    }
}
