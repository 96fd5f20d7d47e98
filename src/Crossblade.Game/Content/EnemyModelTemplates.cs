using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The enemies' body models, told apart at a glance by difficulty, silhouette first: easy foes are
/// bare-headed, with no shoulder armour and no more than an ordinary frame (a cloak or long hair
/// tells them apart); hard ones show exactly one sign of a fighter (a helmet, shoulder plates, or a
/// big frame); the hardest show all three, in full plate under a horned helmet, crown, crest or
/// great helm. Within a difficulty no two share headgear, shoulders, cloak, frame and hair; colour
/// tells them apart second. Each model's root carries the skinned body
/// (material 1 the face), its animator over the humanoid state machine, the arm IK rig with one
/// two-bone constraint per arm, and the <see cref="EnemyModel"/> that names all of them.
/// </summary>
internal static class EnemyModelTemplates
{
    public const string TemplatePrefix = "EnemyModel.";
    public const string AttackPointName = "AttackPoint";
    public const string WeaponPointName = "WeaponPoint";
    public const string IKRigName = "ArmsIK";
    public const string LeftArmName = "LeftArmIK";
    public const string RightArmName = "RightArmIK";

    /// <summary>One model: its name, difficulty and looks.</summary>
    internal sealed record Look(string Name, EnemyCharacter.UnitDifficulty Difficulty, HumanoidOptions Options);

    /// <summary>
    /// The models, new objects on every call: keep the list (the content does) so that every spawn
    /// of one model comes from one template.
    /// </summary>
    public static List<Template> Create()
    {
        // One state machine and one face picture serve every body: each animator keeps its own
        // state, and the picture is never drawn on.
        var controller = HumanoidAnimator.CreateController();
        var face = EnemyFaces.Paint(EnemyCharacter.FaceExpressionType.Normal);
        var templates = new List<Template>();
        foreach (var look in Looks(face))
        {
            // Every spawn of a model has the same body: its meshes are built at the first and
            // copied after, so a crowd's arrival does not build them again for each enemy.
            HumanoidMeshes? meshes = null;
            templates.Add(new Template(TemplatePrefix + look.Name, () => Build(look, controller, meshes ??= HumanoidBuilder.Meshes(look.Options))));
        }
        return templates;
    }

