using System.Numerics;
using Crossblade.Game.Sword;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Trails;

namespace Crossblade.Game.Content;

/// <summary>
/// The swords and their pose nodes. A sword's node holds the grip; its blade runs along the node's
/// −z axis, so that a steered sword, whose +z points at the sword holder in the player's chest,
/// points its blade away from the player. The player's defence poses and the enemies' attack poses
/// carry the same names: the guard that meets a strike is the one named like it.
/// </summary>
public static class SwordTemplates
{
    public const string DefensePositions = "SwordDefensePositions";
    public const string AttackPositions = "SwordAttackPositions";
    public const string MissPositions = "SwordAttackMissPositions";

    /// <summary>The strikes an enemy can make, named; each has a start and a target point of the swing.</summary>
    public static readonly string[] StrikeNames = { "HighLeft", "HighRight", "Overhead", "MidLeft", "MidRight" };

    public const float BladeLength = 0.95f;

    /// <summary>The player's sword with its poses, under the player's root node.</summary>
    public static SwordController AddPlayerSword(Node playerRoot, Node swordHolder, SwordTuning tuning)
    {
        var sword = SwordNode("Sword", "Player", new Color(0.86f, 0.9f, 0.96f), new Color(0.55f, 0.85f, 1f, 0.7f));
        sword.SetParent(playerRoot, keepWorldPose: false);
        sword.LocalPosition = new Vector3(-0.3f, 1.05f, 0.75f);

        // Guards against each strike, in the player's frame (facing +z, its right hand at −x).
        var defence = Child(playerRoot, DefensePositions);
        // Each guard lies across the path of the strike of its name, on the side the swing comes
        // from, so that it meets the blade before the blade's tip reaches the body.
        Pose(defence, "HighLeft", new Vector3(-0.55f, 1.2f, 0.95f), new Vector3(1f, 0.45f, 0.1f));
        Pose(defence, "HighRight", new Vector3(0.55f, 1.2f, 0.95f), new Vector3(-1f, 0.45f, 0.1f));
        Pose(defence, "Overhead", new Vector3(-0.5f, 1.3f, 0.95f), new Vector3(1f, 0.05f, 0.05f));
        Pose(defence, "MidLeft", new Vector3(-0.4f, 0.75f, 0.8f), new Vector3(-0.05f, 1f, 0.15f));
        Pose(defence, "MidRight", new Vector3(0.4f, 0.75f, 0.8f), new Vector3(0.05f, 1f, 0.15f));

        var miss = Child(playerRoot, MissPositions);
        Pose(miss, "MissLeft", new Vector3(0.55f, 0.7f, 0.7f), new Vector3(0.5f, -0.6f, 0.6f));
        Pose(miss, "MissRight", new Vector3(-0.55f, 0.7f, 0.7f), new Vector3(-0.5f, -0.6f, 0.6f));

        var invisibleIdle = Pose(playerRoot, "SwordInvisibleIdle", new Vector3(-0.3f, 1.05f, 0.75f), new Vector3(0.25f, 0.85f, 0.45f));
        var transparentIdle = Pose(playerRoot, "SwordTransparentIdle", new Vector3(-0.45f, 0.95f, 0.55f), new Vector3(0.1f, 0.9f, 0.3f));
        var confused = Pose(playerRoot, "SwordConfused", new Vector3(-0.5f, 0.75f, 0.6f), new Vector3(-0.4f, -0.7f, 0.5f));

        return AddController(sword, tuning, new SwordController
        {
            swordHolder = swordHolder,
            swordDefensePositionsRoot = defence,
            attackMissPositionsRoot = miss,
            swordInvisibleModeIdlePosition = invisibleIdle,
            swordTransparentModeIdlePosition = transparentIdle,
            swordConfusedPosition = confused,
            playerSwordDefenseSpeed = tuning.PlayerDefenseSpeed,
            playerSwordConfusedSpeed = tuning.PlayerConfusedSpeed,
            playerSwordTurnBackIdleSpeed = tuning.PlayerTurnBackIdleSpeed,
            playerSwordAttackSpeed = tuning.PlayerAttackSpeed,
            cutter = sword.AddComponent<PlaneCutter>(),
        });
    }

