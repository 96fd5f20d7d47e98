using System.Numerics;
using Crossblade.Game.Art.Bodies;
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
internal static class SwordTemplates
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
        // Each guard meets the strike of its name before the blade reaches the body. Contacts are
        // found once a frame, and early in a swing the blade moves further in a frame than two
        // blades are thick, so a guard that merely crosses the swing's path can be jumped. The
        // guards therefore lie just in front of the body along the end of the swing, where the
        // blade slows: they touch it over several frames, for an enemy anywhere from inside the
        // duelling distance out to the edge of a strike's reach, and clear of the enemy's body.
        Pose(defence, "HighLeft", new Vector3(-0.36f, 1.98f, 0.74f), new Vector3(0.74f, -0.63f, -0.23f));
        Pose(defence, "HighRight", new Vector3(0.36f, 1.98f, 0.74f), new Vector3(-0.74f, -0.63f, -0.23f));
        Pose(defence, "Overhead", new Vector3(0.01f, 1.66f, 0.31f), new Vector3(-0.02f, 0.68f, 0.74f));
        Pose(defence, "MidLeft", new Vector3(-0.16f, 1.17f, 0.31f), new Vector3(-0.76f, 0.02f, 0.65f));
        Pose(defence, "MidRight", new Vector3(0.16f, 1.17f, 0.31f), new Vector3(0.76f, 0.02f, 0.65f));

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
        Strike(strikes, "HighLeft", new Vector3(0.42f, 1.67f, 0.04f), new Vector3(-0.24f, 0.72f, -0.65f), new Vector3(-0.15f, 1.3f, 1.07f), new Vector3(-0.26f, -0.23f, 0.94f));
        Strike(strikes, "HighRight", new Vector3(-0.42f, 1.67f, 0.04f), new Vector3(0.24f, 0.72f, -0.65f), new Vector3(0.15f, 1.3f, 1.07f), new Vector3(0.26f, -0.23f, 0.94f));
        Strike(strikes, "Overhead", new Vector3(0f, 1.98f, 0.33f), new Vector3(0f, 0.37f, -0.93f), new Vector3(0f, 1.43f, 1.11f), new Vector3(0f, -0.02f, 1f));
        Strike(strikes, "MidLeft", new Vector3(0.7f, 1.1f, 0.18f), new Vector3(0.88f, 0.09f, -0.47f), new Vector3(-0.17f, 1.3f, 1.06f), new Vector3(-0.46f, -0.12f, 0.88f));
        Strike(strikes, "MidRight", new Vector3(-0.7f, 1.1f, 0.18f), new Vector3(-0.88f, 0.09f, -0.47f), new Vector3(0.17f, 1.3f, 1.06f), new Vector3(0.46f, -0.12f, 0.88f));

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

    /// <summary>
    /// A strike: its start and target poses. The target takes the start's rotation turned by the
    /// shortest turn between the two blade directions, so the blade sweeps one plane. Made from
    /// the directions alone, the two poses would also differ by a roll, and the easing between
    /// them would swing the tip out to the side of the path the guard covers.
    /// </summary>
    private static void Strike(Node parent, string name, Vector3 start, Vector3 startBlade, Vector3 target, Vector3 targetBlade)
    {
        var strike = Child(parent, name);
        var from = Pose(strike, "Start", start, startBlade);
        var to = Pose(strike, "Target", target, targetBlade);
        to.LocalRotation = Quaternion.Concatenate(from.LocalRotation, Arc(Vector3.Normalize(startBlade), Vector3.Normalize(targetBlade)));
    }

    // The shortest turn that carries one unit direction onto another.
    private static Quaternion Arc(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float sin = axis.Length();
        if (sin < 1e-6f) return Quaternion.Identity;
        float angle = MathF.Atan2(sin, Vector3.Dot(from, to));
        return Quaternion.CreateFromAxisAngle(axis / sin, angle);
    }

    // The blade runs along −z: the node's forward is the opposite of the blade's direction.
    private static Quaternion BladeRotation(Vector3 bladeDirection)
    {
        var forward = -Vector3.Normalize(bladeDirection);
        var up = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return MathX.LookRotation(forward, up);
    }
}
