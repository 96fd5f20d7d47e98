using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;
using Crossblade.Platform.Trails;

namespace Crossblade.Game.Sword;

/// <summary>
/// Every sword, the player's and each enemy's. Each frame it eases the sword's node (and its
/// kinematic body with it) toward a target node, <see cref="follow"/>, at a speed set by what the
/// sword is doing. The player's sword defends by itself, drifts while confused, follows the pointer
/// while steered and returns to an idle pose; an enemy's sword holds a guard and runs a two-phase
/// strike. Whether a sword is the player's is told by the layer of its node.
/// </summary>
public sealed partial class SwordController : Component
{
    public enum AttackState
    {
        None = 0,
        MovingToStartPosition = 1,
        MovingToTargetPosition = 2,
    }

    public delegate void OnUnitSwordAttackEvent(Unit unit);

    public delegate void OnUnitSwordAttackMissEvent();

    /// <summary>Declared for listeners; hits and parries reach a sword's owner through its own operations instead.</summary>
    public static event OnUnitSwordAttackEvent? OnUnitSwordAttack;

    /// <summary>Declared for listeners; nothing raises it.</summary>
    public static event OnUnitSwordAttackMissEvent? OnUnitSwordAttackMiss;

    private const float ArrivalDistance = 0.01f;
    // A move of more than a tenth of a unit in one frame counts as a swing. Compared as a length,
    // not a squared length, so that a move of exactly 0.1 is not one (0.1² rounds up in float).
    private const float SwingStep = 0.1f;

    // ---- authored
    public Node? swordHolder;
    public Node? swordDefensePositionsRoot;
    public BladeTrail? weaponTrail;
    public TrailAnimator? animationController;
    public Template? hitFX;
    public Template? missFX;
    public float impactMultiplier = 1f;
    public CapsuleCollider? swordCollider;
    public RigidBody? swordRigidbody;
    public Node? attackMissPositionsRoot;
    public float attackMissConfuseTime = 1f;
    public float defaultSwordMovementSpeed = 6f;
    public int damage = 1;
    public Node? swordInvisibleModeIdlePosition;
    public Node? swordTransparentModeIdlePosition;
    public float playerSwordDefenseSpeed = 14f;
    public Node? swordConfusedPosition;
    public float playerSwordConfusedSpeed = 6f;
    public float playerSwordTurnBackIdleSpeed = 8f;
    public float playerSwordAttackSpeed = 18f;
    public bool autoDefend = true;
    public PlaneCutter? cutter;
    public Node? swordAttackPositionsRoot;
    public float enemySwordAttackSpeedPhase1 = 5f;
    public float enemySwordAttackSpeedPhase2 = 9f;
    public Node? forceAttackPosition;

    // ---- runtime
    public Unit? owner;
    public PlayerCharacter? ownerPlayerCharacter;
    public EnemyCharacter? ownerEnemyCharacter;
    public Node? follow;
    public Vector3 velocity;
    public List<Node>? swordDefensePositions;
    public List<Node>? swordAttackPositions;
    public List<Node> attackMissPositions = new();
    public bool isSwordOwnerPlayer;
    public bool isDestroyed;
    public bool isConfused;
    public bool isDefending;
    public bool isAttacking;
    public Node? enemyAttackTarget;
    public AttackState attackState;

    /// <summary>Sets the sword up for its owner; runs each time the owner is set up.</summary>
    public void Init(Unit _owner)
    {
        Node.SetActive(true);
        owner = _owner;
        isDestroyed = false;
        if (swordRigidbody != null)
        {
            swordRigidbody.UseGravity = false;
            swordRigidbody.IsKinematic = true;
        }
        isConfused = false;
        isDefending = false;
        isSwordOwnerPlayer = Node.Layer == "Player";
        if (swordDefensePositions == null && swordDefensePositionsRoot != null) swordDefensePositions = ChildrenOf(swordDefensePositionsRoot);
        attackMissPositions = attackMissPositionsRoot == null
            ? new List<Node>()
            : attackMissPositionsRoot.ChildCount > 0 ? ChildrenOf(attackMissPositionsRoot) : new List<Node> { attackMissPositionsRoot };
        if (isSwordOwnerPlayer)
        {
            ownerPlayerCharacter = _owner as PlayerCharacter;
            follow = ownerPlayerCharacter?.screenFollowTarget;
            if (swordInvisibleModeIdlePosition != null)
            {
                Node.Position = swordInvisibleModeIdlePosition.Position;
                Node.Rotation = swordInvisibleModeIdlePosition.Rotation;
            }
        }
        else
        {
            ownerEnemyCharacter = _owner as EnemyCharacter;
            if (swordAttackPositions == null && swordAttackPositionsRoot != null) swordAttackPositions = ChildrenOf(swordAttackPositionsRoot);
            if (swordDefensePositions != null && swordDefensePositions.Count > 0)
            {
                var guard = swordDefensePositions[Engine.Random.Range(0, swordDefensePositions.Count)];
                Node.Position = guard.Position;
                Node.Rotation = guard.Rotation;
                follow = guard;
            }
        }
        weaponTrail?.Clear();
    }

