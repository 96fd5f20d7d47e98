using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.UI;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Player;

/// <summary>
/// The player's combatant. It walks the level by itself on the navigation mesh: towards the nearest
/// enemy of the current wave while there is one, else towards the level's reach-target point. It
/// stops and turns to face its target in attack range, crosses jump links with its chosen motion,
/// takes hits until game over, reports the gates and the finish it walks into, and reacts to its
/// own strikes being parried or landing. Its body is usually drawn invisible: only the sword shows.
/// </summary>
public sealed partial class PlayerCharacter : Unit, ITriggerEnterHandler
{
    public const string GateLayer = "Gate";
    public const string FinishLayer = "Finish";

    public delegate void OnGateEnteredEvent();

    /// <summary>Raised when the player walks into a gate.</summary>
    public static event OnGateEnteredEvent? OnGateEntered;

    // ---- authored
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

    // ---- runtime
    public EnemyCharacter? attackingToEnemy;
    public EnemyCharacter? targetEnemy;
    public bool isActivated;
    public float characterAlpha;
    public float enemyChangeWaitPeriod = 1f;
    public float nextSearchEnemyTime;
    public float nextPathNavigationTime;
    public int characterTransparencyChangeTween = -1;

    private readonly List<SkinnedMeshRenderer> _renderers = new();
    private Action? _returnCamera;

    protected override void OnEnable()
    {
        OnUnitDead += OnUnitDeadHandler;
        SwordController.OnUnitSwordAttack += OnUnitSwordAttack;
    }

    protected override void OnDisable()
    {
        OnUnitDead -= OnUnitDeadHandler;
        SwordController.OnUnitSwordAttack -= OnUnitSwordAttack;
    }

    public void OnUnitSwordAttack(Unit unit)
    {
    }

    /// <summary>Any unit's death pauses the player's own behaviour for a moment.</summary>
    public void OnUnitDeadHandler(Unit unit) => nextSearchEnemyTime = (float)Clock.Time + enemyChangeWaitPeriod;

