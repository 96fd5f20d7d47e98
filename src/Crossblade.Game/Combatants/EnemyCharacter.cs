using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>
/// The enemy swordsman. One pooled template serves every enemy; each spawn dresses it with a fresh
/// body model of the wave item's difficulty, which sets its hearts. Each frame in play it walks
/// towards the player until the player is in sight, then stands, faces the player, shifts its guard
/// at random and, while it is the player's target, strikes on its period through its sword. Its
/// face shows its mood by swapping the body's face material.
/// </summary>
public sealed partial class EnemyCharacter : Unit
{
    /// <summary>Enemy difficulty; an enemy has its difficulty number plus 1 hearts.</summary>
    public enum UnitDifficulty
    {
        EASY = 0,
        HARD = 1,
        VERY_HARD = 2,
    }

    public enum FaceExpressionType
    {
        None = 0,
        Normal = 1,
        Engaged = 2,
        Attacking = 3,
        Damaged = 4,
        Dead = 5,
        Victory = 6,
    }

    /// <summary>The face material of one expression.</summary>
    public record struct FaceExpressionMaterialType(FaceExpressionType expressionType, Material? material);

    private const float TurnAtOnce = 9999999f;

    // A face slot with nothing to show draws this see-through material.
    private static readonly Material s_noFace = new("NoFace", Color.Clear) { Unlit = true };

    // ---- runtime (copied from the model at each spawn)
    public UnitDifficulty difficulty;

    // ---- authored
    public SwordController? swordController;
    public Template? spawnFX;
    public Collider? characterCollider;
    public float minSwordPositionChangeTime = 1.2f;
    public float maxSwordPositionChangeTime = 2.5f;
    public float pathNavigationInterval = 0.6f;

    // ---- runtime
    public SkinnedMeshRenderer? cutMeshTarget;
    public Rig? ikRig;
    public List<FaceExpressionMaterialType> faceExpressionMaterials = new();
    public bool isEngaged;
    public float nextSwordPositionChangeTime;
    public float nextAttackTime;
    public bool isAttacking;
    public bool isActivated;
    public float nextPathNavigationTime;
    public bool isStatusHUDActive;
    public EnemyModel? enemyModel;
    public SkinnedMeshRenderer? faceExpressionRenderer;
    public FaceExpressionType currentFaceExpressionType = FaceExpressionType.None;
    public bool dontMove;

    private float Now => (float)Clock.Time;

    protected override void OnEnable() => GameController.OnGateStateChanged += OnGateStateChanged;

    protected override void OnDisable() => GameController.OnGateStateChanged -= OnGateStateChanged;

    // Enemies listen to the game's state changes but have nothing to do on them; they poll the state.
    private void OnGateStateChanged(GameController.GameState state)
    {
    }

    /// <summary>The unit base's set-up; an enemy is set up through <see cref="Init(Template?, int)"/>.</summary>
    public override void Init(EnemyModel? model, int waveIndex) => base.Init(model, waveIndex);

    /// <summary>Dresses the enemy with a new body of the given model and starts it, once per spawn.</summary>
    public void Init(Template? enemyModelTemplate, int waveIndex)
    {
        if (enemyModel.IsPresent()) Engine.Scene.Destroy(enemyModel!.Node);
        if (spawnFX != null) ObjectPoolManager.Spawn(spawnFX, attackPoint.OrNull()?.Position ?? Node.Position, Quaternion.Identity);
        CreateEnemyModel(enemyModelTemplate);
        animatorOverrideController = null;
        SetMaxHPBasedOnUnitDifficulty();
        base.Init(null, waveIndex);
        isEngaged = false;
        if (ikRig != null) ikRig.Weight = 1f;
        if (characterCollider != null) characterCollider.Enabled = true;
        if (swordController != null)
        {
            swordController.Node.SetActive(true);
            swordController.Init(this);
        }
        nextAttackTime = float.MaxValue;
        isActivated = true;
        SetDestinationAsPlayer();
        nextPathNavigationTime = Now + pathNavigationInterval;
        if (GameController.GetGameState() != GameController.GameState.PLAY && navMeshAgent != null) navMeshAgent.IsStopped = true;
        var player = GameController.GetPlayer();
        if (player != null) LookAtByYRotation(player.Node, TurnAtOnce);
        ShowFacialEmotion(FaceExpressionType.Normal);
        if (GameController.instance.OrNull()?.cpiVideoMode == true && hudPoint != null) hudPoint.LocalPosition = new Vector3(0f, 2.4f, 0f);
    }

    private void CreateEnemyModel(Template? template)
    {
        if (template == null) return;
        var model = Engine.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        model.SetParent(Node, keepWorldPose: false);
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        model.LocalScale = new Vector3(0.8f);
        enemyModel = model.GetComponent<EnemyModel>();
        if (enemyModel == null) return;
        animator = enemyModel.animator;
        difficulty = enemyModel.difficulty;
        attackPoint = enemyModel.attackPoint;
        ikRig = enemyModel.ikRig;
        cutMeshTarget = enemyModel.cutMeshTarget;
        faceExpressionRenderer = model.GetComponent<SkinnedMeshRenderer>();
        if (cutMeshTarget != null) EnsureCutTarget(cutMeshTarget);
        var ragdoll = Node.GetComponent<RagdollEnabler>();
        if (ragdoll != null)
        {
            ragdoll.Animator = enemyModel.animator;
            ragdoll.RagdollRoot = enemyModel.ragDollRoot;
            ragdoll.Init();
        }
        enemyModel.Init(this);
    }

