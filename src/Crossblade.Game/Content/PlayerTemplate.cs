using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Player;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The player's character: a walker on the navigation mesh with a capsule body, a humanoid body that
/// is drawn invisible in play, a camera anchor, the sword holder in the chest and the sword with its poses.
/// </summary>
internal static class PlayerTemplate
{
    public const string PlayerLayer = "Player";
    public const string CharacterTag = "Character";
    public const string SwordTag = "Sword";

    /// <summary>The height of the player's capsule body, feet to head, in world units.</summary>
    public const float BodyHeight = 1.8f;

    public static Template Create(GameTuning tuning) => new("Player", () => Build(tuning));

    private static Node Build(GameTuning tuning)
    {
        var root = new Node("Player") { Layer = PlayerLayer, Tag = CharacterTag };
        var cameraTarget = Child(root, "CameraFollowTarget");
        cameraTarget.LocalPosition = new Vector3(0, 1.5f, 0);
        var holder = Child(root, "SwordHolder");
        holder.LocalPosition = new Vector3(0, 1.3f, 0.35f);

        var body = HumanoidBuilder.Build(new HumanoidOptions
        {
            Name = "Body",
            ShirtColor = new Color(0.2f, 0.45f, 0.85f),
            TrouserColor = new Color(0.2f, 0.22f, 0.3f),
        });
        body.Layer = PlayerLayer;
        body.SetParent(root, keepWorldPose: false);

        var sword = SwordTemplates.AddPlayerSword(root, holder, tuning.Sword);

        root.AddComponent(new CharacterMover { Radius = 0.35f, Height = BodyHeight, Center = new Vector3(0, BodyHeight / 2f, 0) });
        root.AddComponent(new NavMeshAgent { Speed = tuning.PlayerWalkSpeed, Acceleration = 12f, AngularSpeed = 360f, Radius = 0.4f });
        root.AddComponent(new PlayerCharacter
        {
            swordController = sword,
            cameraFollowTarget = cameraTarget,
            maxHP = tuning.PlayerMaxHP,
            attackRangeRadius = tuning.PlayerAttackRange,
            pathNavigationInterval = tuning.PlayerPathInterval,
            enemyChangeWaitPeriod = tuning.PlayerEnemyChangeWait,
            lootAtSpeed = tuning.PlayerLookAtSpeed,
            parabolaHeight = tuning.PlayerParabolaHeight,
            curveSpeed = tuning.PlayerCurveSpeed,
            method = tuning.PlayerJumpMethod,
            curve = tuning.PlayerJumpCurve,
            walkToRunMagnitude = 16f,
        });
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name) { Layer = PlayerLayer };
        node.SetParent(parent, keepWorldPose: false);
        return node;
    }
}
