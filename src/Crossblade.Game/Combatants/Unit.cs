using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Combatants;

/// <summary>
/// The base of every combatant, the player's and the enemies': hearts and the dead flag, the body's
/// animation through a fixed set of parameter names, damage with its knock-back, death with the
/// process-wide dead-unit event, a random opponent identity and the link to the status panel.
/// </summary>
public abstract class Unit : Component
{
    public delegate void OnUnitDeadEvent(Unit unit);

    /// <summary>Raised once per life, when a unit dies, inside the damage call that killed it.</summary>
    public static event OnUnitDeadEvent? OnUnitDead;

    // Names of the animation contract every combatant's controller offers.
    public const string IdleSlot = "Idle", WalkSlot = "Walk", RunSlot = "Run", AttackSlot = "Attack",
        HitSlot = "Hit", DeadSlot = "Dead", ConfuseSlot = "Confuse", DanceSlot = "Dance";

    // ---- runtime
    public CharacterMover? characterController;
    public NavMeshAgent? navMeshAgent;
    public int currentPathIndex = -1;

    // ---- authored
    public Animator? animator;
    public AnimationClip? attackAnimationClip;
    public AnimationClip? idleAnimationClip;
    public AnimationClip? hitAnimationClip;
    public AnimationClip? deadAnimationClip;
    public AnimationClip? walkAnimationClip;
    public AnimationClip? runAnimationClip;
    public AnimationClip? confuseAnimationClip;
    public List<AnimationClip> danceAnimationClips = new();
    public float attackAnimationSpeed = 1.0f;
    public float idleAnimationSpeed = 1.0f;
    public float hitAnimationSpeed = 1.0f;
    public float deadAnimationSpeed = 1.0f;
    public float walkAnimationSpeed = 1.0f;
    public float runAnimationSpeed = 1.0f;
    public float confuseAnimationSpeed = 1.0f;
    public float walkToRunMagnitude = 9f;
    public List<AudioClip> attackSounds = new();
    public float attackAnimationSFXDelay;
    public SoundCue? destroySound;
    public string name = "";
    public Template? vfxUnitDestroyed;
    public float damage = 1f;
    public int maxHP = 1;
    public Node? attackPoint;
    public float attackRangeRadius = 2f;
    public float attackPeriod = 3f;
    public float sightRangeRadius = 6f;
    public float unspawnDelayAfterDie = 10f;
    public Node? hudPoint;
    public float lootAtSpeed = 6f;

    // ---- runtime
    public int HP;
    public bool isDead;
    public AnimatorOverrideController? animatorOverrideController;
    public UIEnemyStatusHUD? statusHUD;
    public GameController.NPC npc;

    /// <summary>(Re)starts the unit: clips, speeds, full hearts, agent priority, a new identity.</summary>
    public virtual void Init(EnemyModel? enemyModel, int waveIndex)
    {
        if (animator != null && animatorOverrideController == null && animator.Controller != null)
        {
            animatorOverrideController = new AnimatorOverrideController(animator.Controller);
            animator.RuntimeController = animatorOverrideController;
            Override(IdleSlot, idleAnimationClip);
            Override(WalkSlot, walkAnimationClip);
            Override(RunSlot, runAnimationClip);
            Override(AttackSlot, attackAnimationClip);
            Override(HitSlot, hitAnimationClip);
            Override(DeadSlot, deadAnimationClip);
            Override(ConfuseSlot, confuseAnimationClip);
            if (danceAnimationClips.Count > 0)
                Override(DanceSlot, danceAnimationClips[Engine.Random.Range(0, danceAnimationClips.Count)]);
        }
        if (animator != null)
        {
            animator.Rebind();
            IdleAnimation();
            animator.UpdateMode = AnimatorUpdateMode.Normal;
            animator.SetFloat("idleAnimationSpeed", idleAnimationSpeed);
            animator.SetFloat("attackAnimationSpeed", attackAnimationSpeed);
            animator.SetFloat("hitAnimationSpeed", hitAnimationSpeed);
            animator.SetFloat("walkAnimationSpeed", walkAnimationSpeed);
            animator.SetFloat("runAnimationSpeed", runAnimationSpeed);
            animator.SetFloat("deadAnimationSpeed", deadAnimationSpeed);
            animator.SetFloat("confuseAnimationSpeed", confuseAnimationSpeed);
        }
        isDead = false;
        HP = maxHP;
        characterController = Node.GetComponent<CharacterMover>();
        navMeshAgent = Node.GetComponent<NavMeshAgent>();
        if (navMeshAgent != null) navMeshAgent.AvoidancePriority = 50 + waveIndex;
        GenerateRandomIdentity();
        if (statusHUD.IsPresent()) statusHUD!.Init(maxHP, npc);
    }

    // A clip left unset keeps the controller's own clip in that slot.
    private void Override(string slot, AnimationClip? clip)
    {
        if (clip != null) animatorOverrideController![slot] = clip;
    }

    public void GenerateRandomIdentity()
    {
        var controller = GameController.instance.OrNull();
        if (controller != null) npc = controller.GetRandomNPC();
    }

