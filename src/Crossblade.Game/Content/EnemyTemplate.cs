using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Content;

/// <summary>
/// The one enemy template every spawn takes from the pools: a walker with a body capsule (layer
/// "Enemy", tag "Character") that the player's sword hits, a sword with its guards and strikes, a
/// status anchor over the head. The visible body is a model made fresh at each spawn.
/// </summary>
internal static class EnemyTemplate
{
    public const string EnemyLayer = "Enemy";

    internal sealed class Parts
    {
        public Template? SpawnFX { get; init; }
        public Template? HitFX { get; init; }
        public Template? MissFX { get; init; }
        public Template? UnitDestroyedFX { get; init; }
        public List<EnemyCharacter.FaceExpressionMaterialType> Faces { get; init; } = new();

        /// <summary>What the indicator over the enemy's head is built from; none puts no panel over it.</summary>
        public Template? StatusIndicator { get; init; }
    }

    public static Template Create(GameTuning tuning, Parts parts) => new("Enemy", () => Build(tuning, parts));

    private static Node Build(GameTuning t, Parts parts)
    {
        // The walker itself is no body to hit: its capsule stands where the body is, and a blade
        // coming into both at once (or one a step after the other) would take two hearts with one touch.
        var root = new Node("Enemy") { Layer = EnemyLayer };
        var hud = Child(root, "HUDPoint");
        // Just over the head of a body drawn at 0.8 scale, so the panel's pointer sits on the head.
        hud.LocalPosition = new Vector3(0, 1.8f, 0);
        var attackPoint = Child(root, "AttackPoint");
        attackPoint.LocalPosition = new Vector3(0, 1.2f, 0.2f);

        // The body the player's sword hits, on a kinematic body of its own that follows the walker.
        var body = Child(root, "Body");
        body.Tag = "Character";
        body.LocalPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent(new RigidBody { Mode = BodyMode.Kinematic, UseGravity = false });
        var bodyCollider = body.AddComponent(new CapsuleCollider { Radius = 0.32f, Height = 1.7f });

        var sword = SwordTemplates.AddEnemySword(root, t.Sword, new Color(0.72f, 0.74f, 0.78f));
        sword.hitFX = parts.HitFX;
        sword.missFX = parts.MissFX;

        root.AddComponent(new CharacterMover { Radius = 0.3f, Height = 1.7f, Center = new Vector3(0, 0.85f, 0) });
        root.AddComponent(new NavMeshAgent { Speed = t.EnemyWalkSpeed, Acceleration = 10f, AngularSpeed = 360f, Radius = 0.4f });
        root.AddComponent<RagdollEnabler>();
        var enemy = new EnemyCharacter
        {
            swordController = sword,
            spawnFX = parts.SpawnFX,
            vfxUnitDestroyed = parts.UnitDestroyedFX,
            characterCollider = bodyCollider,
            hudPoint = hud,
            attackPoint = attackPoint,
            attackPeriod = t.EnemyAttackPeriod,
            sightRangeRadius = t.EnemySightRange,
            lootAtSpeed = 8f,
            walkToRunMagnitude = 6f,
            destroySound = GameSounds.Death,
            minSwordPositionChangeTime = 1.0f,
            maxSwordPositionChangeTime = 2.2f,
            pathNavigationInterval = 0.6f,
        };
        enemy.faceExpressionMaterials.AddRange(parts.Faces);
        root.AddComponent(enemy);
        if (parts.StatusIndicator != null)
            root.AddComponent(new OnScreenIndicatorElement { Anchor = hud, IndicatorTemplate = parts.StatusIndicator, Ready = enemy.OnHUDElementReady });
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name) { Layer = parent.Layer };
        node.SetParent(parent, keepWorldPose: false);
        return node;
    }
}
