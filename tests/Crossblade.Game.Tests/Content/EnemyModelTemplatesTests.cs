using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;
using F = Crossblade.Game.Combatants.EnemyCharacter.FaceExpressionType;

namespace Crossblade.Game.Tests.Content;

/// <summary>The enemies' body models and faces.</summary>
public class EnemyModelTemplatesTests
{
    private static readonly List<Template> s_templates = EnemyModelTemplates.Create();

    public static TheoryData<int> Models
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < s_templates.Count; i++) data.Add(i);
            return data;
        }
    }

    private static (Engine engine, Node root, EnemyModel model) Instantiate(int index)
    {
        var engine = new Engine();
        var root = engine.Scene.Instantiate(s_templates[index]);
        return (engine, root, root.GetComponent<EnemyModel>()!);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_instantiates_with_every_part_the_enemy_reads_wired_to_its_own_body(int index)
    {
        var (engine, root, model) = Instantiate(index);
        var look = EnemyModelTemplates.Looks()[index];
        Assert.Equal(EnemyModelTemplates.TemplatePrefix + look.Name, s_templates[index].Name);
        Assert.NotNull(model);
        Assert.Equal(look.Difficulty, model.difficulty);

        var renderer = root.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(renderer, model.cutMeshTarget);
        Assert.Equal("Face", renderer.Materials[HumanoidBuilder.FaceMaterial].Name);
        Assert.NotNull(renderer.Materials[1].Picture);

        Assert.Same(root.GetComponent<Animator>(), model.animator);
        Assert.Same(root, model.animator!.Root);
        Assert.NotNull(model.animator.Controller);

        Assert.Same(root.FindDescendant(HumanoidBones.Hips), model.ragDollRoot);
        Assert.Same(renderer.RootBone, model.ragDollRoot);
        Assert.Same(root.FindDescendant(HumanoidBones.RightHand), model.weaponPoint!.Parent);
        var chest = root.FindDescendant(HumanoidBones.Chest)!;
        Assert.True(model.attackPoint!.IsDescendantOf(chest));
        var at = model.attackPoint.Position;
        Assert.InRange(at.Y, chest.Position.Y, root.FindDescendant(HumanoidBones.Head)!.Position.Y);
        Assert.True(at.Z > 0.25f, $"the attack point {at} is not in front of the body");

        Assert.Same(root.GetComponent<RigBuilder>(), model.rigBuilder);
        Assert.Same(model.ikRig, Assert.Single(model.rigBuilder!.Layers).Rig);
        Assert.Same(root, model.ikRig!.Node.Parent);
        var constraints = new List<TwoBoneIKConstraint>();
        model.ikRig.GetConstraints(constraints);
        Assert.Equal(new[] { model.leftArm, model.rightArm }, constraints);
        foreach (var (arm, side) in new[] { (model.leftArm!, "Left"), (model.rightArm!, "Right") })
        {
            Assert.Equal(new[] { side + "UpperArm", side + "LowerArm", side + "Hand" }, new[] { arm.Root!.Name, arm.Mid!.Name, arm.Tip!.Name });
            Assert.True(arm.Root.IsDescendantOf(root), "the arm's bones belong to this body");
        }

        engine.Step(1f / 60f);
        Assert.Equal(HumanoidAnimator.IdleState, model.animator.CurrentStateName);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Binding_a_model_to_an_enemy_puts_both_hands_on_the_enemys_sword(int index)
    {
        var (engine, root, model) = Instantiate(index);
        float scale = EnemyModelTemplates.Looks()[index].Options.Height / 1.8f;
        var swordNode = new Node("Sword") { LocalPosition = new Vector3(0f, 1.2f * scale, 0.35f * scale) };
        var enemy = new EnemyCharacter { swordController = swordNode.AddComponent(new SwordController()) };

        model.Init(enemy);
        Assert.Same(swordNode, model.leftArm!.Target);
        Assert.Same(swordNode, model.rightArm!.Target);
        Assert.True(model.rigBuilder!.IsBuilt);
        engine.Step(1f / 60f);
        foreach (var hand in new[] { HumanoidBones.LeftHand, HumanoidBones.RightHand })
        {
            float miss = Vector3.Distance(root.FindDescendant(hand)!.Position, swordNode.Position);
            Assert.True(miss < 0.02f, $"{hand} is {miss:0.###} from the sword");
        }
    }

    private static (float height, int armour, int headgear, Color shirt, Color skin) Measure(Template template)
    {
        var engine = new Engine();
        var renderer = engine.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.SharedMesh!;
        var (min, max) = mesh.Bounds();
        return (max.Y - min.Y, mesh.SubMeshes[HumanoidBuilder.ArmourMaterial].Count, mesh.SubMeshes[HumanoidBuilder.HeadgearMaterial].Count,
            renderer.Materials[HumanoidBuilder.ShirtMaterial].MainColor, renderer.Materials[HumanoidBuilder.SkinMaterial].MainColor);
    }

    [Fact]
    public void Every_difficulty_has_at_least_two_models_that_look_different_and_the_tiers_are_told_apart_by_armour_and_size()
    {
        var looks = EnemyModelTemplates.Looks();
        var measured = s_templates.Select(Measure).ToList();
        foreach (var difficulty in new[] { D.EASY, D.HARD, D.VERY_HARD })
        {
            var tier = Enumerable.Range(0, looks.Count).Where(i => looks[i].Difficulty == difficulty).ToList();
            Assert.True(tier.Count >= 2, $"{difficulty} has {tier.Count} models");
            foreach (int a in tier)
                foreach (int b in tier.Where(b => b > a))
                    Assert.True(measured[a].shirt != measured[b].shirt || measured[a].headgear != measured[b].headgear,
                        $"{looks[a].Name} and {looks[b].Name} look the same");
        }

        var byTier = Enumerable.Range(0, looks.Count).ToLookup(i => looks[i].Difficulty, i => measured[i]);
        Assert.All(byTier[D.EASY], m => Assert.Equal(0, m.armour));
        Assert.All(byTier[D.HARD], m => Assert.True(m.armour > 0 && m.headgear > 0, "hard foes wear armour and a helmet"));
        int mostHardArmour = byTier[D.HARD].Max(m => m.armour);
        float tallestBelow = byTier[D.EASY].Concat(byTier[D.HARD]).Max(m => m.height);
        Assert.All(byTier[D.VERY_HARD], m =>
        {
            Assert.True(m.armour > mostHardArmour, "the hardest foes wear more plate than any hard one");
            Assert.True(m.height > tallestBelow, "the hardest foes stand taller than all others");
        });
        // One face list serves every body, so every body has the faces' skin.
        Assert.All(measured, m => Assert.Equal(EnemyFaces.SkinColor, m.skin));
    }

    [Fact]
    public void Each_expression_has_its_own_face_painted_on_the_enemies_skin()
    {
        var faces = EnemyFaces.Materials();
        Assert.Equal(new[] { F.Normal, F.Engaged, F.Attacking, F.Dead, F.Damaged, F.Victory }, faces.Select(f => f.expressionType));
        var pictures = faces.Select(f => f.material!.Picture!).ToList();
        Assert.All(pictures, p =>
        {
            var corner = p.GetPixel(0, 0);
            Assert.True(MathF.Abs(corner.R - EnemyFaces.SkinColor.R) + MathF.Abs(corner.G - EnemyFaces.SkinColor.G) + MathF.Abs(corner.B - EnemyFaces.SkinColor.B) < 0.02f, $"{p.Name} is not on the skin colour");
        });
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].Pixels.AsSpan().SequenceEqual(pictures[b].Pixels), $"{faces[a].expressionType} and {faces[b].expressionType} show the same face");
        // A body starts with the Normal face.
        var start = new Engine().Scene.Instantiate(s_templates[0]).GetComponent<SkinnedMeshRenderer>()!.Materials[1].Picture!;
        Assert.True(start.Pixels.AsSpan().SequenceEqual(pictures[0].Pixels));
    }

    [Fact]
    public void The_content_keeps_one_template_per_model_for_its_lifetime()
    {
        var content = GameContent.Load(TestData.ShippedData);
        var first = content.EnemyModels;
        Assert.Same(first, content.EnemyModels);
        Assert.Equal(EnemyModelTemplates.Looks().Count, first.Count);
        Assert.Equal(first.Count, first.Select(t => t.Name).Distinct().Count());
    }
}