    /// <summary>Sends the agent to a random point within ±5 units of the player on x and z.</summary>
    public void SetDestinationAsPlayer()
    {
        var player = GameController.GetPlayer();
        if (player == null || navMeshAgent == null) return;
        navMeshAgent.SetDestination(GameController.GetRandomPositionInRange(player.Node.Position, new Vector2(5f, 5f)));
    }

    // "Alive" for the animation routines: hearts left.
    private bool HasHearts => HP > 0;

    public void IdleAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.SetBool("walk", false);
        animator.SetBool("run", false);
    }

    public void WalkAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.SetBool("walk", true);
        animator.SetBool("run", false);
    }

    public void RunAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.SetBool("walk", false);
        animator.SetBool("run", true);
    }

    public virtual void AttackAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.SetTrigger("attack");
    }

    public void HitAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.ResetTrigger("hit");
        animator.SetTrigger("hit");
    }

    public void DeadAnimation()
    {
        if (animator != null)
        {
            // The fall plays at full speed whatever the game's time scale.
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            animator.SetTrigger("dead");
        }
        if (destroySound != null) AudioManager.PlaySound(destroySound);
    }

    public void ConfuseAnimation()
    {
        if (animator == null || !HasHearts) return;
        animator.ResetTrigger("confuse");
        animator.SetTrigger("confuse");
    }

    public void DanceRandom()
    {
        animator?.SetTrigger("dance");
    }

    public bool IsDead() => HP <= 0;

    public int GetHP() => HP < 0 ? 0 : HP;

    public float GetDamage() => damage;

    /// <summary>Remaining hearts as a fraction of full: 1 at full health, 0 when dead.</summary>
    public float GetDamageRatio() => GetHP() / (float)maxHP;

    /// <summary>Takes a hit: the knock-back is queued, the hearts drop, then the hit reaction or the death.</summary>
    public virtual void TakeDamage(int damage, Vector3 hitPosition, Vector3 impact)
    {
        ImpactReceiver.AddImpactOnGameObject(Node, impact);
        HP -= damage;
        if (HP > 0) HitAnimation();
        else if (!isDead) Dead();
    }

    protected virtual void Dead()
    {
        if (isDead) return;
        DeadAnimation();
        isDead = true;
        OnUnitDead?.Invoke(this);
    }

    public void BeDestroyed()
    {
    }

    /// <summary>The player's character is on the layer "Player" and carries the tag "Character".</summary>
    public bool IsPlayer() => Node.Layer == "Player" && Node.Tag == "Character";

    public bool IsPlayerInSightRange()
    {
        var player = GameController.GetPlayer();
        if (player == null || player.HP <= 0) return false;
        return Vector3.Distance(Node.Position, player.Node.Position) <= sightRangeRadius;
    }

    /// <summary>Turns about the vertical axis towards the target, closing frame time × damping of the gap.</summary>
    protected void LookAtByYRotation(Node target, float damping)
    {
        var direction = target.Position - Node.Position;
        direction.Y = 0f;
        // Standing on the target gives no direction to face; keep the current heading.
        if (direction.LengthSquared() < 1e-10f) return;
        var desired = MathX.LookRotation(direction, Vector3.UnitY);
        Node.Rotation = MathX.Slerp(Node.Rotation, desired, Clock.DeltaTime * damping);
    }

    /// <summary>Idle, walk or run from the agent's squared speed.</summary>
    protected void ManageAnimation()
    {
        if (navMeshAgent == null || !navMeshAgent.IsActiveAndEnabled) return;
        switch (ChooseLocomotion(navMeshAgent.Velocity.LengthSquared(), walkToRunMagnitude))
        {
            case Locomotion.Run: RunAnimation(); break;
            case Locomotion.Idle: IdleAnimation(); break;
            default: WalkAnimation(); break;
        }
    }

    public enum Locomotion
    {
        Idle,
        Walk,
        Run,
    }

    /// <summary>Run from the squared speed <paramref name="walkToRun"/> up, idle at 0.001 and below, walk between.</summary>
    public static Locomotion ChooseLocomotion(float squaredSpeed, float walkToRun)
    {
        if (squaredSpeed >= walkToRun) return Locomotion.Run;
        if (squaredSpeed <= 0.001f) return Locomotion.Idle;
        return Locomotion.Walk;
    }

    /// <summary>The unit's own sword strike was parried.</summary>
    public virtual void OnUnitSwordAttackMiss() => ConfuseAnimation();

    /// <summary>The unit's own sword strike landed.</summary>
    public virtual void OnUnitSwordAttackSuccess(int damage)
    {
    }

    /// <summary>The unit's on-screen indicator has built its panel: link it and fill it.</summary>
    public void OnHUDElementReady(OnScreenIndicatorElement element)
    {
        statusHUD = element.GetCustomUINode("StatusHUD")?.GetComponent<UIEnemyStatusHUD>();
        if (statusHUD != null) statusHUD.Init(maxHP, npc);
    }
}