    public override void Init(EnemyModel? enemyModel, int waveIndex)
    {
        base.Init(null, waveIndex);
        characterAlpha = 0f;
        ChangeCharacterTransparency(0f);
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = true;
            navMeshAgent.IsStopped = true;
        }
        screenFollowTarget = GameController.instance.OrNull()?.playerPointer;
        if (navMeshAgent != null) StartSequence(ManageOffMeshLinkTraversal());
        swordController?.Init(this);
    }

    /// <summary>Starts (or stops) the player's own behaviour; starting heads for the nearest enemy.</summary>
    public void Activate(bool activate)
    {
        isActivated = activate;
        if (!activate) return;
        targetEnemy = GameController.FindClosestEnemyInRange();
        if (targetEnemy != null && navMeshAgent != null)
        {
            navMeshAgent.SetDestination(targetEnemy.Node.Position);
            navMeshAgent.IsStopped = false;
        }
    }

    protected override void OnUpdate()
    {
        if (!isActivated || navMeshAgent == null || navMeshAgent.PathPending || IsDead()) return;
        if (Clock.Time < nextSearchEnemyTime) return;
        ManageAnimation();
        targetEnemy = GameController.FindClosestEnemyInRange();
        var controller = GameController.instance.OrNull();
        controller?.UpdateEnemyStatusHUDs(targetEnemy);
        if (targetEnemy == null)
        {
            var reach = controller?.GetCurrentLevel()?.playerLevelReachTargetPoint.OrNull();
            if (reach != null)
            {
                // Planning again towards the same point changes nothing; only a new point needs a path.
                if (!navMeshAgent.HasPath || Vector3.DistanceSquared(navMeshAgent.Destination, reach.Position) > 1e-6f)
                    navMeshAgent.SetDestination(reach.Position);
                navMeshAgent.IsStopped = false;
            }
            return;
        }
        if (IsEnemyTargetInAttackRange() && !navMeshAgent.IsOnOffMeshLink)
        {
            navMeshAgent.IsStopped = true;
            LookAtByYRotation(targetEnemy.Node, lootAtSpeed);
            return;
        }
        if (Clock.Time >= nextPathNavigationTime)
        {
            navMeshAgent.SetDestination(targetEnemy.Node.Position);
            navMeshAgent.IsStopped = false;
            nextPathNavigationTime = (float)Clock.Time + pathNavigationInterval;
        }
    }

    public bool IsEnemyTargetInAttackRange() =>
        targetEnemy.IsPresent() && Vector3.Distance(Node.Position, targetEnemy!.Node.Position) <= attackRangeRadius;

    /// <summary>A hit from an enemy sword: hearts, the heart display, a heavy pulse, and game over at 0.</summary>
    public override void TakeDamage(int damage, Vector3 hitPosition, Vector3 impact)
    {
        base.TakeDamage(damage, hitPosition, impact);
        UIPlayerHUD.GetInstance().OrNull()?.UpdatePlayerHPHud();
        HapticManager.Heavy();
        if (GetHP() <= 0) GameController.GameOver();
    }

    public void Revive()
    {
        isDead = false;
        HP = maxHP;
        IdleAnimation();
    }

    public void MakeCharacterInvisible()
    {
        characterAlpha = 0f;
        ChangeCharacterTransparency(0f);
    }

    public void MakeCharacterTransparent()
    {
        characterAlpha = 0.3f;
        ChangeCharacterTransparency(0.3f);
    }

    public void MakeCharacterOpaque()
    {
        characterAlpha = 1f;
        ChangeCharacterTransparency(1f);
        head?.SetActive(true);
    }

    /// <summary>Sets the alpha of every material of the body's active skinned meshes, keeping their colour.</summary>
    public void ChangeCharacterTransparency(float alpha)
    {
        characterAlpha = alpha;
        _renderers.Clear();
        Node.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Node.ActiveInHierarchy) continue;
            var materials = r.Materials;
            for (int m = 0; m < materials.Count; m++) materials[m].MainColor = materials[m].MainColor.WithAlpha(alpha);
        }
        _renderers.Clear();
    }

    /// <summary>Fades the body from one alpha to another; a new fade replaces one still running.</summary>
    public void ChangeCharacterTransparencyGradually(float fromAlpha, float toAlpha, float time)
    {
        if (characterTransparencyChangeTween != -1) Engine.Tweens.Cancel(characterTransparencyChangeTween);
        characterTransparencyChangeTween = Engine.Tweens.Value(Node, fromAlpha, toAlpha, time, ChangeCharacterTransparency).Id;
    }

    public bool IsInvisible() => characterAlpha == 0f;

    public EnemyCharacter? GetTargetEnemy() => targetEnemy;

    /// <summary>Gates are spent on entry and may start the next wave; the finish completes the level.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.Layer == GateLayer)
        {
            Engine.Scene.Destroy(node);
            OnGateEntered?.Invoke();
        }
        else if (node.Layer == FinishLayer)
        {
            GameController.instance.OrNull()?.LevelCompleted();
        }
    }

    /// <summary>The player's own strike was parried: confusion, the wide camera, and its return after the confusion.</summary>
    public override void OnUnitSwordAttackMiss()
    {
        base.OnUnitSwordAttackMiss();
        GameController.SwitchToAttackMissCam();
        _returnCamera ??= GameController.SwitchToDefaultGameplayCam;
        Engine.Tweens.DelayedCall(Node, swordController?.attackMissConfuseTime ?? 0f, _returnCamera);
    }

    public override void OnUnitSwordAttackSuccess(int damage)
    {
        base.OnUnitSwordAttackSuccess(damage);
        UIPlayerHUD.GetInstance().OrNull()?.UpdateLevelProgressHud(damage);
    }

    /// <summary>Each press restarts the blade's trail.</summary>
    public void OnPointerDown()
    {
        swordController?.ClearSwordTrails();
        swordController?.EnableTrails();
    }

    public void OnPointerUp()
    {
    }

    /// <summary>Reports a gate the player walked into.</summary>
    public static void RaiseGateEntered() => OnGateEntered?.Invoke();
}