    private static List<Node> ChildrenOf(Node root)
    {
        var list = new List<Node>(root.ChildCount);
        for (int i = 0; i < root.ChildCount; i++) list.Add(root.GetChild(i));
        return list;
    }

    protected override void OnStart() => StartSequence(TrailStartUp());

    // The trail is registered and cleared at once, then started a moment later so that the first
    // frames' jump to the idle pose leaves no streak.
    private IEnumerator<Wait> TrailStartUp()
    {
        if (weaponTrail != null)
        {
            animationController?.Register(weaponTrail);
            weaponTrail.Clear();
        }
        yield return Wait.Seconds(0.2);
        weaponTrail?.StartTrail(0.5f, 0.4f);
    }

    public void EnableTrails() => weaponTrail?.StartTrail(0.5f, 0.4f);

    public void ClearSwordTrails() => weaponTrail?.Clear();

    protected override void OnUpdate()
    {
        if (isSwordOwnerPlayer) PlayerSwordMovement();
        else EnemySwordMovement();
    }

    /// <summary>One frame of the player's sword: auto-defence, confused, steering or idle, in that priority.</summary>
    public void PlayerSwordMovement()
    {
        var player = ownerPlayerCharacter;
        if (player == null) return;
        var p = Node.Position;
        var rotation = Node.Rotation;
        var position = p;
        bool steering = PlayerSwordInput.IsPlayerInputActive();
        var target = player.targetEnemy.OrNull();

        if (autoDefend && !steering && target != null && target.isAttacking)
        {
            if (!isDefending) follow = GetCounterStrikePoint();
            isDefending = true;
            Ease(ref position, ref rotation, follow, playerSwordDefenseSpeed, withRotation: true);
        }
        else if (isConfused)
        {
            isDefending = false;
            Ease(ref position, ref rotation, follow, playerSwordConfusedSpeed, withRotation: true);
        }
        else if (steering)
        {
            isDefending = false;
            follow = player.screenFollowTarget;
            if (swordHolder != null)
            {
                // Point the blade's forward axis at the holder, keep that turn's pitch and yaw, and
                // roll it with the direction the pointer moves.
                var toHolder = swordHolder.Position - Node.Position;
                if (toHolder.LengthSquared() > 1e-10f) Node.Rotation = MathX.LookRotation(toHolder, Vector3.UnitY);
                var euler = MathX.ToEuler(Node.LocalRotation);
                Node.LocalRotation = MathX.Euler(MathX.Wrap360(euler.X), MathX.Wrap360(euler.Y), PlayerSwordInput.GetMotionAngle());
            }
            rotation = Node.Rotation;
            Ease(ref position, ref rotation, follow, playerSwordAttackSpeed, withRotation: false);
        }
        else
        {
            isDefending = false;
            follow = player.characterAlpha == 0f ? swordInvisibleModeIdlePosition : swordTransparentModeIdlePosition;
            Ease(ref position, ref rotation, follow, playerSwordTurnBackIdleSpeed, withRotation: true);
        }

        // The kinematic body takes the node's pose in the physics step, so it is found where the sword is drawn.
        Node.Position = position;
        Node.Rotation = rotation;
        velocity = position - p;
        if (!isDefending && !isConfused && velocity.Length() > SwingStep) GameController.TriggerAttackCam();
    }

