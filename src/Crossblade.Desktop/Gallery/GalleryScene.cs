using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Art.Faces;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Gallery;

/// <summary>
/// The body gallery: a row of humanoids of different builds, colours and gear on a lit floor, each
/// holding a sword and playing the humanoid clips in turn, seen from slightly above the front.
/// For checking the bodies and their motion at a glance.
/// </summary>
public static class GalleryScene
{
    /// <summary>Space between neighbouring bodies, in metres.</summary>
    private const float Spacing = 1.35f;

    // The step each body starts at: a few seconds in, the row shows walk, run, attack, death,
    // the arms dance and confuse side by side.
    private static readonly int[] s_firstSteps = { 0, 1, 2, 7, 4, 5 };

    /// <summary>Builds the gallery into <paramref name="engine"/>'s scene.</summary>
    public static void Build(Engine engine)
    {
        var scene = engine.Scene;

        var camera = scene.CreateNode("Camera");
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 34f;
            c.ClearColor = new Color(0.55f, 0.72f, 0.9f);
        });
        var eye = new Vector3(0f, 2.7f, 8.2f);
        camera.SetPositionAndRotation(eye, MathX.LookRotation(new Vector3(0f, 0.95f, 0f) - eye, Vector3.UnitY));

        var sun = scene.CreateNode("Sun");
        sun.AddComponent<DirectionalLight>(l => l.Intensity = 1.05f);
        sun.Rotation = MathX.LookRotation(new Vector3(0.45f, -1f, -0.7f), Vector3.UnitY);

        var ground = scene.CreateNode("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(18f, 0.2f, 10f), "Ground");
            r.Material = new Material("Ground", new Color(0.47f, 0.56f, 0.42f));
        });
        ground.Position = new Vector3(0f, -0.1f, -1f);

        var controller = HumanoidAnimator.CreateController();
        var danceArms = HumanoidClips.DanceArms();
        var danceHop = HumanoidClips.DanceHop();
        var bodies = Bodies();
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = HumanoidBuilder.Build(bodies[i]);
            body.LocalPosition = new Vector3((i - (bodies.Length - 1) * 0.5f) * Spacing, 0f, 0f);
            HoldSword(body, bodies[i]);
            var overrides = new AnimatorOverrideController(controller);
            var animator = body.AddComponent<Animator>(a => a.RuntimeController = overrides);
            body.AddComponent<GalleryCycler>(c =>
            {
                c.Animator = animator;
                c.Overrides = overrides;
                c.DanceArms = danceArms;
                c.DanceHop = danceHop;
                c.FirstStep = s_firstSteps[i % s_firstSteps.Length];
            });
            scene.AddRoot(body);
        }
    }

    /// <summary>The bodies on show: each differs in build, colours and gear.</summary>
    private static HumanoidOptions[] Bodies() => new[]
    {
        new HumanoidOptions { Name = "Swordsman" },
        new HumanoidOptions
        {
            Name = "Knight", Height = 1.9f, ShoulderWidth = 1.15f, Build = 1.2f,
            ShirtColor = new Color(0.2f, 0.3f, 0.65f), TrouserColor = new Color(0.25f, 0.25f, 0.28f),
            Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.Helmet,
        },
        new HumanoidOptions
        {
            Name = "Rogue", Height = 1.7f, Build = 0.8f, ShoulderWidth = 0.9f,
            SkinColor = new Color(0.62f, 0.43f, 0.3f), ShirtColor = new Color(0.2f, 0.45f, 0.25f),
            TrouserColor = new Color(0.3f, 0.24f, 0.18f), HeadgearColor = new Color(0.16f, 0.32f, 0.2f),
            Headgear = HumanoidHeadgear.Hood,
        },
        new HumanoidOptions
        {
            Name = "King", Height = 1.85f, Build = 1.35f, HeadSize = 1.1f,
            ShirtColor = new Color(0.5f, 0.16f, 0.55f), TrouserColor = new Color(0.15f, 0.12f, 0.2f),
            HairColor = new Color(0.85f, 0.82f, 0.76f), HeadgearColor = new Color(0.95f, 0.75f, 0.2f),
            AccentColor = new Color(0.85f, 0.1f, 0.15f), Armour = HumanoidArmour.ChestPlate,
            ArmourColor = new Color(0.85f, 0.7f, 0.3f), Headgear = HumanoidHeadgear.Crown, Hair = HumanoidHair.Long,
        },
        new HumanoidOptions
        {
            Name = "Raider", Height = 1.95f, Build = 1.5f, ShoulderWidth = 1.3f, HeadSize = 0.95f,
            SkinColor = new Color(0.96f, 0.8f, 0.68f), ShirtColor = new Color(0.55f, 0.38f, 0.2f),
            TrouserColor = new Color(0.35f, 0.12f, 0.1f), ArmourColor = new Color(0.45f, 0.45f, 0.5f),
            HeadgearColor = new Color(0.5f, 0.5f, 0.55f), AccentColor = new Color(0.93f, 0.9f, 0.8f),
            Armour = HumanoidArmour.ShoulderPads, Headgear = HumanoidHeadgear.HornedHelmet,
            Face = FacePainter.Paint(new Color(0.96f, 0.8f, 0.68f), FaceMood.Angry),
        },
        new HumanoidOptions
        {
            Name = "Squire", Height = 1.5f, Build = 0.9f, HeadSize = 1.15f,
            SkinColor = new Color(0.8f, 0.6f, 0.45f), ShirtColor = new Color(0.95f, 0.65f, 0.15f),
            TrouserColor = new Color(0.2f, 0.35f, 0.5f), HairColor = new Color(0.1f, 0.08f, 0.07f),
            Face = FacePainter.Paint(new Color(0.8f, 0.6f, 0.45f), FaceMood.Happy),
        },
    };

    /// <summary>Puts a sword in the right hand, the grip across the palm and the blade forward and a little up.</summary>
    private static void HoldSword(Node body, HumanoidOptions options)
    {
        var hand = body.FindDescendant(HumanoidBones.RightHand);
        if (hand == null) return;
        float scale = options.Height / 1.8f;
        var sword = new Node("Sword");
        sword.SetParent(hand, keepWorldPose: false);
        sword.LocalPosition = new Vector3(-0.055f * scale, 0f, 0.01f * scale);
        sword.LocalRotation = MathX.Euler(-20f, 0f, 0f);
        sword.LocalScale = new Vector3(scale);
        sword.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = SwordBuilder.Build(0.85f);
            r.Materials.AddRange(SwordBuilder.Materials());
        });
    }
}
