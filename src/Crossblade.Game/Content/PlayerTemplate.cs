using System.Numerics;
using Crossblade.Game.Player;
using Crossblade.Game.Sword;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>The player's character: an invisible walker with a camera anchor and a sword holder in front of it.</summary>
public static class PlayerTemplate
{
    public const string PlayerLayer = "Player";
    public const string CharacterTag = "Character";
    public const string SwordTag = "Sword";

    public static Template Create(GameTuning tuning) => new("Player", () => Build(tuning));

    private static Node Build(GameTuning tuning)
    {
        var root = new Node("Player") { Layer = PlayerLayer, Tag = CharacterTag };
        var cameraTarget = new Node("CameraFollowTarget") { Layer = PlayerLayer };
        cameraTarget.SetParent(root, keepWorldPose: false);
        cameraTarget.LocalPosition = new Vector3(0, 1.5f, 0);

        var sword = new Node("Sword") { Layer = PlayerLayer, Tag = SwordTag };
        sword.SetParent(root, keepWorldPose: false);
        var holder = new Node("SwordHolder") { Layer = PlayerLayer };
        holder.SetParent(root, keepWorldPose: false);
        holder.LocalPosition = new Vector3(0, 1.3f, 0.6f);
        var swordController = sword.AddComponent(new SwordController { swordHolder = holder });

        root.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        root.AddComponent(new NavMeshAgent { Speed = tuning.PlayerWalkSpeed, Acceleration = 12f, AngularSpeed = 360f, Radius = 0.4f });
        root.AddComponent(new PlayerCharacter
        {
            swordController = swordController,
            cameraFollowTarget = cameraTarget,
            maxHP = tuning.PlayerMaxHP,
        });
        return root;
    }
}