    /// <summary>One frame of an enemy sword: hold the guard, or the two phases of a strike.</summary>
    public void EnemySwordMovement()
    {
        if (follow == null || !follow.IsAlive) return;
        float speed = attackState switch
        {
            AttackState.MovingToTargetPosition => enemySwordAttackSpeedPhase2,
            AttackState.MovingToStartPosition => enemySwordAttackSpeedPhase1,
            _ => defaultSwordMovementSpeed,
        };
        var p = Node.Position;
        var position = p;
        var rotation = Node.Rotation;
        Ease(ref position, ref rotation, follow, speed, withRotation: true);
        float remaining = Vector3.Distance(position, follow.Position);
        if (attackState == AttackState.MovingToTargetPosition)
        {
            if (remaining < ArrivalDistance) EnemyAttackCompleted();
        }
        else if (attackState == AttackState.MovingToStartPosition)
        {
            if (remaining < ArrivalDistance && enemyAttackTarget != null && enemyAttackTarget.ChildCount > 1)
            {
                attackState = AttackState.MovingToTargetPosition;
                follow = enemyAttackTarget.GetChild(1);
            }
        }
        Node.Position = position;
        Node.Rotation = rotation;
        velocity = position - p;
    }

    /// <summary>The exponential approach every sword moves by: a fraction speed × frame time of the gap each frame.</summary>
    private void Ease(ref Vector3 position, ref Quaternion rotation, Node? target, float speed, bool withRotation)
    {
        if (target == null || !target.IsAlive) return;
        float t = Math.Clamp(speed * Clock.DeltaTime, 0f, 1f);
        position += (target.Position - position) * t;
        if (withRotation) rotation = MathX.Nlerp(rotation, target.Rotation, t);
    }

    /// <summary>The guard that meets the target enemy's strike: the defence pose named like its attack position, else a random one.</summary>
    public Node? GetCounterStrikePoint()
    {
        var attack = ownerPlayerCharacter?.targetEnemy.OrNull()?.GetAttackPoint();
        if (attack != null && swordDefensePositionsRoot != null)
            for (int i = 0; i < swordDefensePositionsRoot.ChildCount; i++)
                if (swordDefensePositionsRoot.GetChild(i).Name == attack.Name) return swordDefensePositionsRoot.GetChild(i);
        if (swordDefensePositions == null || swordDefensePositions.Count == 0) return follow;
        return swordDefensePositions[Engine.Random.Range(0, swordDefensePositions.Count)];
    }

    /// <summary>Starts a strike: to the start point of an attack position, then through to its target point.</summary>
    public void StartEnemyAttack()
    {
        var target = forceAttackPosition;
        if (target == null && swordAttackPositions != null && swordAttackPositions.Count > 0)
            target = swordAttackPositions[Engine.Random.Range(0, swordAttackPositions.Count)];
        if (target == null || target.ChildCount < 2) return;
        isAttacking = true;
        attackState = AttackState.MovingToStartPosition;
        enemyAttackTarget = target;
        follow = target.GetChild(0);
    }

    /// <summary>Ends a running strike: the sword settles back at the start of its swing and tells its owner.</summary>
    public void EnemyAttackCompleted()
    {
        if (!isAttacking) return;
        attackState = AttackState.None;
        if (enemyAttackTarget != null && enemyAttackTarget.ChildCount > 0) follow = enemyAttackTarget.GetChild(0);
        enemyAttackTarget = null;
        isAttacking = false;
        ownerEnemyCharacter.OrNull()?.AttackCompleted();
    }

    /// <summary>Takes another guard at random, unless the sword is confused, striking or defending.</summary>
    public void ChangeSwordPositionRandomly()
    {
        if (isConfused || isAttacking || isDefending) return;
        if (swordDefensePositions == null || swordDefensePositions.Count == 0) return;
        follow = swordDefensePositions[Engine.Random.Range(0, swordDefensePositions.Count)];
    }

    public bool IsPlayerAttacking() => !isDefending && !isConfused && velocity.Length() > SwingStep;

    public bool IsDestroyed() => isDestroyed;

    public bool IsConfused() => isConfused;

    public Node? GetEnemyAttackTarget() => enemyAttackTarget;

    internal static void RaiseUnitSwordAttack(Unit unit) => OnUnitSwordAttack?.Invoke(unit);

    internal static void RaiseUnitSwordAttackMiss() => OnUnitSwordAttackMiss?.Invoke();
}
