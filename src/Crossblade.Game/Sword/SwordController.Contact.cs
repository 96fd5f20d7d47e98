using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Sword;

// The duel's referee: when a sword's body begins touching another body, the sword decides from
// the other body's layer and tag, and from both swords' state, whether it is a hit, a parried
// strike or nothing. The last heart of an enemy under the player's sword starts the cut.
public sealed partial class SwordController : IContactBeginHandler
{
    private const float ShardLifetime = 4f;
    private const float DeadSwordLifetime = 5f;

    /// <summary>The material of the faces the cut leaves.</summary>
    public Material cutFaceMaterial = new("CutFace", new Color(0.75f, 0.12f, 0.12f));

    private Action? _endConfusion;

    /// <summary>What one cut shares between its callbacks.</summary>
    public sealed class CutContext
    {
        public SwordController? sword;
        public EnemyCharacter? enemyCharacter;
        public Plane plane;
    }

    // The contact point is read only where a touch counts: the physics solves it on demand, and
    // most touches in a crowd (a guard's blade brushing a neighbour) count for nothing.
    public void OnContactBegin(ContactReport report)
    {
        if (isDestroyed || isConfused) return;
        if (isSwordOwnerPlayer) PlayerSwordContact(report);
        else EnemySwordContact(report);
    }

    private void PlayerSwordContact(in ContactReport report)
    {
        var other = report.OtherNode;
        if (other.Layer != "Enemy") return;
        if (other.Tag == "Character")
        {
            var enemy = other.GetComponentInParent<EnemyCharacter>();
            if (enemy == null || enemy.IsDead()) return;                       // P1'
            var point = report.Point;
            enemy.TakeDamage(1, point, velocity * impactMultiplier);           // P1
            owner.OrNull()?.OnUnitSwordAttackSuccess(damage);
            bool lethal = enemy.GetHP() <= 0;
            DuelEvents.RaiseHit(new DuelHit(this, enemy, point, velocity * impactMultiplier, lethal));
            if (lethal) StartSequence(CutEnemy(enemy, point));
        }
        else if (other.Tag == "Sword")
        {
            var otherSword = other.GetComponentInParent<SwordController>();
            if (otherSword == null) return;
            var otherOwner = otherSword.ownerEnemyCharacter;
            if (otherOwner == null || otherOwner.difficulty == EnemyCharacter.UnitDifficulty.EASY) return;   // P2'
            if (otherSword.isDestroyed || isDefending || isConfused || velocity.Length() <= SwingStep) return;
            var point = report.Point;
            SpawnEffect(missFX, point);                                        // P2
            AttackMissAnimation();
            DuelEvents.RaiseParried(new DuelParry(this, otherSword, point));
        }
    }

    private void EnemySwordContact(in ContactReport report)
    {
        var other = report.OtherNode;
        if (other.Layer != "Player") return;
        if (other.Tag == "Character")
        {
            var player = other.GetComponentInParent<PlayerCharacter>();
            if (player == null || player.IsDead()) return;                     // E1'
            var point = report.Point;
            SpawnEffect(hitFX, point);                                         // E1
            player.TakeDamage(1, point, velocity * impactMultiplier);
            owner.OrNull()?.OnUnitSwordAttackSuccess(damage);
            DuelEvents.RaiseHit(new DuelHit(this, player, point, velocity * impactMultiplier, player.GetHP() <= 0));
            EnemyAttackCompleted();
        }
        else if (other.Tag == "Sword")
        {
            var otherSword = other.GetComponentInParent<SwordController>();
            if (otherSword == null || otherSword.isDestroyed) return;          // E2'
            if (isAttacking)                                                   // E2
            {
                var point = report.Point;
                SpawnEffect(missFX, point);
                AttackMissAnimation();
                DuelEvents.RaiseParried(new DuelParry(this, otherSword, point));
            }
            EnemyAttackCompleted();
        }
    }

    private static void SpawnEffect(Template? effect, Vector3 at)
    {
        if (effect != null) ObjectPoolManager.Spawn(effect, at, Quaternion.Identity);
    }

    /// <summary>The recoil of a parried sword: the owner's reaction, a miss pose, confusion for a while, a rigid pulse.</summary>
    public void AttackMissAnimation()
    {
        owner.OrNull()?.OnUnitSwordAttackMiss();
        if (attackMissPositions.Count > 0) follow = attackMissPositions[Engine.Random.Range(0, attackMissPositions.Count)];
        isConfused = true;
        attackState = AttackState.None;
        _endConfusion ??= () => isConfused = false;
        Engine.Tweens.DelayedCall(Node, attackMissConfuseTime, _endConfusion);
        HapticManager.Rigid();
    }