    /// <summary>The looks of the models, in the order <see cref="Create"/> lists their templates.</summary>
    public static List<Look> Looks(Picture? face = null)
    {
        var skin = EnemyFaces.SkinColor;
        var looks = new List<Look>
        {
            // ---- EASY: bare heads, no shoulder plates, slight or ordinary frames; cloth only.
            new("Recruit", EnemyCharacter.UnitDifficulty.EASY, new HumanoidOptions
            {
                Height = 1.74f, Build = 0.85f, ShoulderWidth = 0.92f,
                SkinColor = skin, ShirtColor = new Color(0.86f, 0.63f, 0.26f), TrouserColor = new Color(0.37f, 0.27f, 0.17f),
                BootColor = new Color(0.3f, 0.19f, 0.11f), HairColor = new Color(0.2f, 0.12f, 0.06f),
                Hair = HumanoidHair.Short, Face = face,
            }),
            new("Poacher", EnemyCharacter.UnitDifficulty.EASY, new HumanoidOptions
            {
                Height = 1.7f, Build = 0.8f, ShoulderWidth = 0.9f,
                SkinColor = skin, ShirtColor = new Color(0.58f, 0.64f, 0.44f), TrouserColor = new Color(0.3f, 0.29f, 0.22f),
                BootColor = new Color(0.25f, 0.17f, 0.1f), HairColor = new Color(0.3f, 0.2f, 0.1f), CloakColor = new Color(0.18f, 0.38f, 0.21f),
                Hair = HumanoidHair.Short, Cloak = HumanoidCloak.Cloak, Face = face,
            }),
            new("Farmhand", EnemyCharacter.UnitDifficulty.EASY, new HumanoidOptions
            {
                Height = 1.66f, Build = 0.92f, HeadSize = 1.08f,
                SkinColor = skin, ShirtColor = new Color(0.36f, 0.6f, 0.86f), TrouserColor = new Color(0.45f, 0.33f, 0.2f),
                BootColor = new Color(0.28f, 0.18f, 0.1f), HairColor = new Color(0.72f, 0.33f, 0.12f),
                Hair = HumanoidHair.Long, Face = face,
            }),
            new("Drifter", EnemyCharacter.UnitDifficulty.EASY, new HumanoidOptions
            {
                Height = 1.76f, Build = 0.95f, ShoulderWidth = 0.96f, HeadSize = 1.02f,
                SkinColor = skin, ShirtColor = new Color(0.8f, 0.78f, 0.7f), TrouserColor = new Color(0.28f, 0.25f, 0.3f),
                BootColor = new Color(0.22f, 0.15f, 0.1f), CloakColor = new Color(0.66f, 0.2f, 0.14f),
                Hair = HumanoidHair.None, Cloak = HumanoidCloak.Cape, Face = face,
            }),
            new("Shepherd", EnemyCharacter.UnitDifficulty.EASY, new HumanoidOptions
            {
                Height = 1.68f, Build = 0.88f, ShoulderWidth = 0.94f,
                SkinColor = skin, ShirtColor = new Color(0.9f, 0.86f, 0.62f), TrouserColor = new Color(0.4f, 0.36f, 0.3f),
                BootColor = new Color(0.33f, 0.22f, 0.13f), HairColor = new Color(0.55f, 0.52f, 0.48f), CloakColor = new Color(0.52f, 0.38f, 0.24f),
                Hair = HumanoidHair.Long, Cloak = HumanoidCloak.Cloak, Face = face,
            }),

            // ---- HARD: an ordinary soldier's frame with one sign of a fighter: a helmet of some
            // kind, shoulder plates, or a big frame.
            new("ManAtArms", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.84f, Build = 1.05f, ShoulderWidth = 1.05f,
                SkinColor = skin, ShirtColor = new Color(0.17f, 0.3f, 0.64f), TrouserColor = new Color(0.22f, 0.23f, 0.27f),
                ArmourColor = new Color(0.73f, 0.75f, 0.8f), HeadgearColor = new Color(0.62f, 0.64f, 0.7f), AccentColor = new Color(0.86f, 0.7f, 0.3f),
                Armour = HumanoidArmour.ChestPlate, Headgear = HumanoidHeadgear.Helmet, Face = face,
            }),
            new("Legionary", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.82f, Build = 1.1f, ShoulderWidth = 1.08f,
                SkinColor = skin, ShirtColor = new Color(0.68f, 0.12f, 0.12f), TrouserColor = new Color(0.33f, 0.2f, 0.12f),
                ArmourColor = new Color(0.8f, 0.6f, 0.3f), HeadgearColor = new Color(0.76f, 0.56f, 0.27f), AccentColor = new Color(0.88f, 0.12f, 0.1f),
                Armour = HumanoidArmour.ChestPlate, Headgear = HumanoidHeadgear.PlumedHelmet, Face = face,
            }),
            new("Sentinel", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.88f, Build = 1.0f, ShoulderWidth = 1.1f,
                SkinColor = skin, ShirtColor = new Color(0.1f, 0.46f, 0.44f), TrouserColor = new Color(0.16f, 0.17f, 0.2f),
                ArmourColor = new Color(0.32f, 0.34f, 0.38f), HeadgearColor = new Color(0.28f, 0.3f, 0.34f), AccentColor = new Color(0.9f, 0.9f, 0.86f),
                CloakColor = new Color(0.12f, 0.3f, 0.3f), Cloak = HumanoidCloak.Cloak,
                Armour = HumanoidArmour.ChestPlate, Headgear = HumanoidHeadgear.Helmet, Face = face,
            }),
            new("Mercenary", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.8f, Build = 1.08f, ShoulderWidth = 1.04f,
                SkinColor = skin, ShirtColor = new Color(0.5f, 0.36f, 0.6f), TrouserColor = new Color(0.25f, 0.22f, 0.2f),
                BootColor = new Color(0.2f, 0.14f, 0.1f), ArmourColor = new Color(0.55f, 0.5f, 0.45f), HeadgearColor = new Color(0.5f, 0.52f, 0.55f),
                Armour = HumanoidArmour.ChestPlate, Headgear = HumanoidHeadgear.KettleHat, Face = face,
            }),
            new("Vanguard", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.84f, Build = 1.1f, ShoulderWidth = 1.12f,
                SkinColor = skin, ShirtColor = new Color(0.86f, 0.45f, 0.12f), TrouserColor = new Color(0.2f, 0.2f, 0.24f),
                ArmourColor = new Color(0.7f, 0.72f, 0.76f), HairColor = new Color(0.5f, 0.22f, 0.08f), CloakColor = new Color(0.2f, 0.24f, 0.5f),
                Hair = HumanoidHair.Long, Armour = HumanoidArmour.ShoulderPads, Cloak = HumanoidCloak.Cape, Face = face,
            }),
            new("Brute", EnemyCharacter.UnitDifficulty.HARD, new HumanoidOptions
            {
                Height = 1.9f, Build = 1.45f, ShoulderWidth = 1.25f, HeadSize = 0.95f,
                SkinColor = skin, ShirtColor = new Color(0.42f, 0.3f, 0.2f), TrouserColor = new Color(0.18f, 0.16f, 0.14f),
                BootColor = new Color(0.16f, 0.11f, 0.08f), HairColor = new Color(0.12f, 0.1f, 0.08f),
                Hair = HumanoidHair.Short, Face = face,
            }),

            // ---- VERY_HARD: big, broad, in full plate (shoulder plates and all), with horns, a
            // crown, a crest or a great helm.
            new("Warlord", EnemyCharacter.UnitDifficulty.VERY_HARD, new HumanoidOptions
            {
                Height = 2.06f, Build = 1.45f, ShoulderWidth = 1.3f, HeadSize = 0.95f,
                SkinColor = skin, ShirtColor = new Color(0.36f, 0.08f, 0.08f), TrouserColor = new Color(0.14f, 0.12f, 0.12f),
                ArmourColor = new Color(0.35f, 0.36f, 0.4f), HeadgearColor = new Color(0.4f, 0.41f, 0.46f), AccentColor = new Color(0.94f, 0.9f, 0.8f),
                Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.HornedHelmet, Face = face,
            }),
            new("TyrantKing", EnemyCharacter.UnitDifficulty.VERY_HARD, new HumanoidOptions
            {
                Height = 2.0f, Build = 1.4f, ShoulderWidth = 1.25f, HeadSize = 1.02f,
                SkinColor = skin, ShirtColor = new Color(0.42f, 0.14f, 0.52f), TrouserColor = new Color(0.15f, 0.1f, 0.2f),
                ArmourColor = new Color(0.86f, 0.69f, 0.29f), HeadgearColor = new Color(0.96f, 0.79f, 0.2f), AccentColor = new Color(0.82f, 0.08f, 0.16f),
                HairColor = new Color(0.88f, 0.86f, 0.8f), Hair = HumanoidHair.Long,
                Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.Crown, Face = face,
            }),
            new("BlackKnight", EnemyCharacter.UnitDifficulty.VERY_HARD, new HumanoidOptions
            {
                Height = 2.04f, Build = 1.42f, ShoulderWidth = 1.28f,
                SkinColor = skin, ShirtColor = new Color(0.12f, 0.12f, 0.14f), TrouserColor = new Color(0.1f, 0.1f, 0.11f),
                ArmourColor = new Color(0.17f, 0.17f, 0.2f), HeadgearColor = new Color(0.2f, 0.2f, 0.23f), AccentColor = new Color(0.75f, 0.62f, 0.3f),
                CloakColor = new Color(0.45f, 0.06f, 0.08f), Cloak = HumanoidCloak.Cloak,
                Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.GreatHelm, Face = face,
            }),
            new("Champion", EnemyCharacter.UnitDifficulty.VERY_HARD, new HumanoidOptions
            {
                Height = 2.02f, Build = 1.38f, ShoulderWidth = 1.3f,
                SkinColor = skin, ShirtColor = new Color(0.1f, 0.32f, 0.7f), TrouserColor = new Color(0.14f, 0.16f, 0.24f),
                ArmourColor = new Color(0.86f, 0.88f, 0.92f), HeadgearColor = new Color(0.82f, 0.84f, 0.9f), AccentColor = new Color(0.95f, 0.74f, 0.18f),
                CloakColor = new Color(0.12f, 0.26f, 0.62f), Cloak = HumanoidCloak.Cape,
                Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.PlumedHelmet, Face = face,
            }),
            new("Dreadlord", EnemyCharacter.UnitDifficulty.VERY_HARD, new HumanoidOptions
            {
                Height = 2.1f, Build = 1.5f, ShoulderWidth = 1.32f, HeadSize = 0.95f,
                SkinColor = skin, ShirtColor = new Color(0.2f, 0.3f, 0.12f), TrouserColor = new Color(0.12f, 0.14f, 0.1f),
                ArmourColor = new Color(0.42f, 0.3f, 0.22f), HeadgearColor = new Color(0.36f, 0.26f, 0.2f), AccentColor = new Color(0.3f, 0.9f, 0.35f),
                CloakColor = new Color(0.16f, 0.2f, 0.1f), Cloak = HumanoidCloak.Cloak,
                Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.HornedHelmet, Face = face,
            }),
        };
        foreach (var look in looks) look.Options.Name = look.Name;
        return looks;
    }

    private static Node Build(Look look, AnimatorController controller, HumanoidMeshes meshes)
    {
        var o = look.Options;
        var body = HumanoidBuilder.Build(o, meshes);
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        float s = Math.Clamp(o.Height, 0.8f, 3f) / 1.8f;

        var hips = Bone(body, HumanoidBones.Hips);
        var chest = Bone(body, HumanoidBones.Chest);
        Bone(body, HumanoidBones.Head).AddComponent<FaceExpression>();

        // Where strikes and effects aim: the middle of the chest, just in front of the body.
        var attackPoint = Child(chest, AttackPointName, new Vector3(0f, 0.1f * s, 0.4f * s));
        // The grip in the right palm.
        var weaponPoint = Child(Bone(body, HumanoidBones.RightHand), WeaponPointName, new Vector3(-0.055f * s, 0f, 0.01f * s));

        // The elbows bend down and a little back while both hands hold the sword in front.
        var leftHint = Child(chest, "LeftElbowHint", new Vector3(0.45f * s, -0.35f * s, -0.15f * s));
        var rightHint = Child(chest, "RightElbowHint", new Vector3(-0.45f * s, -0.35f * s, -0.15f * s));
        var rigNode = Child(body, IKRigName, Vector3.Zero);
        var rig = rigNode.AddComponent(new Rig());
        var leftArm = Arm(body, rigNode, LeftArmName, HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand, leftHint);
        var rightArm = Arm(body, rigNode, RightArmName, HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, HumanoidBones.RightHand, rightHint);
        var rigBuilder = body.AddComponent(new RigBuilder());
        rigBuilder.Layers.Add(new RigLayer(rig));

        var animator = body.AddComponent(new Animator { Controller = controller, Root = body });
        body.AddComponent(new EnemyModel
        {
            animator = animator,
            attackPoint = attackPoint,
            weaponPoint = weaponPoint,
            cutMeshTarget = renderer,
            rigBuilder = rigBuilder,
            ikRig = rig,
            ragDollRoot = hips,
            leftArm = leftArm,
            rightArm = rightArm,
            difficulty = look.Difficulty,
        });
        return body;
    }

    private static TwoBoneIKConstraint Arm(Node body, Node rigNode, string name, string upper, string lower, string hand, Node hint)
    {
        var node = Child(rigNode, name, Vector3.Zero);
        return node.AddComponent(new TwoBoneIKConstraint
        {
            Root = Bone(body, upper),
            Mid = Bone(body, lower),
            Tip = Bone(body, hand),
            Hint = hint,
        });
    }

    private static Node Bone(Node body, string name) =>
        body.FindDescendant(name) ?? throw new InvalidOperationException($"The humanoid body has no bone named {name}.");

    private static Node Child(Node parent, string name, Vector3 localPosition)
    {
        var node = new Node(name);
        node.SetParent(parent, keepWorldPose: false);
        node.LocalPosition = localPosition;
        return node;
    }
}