    /// <summary>An enemy's sword with its guards, strikes and miss poses, under the enemy's root node.</summary>
    public static SwordController AddEnemySword(Node enemyRoot, SwordTuning tuning, Color blade)
    {
        var sword = SwordNode("Sword", "Enemy", blade, new Color(1f, 0.45f, 0.35f, 0.7f));
        sword.SetParent(enemyRoot, keepWorldPose: false);

        // In the enemy's frame: it faces +z towards the player; its left hand is at +x.
        var guards = Child(enemyRoot, DefensePositions);
        Pose(guards, "GuardHigh", new Vector3(-0.25f, 1.3f, 0.55f), new Vector3(0.2f, 0.95f, 0.25f));
        Pose(guards, "GuardLeft", new Vector3(0.3f, 1.15f, 0.55f), new Vector3(-0.15f, 0.9f, 0.35f));
        Pose(guards, "GuardRight", new Vector3(-0.35f, 1.1f, 0.5f), new Vector3(0.35f, 0.85f, 0.3f));

        var strikes = Child(enemyRoot, AttackPositions);
        Strike(strikes, "HighLeft", new Vector3(0.55f, 1.85f, 0.25f), new Vector3(0.1f, 0.9f, -0.3f), new Vector3(-0.25f, 1.2f, 1.25f), new Vector3(-0.55f, -0.3f, 0.75f));
        Strike(strikes, "HighRight", new Vector3(-0.55f, 1.85f, 0.25f), new Vector3(-0.1f, 0.9f, -0.3f), new Vector3(0.25f, 1.2f, 1.25f), new Vector3(0.55f, -0.3f, 0.75f));
        Strike(strikes, "Overhead", new Vector3(0f, 2.05f, 0.1f), new Vector3(0f, 0.8f, -0.6f), new Vector3(0f, 1.2f, 1.3f), new Vector3(0f, -0.4f, 0.9f));
        Strike(strikes, "MidLeft", new Vector3(0.7f, 1.3f, 0.25f), new Vector3(0.9f, 0.2f, -0.35f), new Vector3(-0.35f, 1.2f, 1.25f), new Vector3(-0.75f, 0f, 0.65f));
        Strike(strikes, "MidRight", new Vector3(-0.7f, 1.3f, 0.25f), new Vector3(-0.9f, 0.2f, -0.35f), new Vector3(0.35f, 1.2f, 1.25f), new Vector3(0.75f, 0f, 0.65f));

        var miss = Child(enemyRoot, MissPositions);
        Pose(miss, "Recoil", new Vector3(0.45f, 0.9f, 0.35f), new Vector3(0.6f, -0.5f, 0.4f));

        return AddController(sword, tuning, new SwordController
        {
            swordDefensePositionsRoot = guards,
            swordAttackPositionsRoot = strikes,
            attackMissPositionsRoot = miss,
            defaultSwordMovementSpeed = tuning.EnemyGuardSpeed,
            enemySwordAttackSpeedPhase1 = tuning.EnemyPhase1Speed,
            enemySwordAttackSpeedPhase2 = tuning.EnemyPhase2Speed,
        });
    }

    // Every sword's controller knows its node's trail, contact volume and body, and the shared tuning.
    private static SwordController AddController(Node sword, SwordTuning tuning, SwordController controller)
    {
        controller.weaponTrail = sword.GetComponent<BladeTrail>();
        controller.animationController = sword.GetComponent<TrailAnimator>();
        controller.swordCollider = sword.GetComponentInChildren<CapsuleCollider>();
        controller.swordRigidbody = sword.GetComponent<RigidBody>();
        controller.impactMultiplier = tuning.ImpactMultiplier;
        controller.attackMissConfuseTime = tuning.AttackMissConfuseTime;
        return sword.AddComponent(controller);
    }

    /// <summary>A sword node: the drawn model, a kinematic body, a capsule along the blade and a trail from its base to its tip.</summary>
    private static Node SwordNode(string name, string layer, Color blade, Color trailColor)
    {
        var sword = new Node(name) { Layer = layer, Tag = "Sword" };
        var model = Child(sword, "Model");
        model.Layer = layer;
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var renderer = new MeshRenderer { Mesh = SwordBuilder.Build(BladeLength) };
        renderer.Materials.AddRange(SwordBuilder.Materials(blade));
        model.AddComponent(renderer);

        sword.AddComponent(new RigidBody { Mode = BodyMode.Kinematic, UseGravity = false });
        var collider = Child(sword, "BladeCollider");
        collider.Layer = layer;
        collider.Tag = "Sword";
        collider.LocalPosition = new Vector3(0f, 0f, -0.55f);
        collider.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // A blade is thin; a slightly thicker contact volume makes parries and hits read as a player expects.
        collider.AddComponent(new CapsuleCollider { Radius = 0.08f, Height = BladeLength });

        var trailBase = Child(sword, "TrailBase");
        trailBase.LocalPosition = new Vector3(0f, 0f, -0.25f);
        var trailTip = Child(sword, "TrailTip");
        trailTip.LocalPosition = new Vector3(0f, 0f, -(BladeLength + 0.05f));
        sword.AddComponent(new BladeTrail { Base = trailBase, Tip = trailTip, Color = trailColor });
        sword.AddComponent<TrailAnimator>();
        return sword;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name) { Layer = parent.Layer };
        node.SetParent(parent, keepWorldPose: false);
        return node;
    }

    /// <summary>A pose node: the grip at <paramref name="grip"/>, the blade pointing along <paramref name="bladeDirection"/>.</summary>
    private static Node Pose(Node parent, string name, Vector3 grip, Vector3 bladeDirection)
    {
        var node = Child(parent, name);
        node.LocalPosition = grip;
        node.LocalRotation = BladeRotation(bladeDirection);
        return node;
    }

    private static void Strike(Node parent, string name, Vector3 start, Vector3 startBlade, Vector3 target, Vector3 targetBlade)
    {
        var strike = Child(parent, name);
        Pose(strike, "Start", start, startBlade);
        Pose(strike, "Target", target, targetBlade);
    }

    // The blade runs along −z: the node's forward is the opposite of the blade's direction.
    private static Quaternion BladeRotation(Vector3 bladeDirection)
    {
        var forward = -Vector3.Normalize(bladeDirection);
        var up = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return MathX.LookRotation(forward, up);
    }
}