    /// <summary>
    /// Cuts a killed enemy in two along the swing, scatters the pieces and returns the enemy to its
    /// pool. The plane goes through the line of the swing and the sword's grip; where the swing gives
    /// none (a blade at rest, a touch along the blade's length), or its plane misses the body through
    /// the contact and through the body's reference point, the cut goes along the flat of the blade
    /// itself, through the contact, so a killed enemy never simply vanishes. Only when that misses too
    /// is the body put away whole.
    /// </summary>
    public IEnumerator<Wait> CutEnemy(EnemyCharacter enemyCharacter, Vector3 contactPoint)
    {
        var context = new CutContext { sword = this, enemyCharacter = enemyCharacter };
        enemyCharacter.DisableIKRig();
        yield return Wait.EndOfFrame;
        context.plane = SwingPlane(contactPoint, velocity * impactMultiplier, Node.Position);
        var normal = context.plane.Normal;
        var target = enemyCharacter.cutMeshTarget?.Node.GetComponent<CutTarget>();
        if (cutter == null || target == null)
        {
            PutAwayWhole(context, contactPoint);
            yield break;
        }
        var cut = cutter;
        cut.Cut(target, contactPoint, normal, cutFaceMaterial, pieces => CutDone(context, contactPoint, pieces), () =>
        {
            // Try once more through the body's own reference point.
            var retryAt = enemyCharacter.attackPoint.OrNull()?.Position ?? enemyCharacter.Node.Position;
            cut.Cut(target, retryAt, normal, cutFaceMaterial, pieces => CutDone(context, contactPoint, pieces), () =>
            {
                // Then along the flat of the blade itself, which the body touched.
                var blade = Node.Up;
                context.plane = new Plane(blade, -Vector3.Dot(blade, contactPoint));
                cut.Cut(target, contactPoint, blade, cutFaceMaterial, pieces => CutDone(context, contactPoint, pieces), () => PutAwayWhole(context, contactPoint));
            });
        });
    }

    // The smallest swing, and the least sine of the angle between the swing and the line from the
    // contact to the grip, that still give the plane a direction of their own rather than of rounding.
    private const float MinimumSwing = 1e-4f;
    private const float MinimumSwingAngleSine = 0.01f;

    /// <summary>
    /// The plane through the line of the swing at the contact point and the sword's grip; one with a
    /// zero normal when they give none (no swing, or a swing along the line to the grip).
    /// </summary>
    public static Plane SwingPlane(Vector3 contactPoint, Vector3 swing, Vector3 grip)
    {
        var toGrip = grip - (contactPoint - swing);
        float swingLength = swing.Length();
        float gripLength = toGrip.Length();
        if (!(swingLength >= MinimumSwing) || !(gripLength > 0f)) return new Plane(Vector3.Zero, 0f);
        float sine = Vector3.Cross(swing / swingLength, toGrip / gripLength).Length();
        if (!(sine >= MinimumSwingAngleSine)) return new Plane(Vector3.Zero, 0f);
        return MathX.PlaneFrom3Points(contactPoint - swing, contactPoint + swing, grip);
    }

    private void CutDone(CutContext context, Vector3 contactPoint, IReadOnlyList<Node> pieces)
    {
        var enemy = context.enemyCharacter!;
        enemy.Destroy();
        Scatter(pieces);
        DuelEvents.RaiseCut(new DuelCut(this, enemy, contactPoint, context.plane, pieces));
    }

    private void PutAwayWhole(CutContext context, Vector3 contactPoint)
    {
        var enemy = context.enemyCharacter!;
        enemy.Destroy();
        DuelEvents.RaiseCut(new DuelCut(this, enemy, contactPoint, context.plane, Array.Empty<Node>()));
    }

    private void Scatter(IReadOnlyList<Node> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            ApplyForceToShard(pieces[i]);
            Engine.Scene.Destroy(pieces[i], ShardLifetime);
        }
        CutPieces.Keep(pieces);
    }

    /// <summary>Throws a piece up and to a random side, harder for heavier pieces.</summary>
    public void ApplyForceToShard(Node piece)
    {
        var body = piece.GetComponentInChildren<RigidBody>();
        if (body == null) return;
        var pelvis = piece.FindChild("pelvis");
        if (pelvis != null && pelvis.LocalPosition.Y < 0f) pelvis.LocalPosition = pelvis.LocalPosition with { Y = 1f };
        float k = body.Mass == 1f ? 2f : 15f;
        float rx = Engine.Random.Range(-1f, 1f);
        float rz = Engine.Random.Range(-1f, 1f);
        body.AddImpulse(body.Mass * k * new Vector3(rx, 1f, rz));
    }

    /// <summary>The sword's death: it stops following anything, falls freely and is put away after five seconds.</summary>
    public void Dead()
    {
        follow = null;
        isDestroyed = true;
        if (swordRigidbody != null)
        {
            swordRigidbody.UseGravity = true;
            swordRigidbody.IsKinematic = false;
        }
        var node = Node;
        Engine.Tweens.DelayedCall(node, DeadSwordLifetime, () => node.SetActive(false));
    }
}