    /// <summary>Makes sure a model's body mesh can be cut.</summary>
    private static CutTarget EnsureCutTarget(SkinnedMeshRenderer renderer) =>
        renderer.Node.GetComponent<CutTarget>() ?? renderer.Node.AddComponent(new CutTarget { Renderer = renderer });

    private void SetMaxHPBasedOnUnitDifficulty()
    {
        if (difficulty is >= UnitDifficulty.EASY and <= UnitDifficulty.VERY_HARD) maxHP = (int)difficulty + 1;
    }

    protected override void OnUpdate()
    {
        if (isDead || !isActivated || GameController.GetGameState() != GameController.GameState.PLAY) return;
        var player = GameController.GetPlayer();
        if (player != null && player.HP <= 0) isEngaged = false;
        ManageAnimation();
        ManageSwordPosition();
        if (isEngaged)
        {
            if (player == null) return;
            LookAtByYRotation(player.Node, lootAtSpeed);
            IdleAnimation();
            if (!ReferenceEquals(player.targetEnemy, this))
            {
                ShowFacialEmotion(FaceExpressionType.Normal);
                return;
            }
            if (Now >= nextAttackTime)
            {
                ShowFacialEmotion(FaceExpressionType.Attacking);
                Attack();
                return;
            }
            if (!isAttacking) ShowFacialEmotion(FaceExpressionType.Engaged);
            return;
        }
        ShowFacialEmotion(FaceExpressionType.Normal);
        if (IsPlayerInSightRange())
        {
            if (navMeshAgent != null) navMeshAgent.IsStopped = true;
            isEngaged = true;
            nextAttackTime = Now + attackPeriod;
        }
        else if (!dontMove && Now >= nextPathNavigationTime)
        {
            SetDestinationAsPlayer();
            if (navMeshAgent != null) navMeshAgent.IsStopped = false;
            nextPathNavigationTime = Now + pathNavigationInterval;
        }
    }

    private void ManageSwordPosition()
    {
        if (Now < nextSwordPositionChangeTime || !isEngaged) return;
        swordController?.ChangeSwordPositionRandomly();
        nextSwordPositionChangeTime = Now + Engine.Random.Range(minSwordPositionChangeTime, maxSwordPositionChangeTime);
    }

    private void Attack()
    {
        isAttacking = true;
        nextAttackTime = Now + attackPeriod;
        swordController?.StartEnemyAttack();
    }

    public void AttackCompleted() => isAttacking = false;

    public bool IsAttacking() => isAttacking;

    /// <summary>A hit from the player's sword: hearts, the panel, the chips where it landed, a pulse; the last heart darkens the face and the body can no longer be hit.</summary>
    public override void TakeDamage(int damage, Vector3 hitPosition, Vector3 impact)
    {
        base.TakeDamage(damage, hitPosition, impact);
        if (statusHUD.IsPresent()) statusHUD!.TakeDamage(damage);
        if (vfxUnitDestroyed != null)
        {
            var fx = ObjectPoolManager.Spawn(vfxUnitDestroyed, hitPosition, Quaternion.Identity);
            if (fx != null)
            {
                fx.Position = hitPosition;
                fx.Rotation = MathX.Euler(impact);
            }
        }
        if (HP > 0)
        {
            HapticManager.Light();
        }
        else
        {
            ShowFacialEmotion(FaceExpressionType.Dead);
            if (characterCollider != null) characterCollider.Enabled = false;
            HapticManager.Medium();
        }
    }

    /// <summary>Puts the face material of an expression on the body; nothing when it already shows or the body has no face slot.</summary>
    public void ShowFacialEmotion(FaceExpressionType kind)
    {
        if (kind == currentFaceExpressionType) return;
        if (faceExpressionRenderer == null || faceExpressionRenderer.Materials.Count < 2) return;
        faceExpressionRenderer.Materials[1] = GetFaceExpressionMaterial(kind) ?? s_noFace;
        currentFaceExpressionType = kind;
    }

    public Material? GetFaceExpressionMaterial(FaceExpressionType kind)
    {
        for (int i = 0; i < faceExpressionMaterials.Count; i++)
            if (faceExpressionMaterials[i].expressionType == kind) return faceExpressionMaterials[i].material;
        return null;
    }

    public void ShowEnemyStatusHUD()
    {
        if (statusHUD.IsPresent()) statusHUD!.Show();
    }

    public void HideEnemyStatusHUD()
    {
        if (statusHUD.IsPresent()) statusHUD!.Hide();
    }

    /// <summary>The attack position of the strike under way (its sword's), or none.</summary>
    public Node? GetAttackPoint() => swordController.OrNull()?.enemyAttackTarget;

    /// <summary>Tears down the arms' rig so they stop following the sword while the body is cut.</summary>
    public void DisableIKRig()
    {
        var builder = enemyModel.OrNull()?.rigBuilder;
        if (builder == null || !builder.IsAlive) return;
        builder.Clear();
        builder.Layers.Clear();
        Engine.Scene.DestroyComponent(builder);
    }

    /// <summary>Hands the enemy back to the pools until its next spawn.</summary>
    public void Destroy() => ObjectPoolManager.Unspawn(Node);

    public void SetMove(bool _dontMove)
    {
        dontMove = _dontMove;
        if (_dontMove && navMeshAgent != null) navMeshAgent.IsStopped = true;
    }

    public void Activate(bool activate) => isActivated = activate;
}
