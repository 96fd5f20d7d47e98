/*
 * Checks the enemies' body templates and face pictures by spawning them in a bare engine and
 * inspecting the nodes, meshes and materials that result. The templates are created once and
 * shared as static state, while tests that spawn a body do so in a fresh engine. Template i must
 * belong to look i, because both lists are read with the same index throughout. One static pass
 * measures each built mesh, and the difficulty tests compare those measurements with the options
 * of the looks. Later tests cut the meshes, compare the faces pixel by pixel, and damage one spawn
 * to prove that the next is unaffected.
 */
using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;
using F = Crossblade.Game.Combatants.EnemyCharacter.FaceExpressionType;

namespace Crossblade.Game.Tests.Content;

/// <summary>The enemies' body models and faces.</summary>
public class EnemyModelTemplatesTests
{
    /// <summary>
    /// Built before the measurements further down, which read this list in their own initialiser.
    /// Static field initialisers run in the order they are written, so this one has to stay above
    /// them.
    /// </summary>
    private static readonly List<Template> s_templates = EnemyModelTemplates.Create();

    /// <summary>
    /// Gives each theory one case per template. A case carries only the index, which finds the
    /// template in s_templates and the matching look in Looks().
    /// </summary>
    public static TheoryData<int> Models
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < s_templates.Count; i++) data.Add(i);
            return data;
        }
    }

    /// <summary>
    /// A new engine for each call keeps one case's nodes and steps out of another's. The root is
    /// returned as well, since bones are looked up by name beneath it. The null-forgiving return
    /// only quiets the compiler; the wiring test asserts that the model exists.
    /// </summary>
    private static (Engine engine, Node root, EnemyModel model) Instantiate(int index)
    {
        var engine = new Engine();
        var root = engine.Scene.Instantiate(s_templates[index]);
        return (engine, root, root.GetComponent<EnemyModel>()!);
    }

    /// <summary>
    /// Walks the references an EnemyModel holds and checks each against the node or component found
    /// independently from the spawned root. Assert.Same matters here: a reference into the template
    /// or into another body could have the right name and still move the wrong skeleton.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_instantiates_with_every_part_the_enemy_reads_wired_to_its_own_body(int index)
    {
        var (engine, root, model) = Instantiate(index);
        var look = EnemyModelTemplates.Looks()[index];
        // Pins the shared order of Looks() and Create(). If one list were sorted differently, the
        // checks by index elsewhere would compare a body with another look's options.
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
        // The attack point may sit at any depth below the chest, so it follows the torso. Its
        // height must lie between the chest and head bones, both ends included, and it must be
        // more than 0.25 ahead along Z, which is the body's forward side here.
        var chest = root.FindDescendant(HumanoidBones.Chest)!;
        Assert.True(model.attackPoint!.IsDescendantOf(chest));
        var at = model.attackPoint.Position;
        Assert.InRange(at.Y, chest.Position.Y, root.FindDescendant(HumanoidBones.Head)!.Position.Y);
        Assert.True(at.Z > 0.25f, $"the attack point {at} is not in front of the body");

        Assert.Same(root.GetComponent<RigBuilder>(), model.rigBuilder);
        // Assert.Single returns the only layer, so this line checks two things at once: that there
        // is one layer, and that its rig is the one the model refers to.
        Assert.Same(model.ikRig, Assert.Single(model.rigBuilder!.Layers).Rig);
        Assert.Same(root, model.ikRig!.Node.Parent);
        var constraints = new List<TwoBoneIKConstraint>();
        model.ikRig.GetConstraints(constraints);
        // The comparison is ordered: the rig must list the left arm before the right one, and
        // nothing else.
        Assert.Equal(new[] { model.leftArm, model.rightArm }, constraints);
        foreach (var (arm, side) in new[] { (model.leftArm!, "Left"), (model.rightArm!, "Right") })
        {
            // Comparing the three names in order catches a swapped side or a chain wired from the
            // hand upwards. For the left arm it expects LeftUpperArm, LeftLowerArm, LeftHand.
            Assert.Equal(new[] { side + "UpperArm", side + "LowerArm", side + "Hand" }, new[] { arm.Root!.Name, arm.Mid!.Name, arm.Tip!.Name });
            Assert.True(arm.Root.IsDescendantOf(root), "the arm's bones belong to this body");
        }

        // The state name is read only after the engine has taken one step of a sixtieth of a
        // second, so the controller must enter idle without any input from an enemy.
        engine.Step(1f / 60f);
        Assert.Equal(HumanoidAnimator.IdleState, model.animator.CurrentStateName);
    }

    /// <summary>
    /// Covers the binding from both ends: first that Init points both arm constraints at the
    /// sword's node and builds the rig, then that a step really brings the hands there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Binding_a_model_to_an_enemy_puts_both_hands_on_the_enemys_sword(int index)
    {
        var (engine, root, model) = Instantiate(index);
        // Places the sword in proportion to the body, with 1.8 as the height at which the scale is
        // 1. A look 1.98 tall gives a scale of 1.1, so the sword goes to Y 1.32 and Z 0.385. A
        // fixed position would sit relatively lower and nearer on a tall body.
        float scale = EnemyModelTemplates.Looks()[index].Options.Height / 1.8f;
        var swordNode = new Node("Sword") { LocalPosition = new Vector3(0f, 1.2f * scale, 0.35f * scale) };
        var enemy = new EnemyCharacter { swordController = swordNode.AddComponent(new SwordController()) };

        model.Init(enemy);
        Assert.Same(swordNode, model.leftArm!.Target);
        Assert.Same(swordNode, model.rightArm!.Target);
        Assert.True(model.rigBuilder!.IsBuilt);
        // The hand positions are a result of the step, so measuring before it would read the pose
        // as spawned. Both hands are then held to less than 0.02 from the same point.
        engine.Step(1f / 60f);
        foreach (var hand in new[] { HumanoidBones.LeftHand, HumanoidBones.RightHand })
        {
            float miss = Vector3.Distance(root.FindDescendant(hand)!.Position, swordNode.Position);
            Assert.True(miss < 0.02f, $"{hand} is {miss:0.###} from the sword");
        }
    }

    /// <summary>What the built body shows, read from its mesh: nothing here restates a look's options.</summary>
    private sealed record Measured(float Height, int Armour, bool Headgear, bool ShoulderArmour, bool Cloak, bool Hair, float ChestSpan, Color Shirt, Color Skin);

    /// <summary>
    /// Spawns the template in its own engine and derives each value from vertices, bone weights and
    /// materials, so a look whose options never reach the mesh is caught. Bone indices in the
    /// weights are taken to follow the order of HumanoidBones.All; changing one order without the
    /// other would make the chest and arm filters pick the wrong vertices.
    /// </summary>
    private static Measured Measure(Template template)
    {
        var engine = new Engine();
        var renderer = engine.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.SharedMesh!;
        var (min, max) = mesh.Bounds();
        int chest = HumanoidBones.All.ToList().IndexOf(HumanoidBones.Chest);
        int[] upperArms = { HumanoidBones.All.ToList().IndexOf(HumanoidBones.LeftUpperArm), HumanoidBones.All.ToList().IndexOf(HumanoidBones.RightUpperArm) };
        // A sub-mesh is a list of vertex indices in which neighbouring triangles repeat the same
        // vertex, so Distinct avoids testing one vertex several times. A body without armour gives
        // an empty list, and Any then reports no shoulder armour.
        var armourVertices = mesh.SubMeshes[HumanoidBuilder.ArmourMaterial].Distinct().ToList();
        // Shoulder armour is plate that moves with the upper arms (bracers follow the forearms).
        bool shoulders = armourVertices.Any(v =>
        {
            var w = mesh.BoneWeights[v];
            return (upperArms.Contains(w.Bone0) && w.Weight0 > 0f) || (upperArms.Contains(w.Bone1) && w.Weight1 > 0f);
        });
        // The frame: how wide the shirt is across the chest (the torso, not the arms).
        float chestSpan = mesh.SubMeshes[HumanoidBuilder.ShirtMaterial].Distinct()
            .Where(v => mesh.BoneWeights[v].Bone0 == chest && mesh.BoneWeights[v].Weight0 == 1f)
            .Max(v => MathF.Abs(mesh.Positions[v].X));
        // Armour is the length of the index list, so it grows with the number of plate triangles
        // and is 0 for a body without plate. The chest span is the largest distance from the
        // middle, thus half a width: a shirt reaching from -0.25 to 0.25 gives 0.25. Max throws on
        // an empty sequence, so each body needs shirt vertices bound wholly to the chest.
        return new Measured(max.Y - min.Y, mesh.SubMeshes[HumanoidBuilder.ArmourMaterial].Count,
            mesh.SubMeshes[HumanoidBuilder.HeadgearMaterial].Count > 0, shoulders,
            mesh.SubMeshes[HumanoidBuilder.CloakMaterial].Count > 0, mesh.SubMeshes[HumanoidBuilder.HairMaterial].Count > 0, chestSpan,
            renderer.Materials[HumanoidBuilder.ShirtMaterial].MainColor, renderer.Materials[HumanoidBuilder.SkinMaterial].MainColor);
    }

    /// <summary>
    /// Measured once for the whole class, in the order of s_templates, so index i fits looks[i]. An
    /// exception in here fails the initialisation of the type, and with it the tests of this class,
    /// not just those that use the measurements.
    /// </summary>
    private static readonly List<Measured> s_measured = s_templates.Select(Measure).ToList();

    /// <summary>
    /// Counts three visible signs per look and requires the exact number for its difficulty.
    /// Headgear and shoulder armour come from the mesh; the large build comes from the options,
    /// which is why the chest comparison first proves that the number shows on the body.
    /// </summary>
    [Fact]
    public void Every_look_shows_the_signs_of_its_difficulty_headgear_shoulder_plates_and_a_big_frame()
    {
        var looks = EnemyModelTemplates.Looks();
        Assert.Equal(16, looks.Count);
        var large = Enumerable.Range(0, looks.Count).Where(i => looks[i].Options.Build >= HumanoidOptions.LargeBuild).ToList();
        var ordinary = Enumerable.Range(0, looks.Count).Except(large).ToList();
        // A big build is a big body on screen, not only a number: every one is broader across the chest than every ordinary one.
        Assert.True(large.Min(i => s_measured[i].ChestSpan) > ordinary.Max(i => s_measured[i].ChestSpan), "a large build does not read as larger");

        for (int i = 0; i < looks.Count; i++)
        {
            var m = s_measured[i];
            // An EASY look must total 0, a HARD one exactly 1 of any kind, and the remaining
            // difficulty all 3. A HARD look with a helmet and a large build totals 2 and fails,
            // just as one with none does.
            int signs = (m.Headgear ? 1 : 0) + (m.ShoulderArmour ? 1 : 0) + (large.Contains(i) ? 1 : 0);
            int expected = looks[i].Difficulty switch { D.EASY => 0, D.HARD => 1, _ => 3 };
            Assert.True(signs == expected,
                $"{looks[i].Name} ({looks[i].Difficulty}): headgear {m.Headgear}, shoulder armour {m.ShoulderArmour}, large build {large.Contains(i)}");
        }
    }

    /// <summary>
    /// Compares looks inside each difficulty first, then the difficulties with one another. Shirts
    /// may repeat across difficulties, since only pairs within one are compared.
    /// </summary>
    [Fact]
    public void Within_a_difficulty_no_two_looks_share_a_silhouette_or_a_shirt_and_the_hardest_stand_tallest_in_the_most_plate()
    {
        var looks = EnemyModelTemplates.Looks();
        foreach (var difficulty in new[] { D.EASY, D.HARD, D.VERY_HARD })
        {
            var tier = Enumerable.Range(0, looks.Count).Where(i => looks[i].Difficulty == difficulty).ToList();
            // With 16 looks in all, tiers of 5, 5 and 6 satisfy this minimum. It also keeps the
            // pair loops below from passing on an empty tier.
            Assert.True(tier.Count >= 5, $"{difficulty} has {tier.Count} models");
            // The outline from the gameplay camera: what is on the head, on the shoulders, down the back, the frame, the hair that shows.
            var silhouettes = tier.Select(i => (looks[i].Options.Headgear, s_measured[i].ShoulderArmour, looks[i].Options.Cloak,
                looks[i].Options.Build >= HumanoidOptions.LargeBuild, s_measured[i].Hair ? looks[i].Options.Hair : HumanoidHair.None)).ToList();
            for (int a = 0; a < tier.Count; a++)
            {
                // The silhouette uses the cloak style from the options, so this ties the option to
                // the mesh: a chosen cloak must have triangles, and no cloak must leave that
                // sub-mesh empty.
                Assert.Equal(looks[tier[a]].Options.Cloak != HumanoidCloak.None, s_measured[tier[a]].Cloak);
                for (int b = a + 1; b < tier.Count; b++)
                {
                    // Tuples compare field by field, so one differing field is enough. Hair style
                    // counts only when the mesh holds hair triangles; two looks that differ just
                    // in hair that was not built therefore share a silhouette and fail.
                    Assert.True(silhouettes[a] != silhouettes[b], $"{looks[tier[a]].Name} and {looks[tier[b]].Name} have one silhouette");
                    Assert.True(s_measured[tier[a]].Shirt != s_measured[tier[b]].Shirt, $"{looks[tier[a]].Name} and {looks[tier[b]].Name} wear one shirt");
                }
            }
        }

        // Groups the measurements by the difficulty of the look at the same index. The comparisons
        // that follow set each VERY_HARD body against the extreme of the others, so the least
        // armoured of them must still beat the most armoured HARD one, and the shortest must still
        // be taller than any below.
        var byTier = Enumerable.Range(0, looks.Count).ToLookup(i => looks[i].Difficulty, i => s_measured[i]);
        Assert.All(byTier[D.EASY], m => Assert.Equal(0, m.Armour));
        int mostHardArmour = byTier[D.HARD].Max(m => m.Armour);
        float tallestBelow = byTier[D.EASY].Concat(byTier[D.HARD]).Max(m => m.Height);
        Assert.All(byTier[D.VERY_HARD], m =>
        {
            Assert.True(m.Armour > mostHardArmour, "the hardest foes wear more plate than any hard one");
            Assert.True(m.Height > tallestBelow, "the hardest foes stand taller than all others");
        });
        // One face list serves every body, so every body has the faces' skin.
        Assert.All(s_measured, m => Assert.Equal(EnemyFaces.SkinColor, m.Skin));
    }

    /// <summary>
    /// Slices each body's shared mesh along two planes and checks that both pieces are closed and
    /// that no sub-mesh has lost triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Every_look_cuts_into_two_closed_pieces_with_its_cloak_and_headgear_shared_out(int index)
    {
        var mesh = new Engine().Scene.Instantiate(s_templates[index]).GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;
        var slicer = new MeshSlicer();
        // Cut heights are fractions of the top of the mesh, so they cross the same region on short
        // and tall bodies. At a height of 2 the slanting plane passes through Y 1, 1.24 and 1.1,
        // and the level one lies at Y 1.86; its distance is negative because points on a Plane
        // satisfy dot(normal, point) + D = 0.
        float height = mesh.Bounds().max.Y;
        // Through the waist, slanting, as a sword cuts; and through the head, across the headgear.
        var cuts = new[]
        {
            Plane.CreateFromVertices(new Vector3(-1f, 0.5f * height, 0f), new Vector3(1f, 0.62f * height, 0f), new Vector3(0f, 0.55f * height, 1f)),
            new Plane(Vector3.UnitY, -0.93f * height),
        };
        foreach (var plane in cuts)
        {
            Assert.True(slicer.Slice(mesh, plane, out var above, out var below), $"{s_templates[index].Name} did not cut");
            // These figures describe the latest slice, so they are read before the loop cuts
            // again.
            var stats = slicer.LastStats;
            Assert.True(stats.OuterLoops > 0, $"{s_templates[index].Name}: the cut closed no outline");
            Assert.Equal(0, stats.OrphanHoles);
            // Each piece keeps the body's sub-mesh slots and gains one at the end for the surface
            // that closes the cut. That last one must hold triangles on both sides.
            Assert.Equal(mesh.SubMeshes.Count + 1, above.SubMeshes.Count);
            Assert.NotEmpty(above.SubMeshes[^1]);
            Assert.NotEmpty(below.SubMeshes[^1]);
            // The sum may exceed the original because a crossed triangle is split: one cut through
            // two edges becomes a triangle and a quad, so 3 indices turn into 9. An uncrossed
            // triangle goes whole to one side, which makes equality the lower bound. Empty
            // sub-meshes are skipped, as they have nothing to lose.
            for (int k = 0; k < mesh.SubMeshes.Count; k++)
                if (mesh.SubMeshes[k].Count > 0)
                    Assert.True(above.SubMeshes[k].Count + below.SubMeshes[k].Count >= mesh.SubMeshes[k].Count, $"sub-mesh {k} lost triangles in the cut");
        }
    }

    /// <summary>
    /// Fixes the order of the face list as well as its contents, because the last check relies on
    /// the Normal face being at index 0.
    /// </summary>
    [Fact]
    public void Each_expression_has_its_own_face_painted_on_the_enemies_skin()
    {
        var faces = EnemyFaces.Materials();
        Assert.Equal(new[] { F.Normal, F.Engaged, F.Attacking, F.Dead, F.Damaged, F.Victory }, faces.Select(f => f.expressionType));
        var pictures = faces.Select(f => f.material!.Picture!).ToList();
        // The corner pixel stands for the background of the face, which has to blend with the skin
        // around it. The three channel differences are added up: 0.005 on each gives 0.015 and
        // passes, 0.01 on each gives 0.03 and fails.
        Assert.All(pictures, p =>
        {
            var corner = p.GetPixel(0, 0);
            Assert.True(MathF.Abs(corner.R - EnemyFaces.SkinColor.R) + MathF.Abs(corner.G - EnemyFaces.SkinColor.G) + MathF.Abs(corner.B - EnemyFaces.SkinColor.B) < 0.02f, $"{p.Name} is not on the skin colour");
        });
        // Compares each pair once, by pixel content and not by reference, so two separate pictures
        // with identical pixels still fail. Six faces make fifteen pairs.
        for (int a = 0; a < pictures.Count; a++)
            for (int b = a + 1; b < pictures.Count; b++)
                Assert.False(pictures[a].Pixels.AsSpan().SequenceEqual(pictures[b].Pixels), $"{faces[a].expressionType} and {faces[b].expressionType} show the same face");
        // A body starts with the Normal face.
        var start = new Engine().Scene.Instantiate(s_templates[0]).GetComponent<SkinnedMeshRenderer>()!.Materials[1].Picture!;
        Assert.True(start.Pixels.AsSpan().SequenceEqual(pictures[0].Pixels));
    }

    /// <summary>
    /// Reading the property twice must give the same list object, not merely an equal one. The
    /// distinct count then shows that no two templates share a name.
    /// </summary>
    [Fact]
    public void The_content_keeps_one_template_per_model_for_its_lifetime()
    {
        var content = GameContent.Load(TestData.ShippedData);
        var first = content.EnemyModels;
        Assert.Same(first, content.EnemyModels);
        Assert.Equal(EnemyModelTemplates.Looks().Count, first.Count);
        Assert.Equal(first.Count, first.Select(t => t.Name).Distinct().Count());
    }

    /// <summary>
    /// Guards against spawns sharing mutable data through their template. It damages one spawned
    /// body, spawns the same model again and compares that with a body built directly from the
    /// look.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(12)]
    public void Changing_a_spawned_body_leaves_the_next_spawn_of_its_model_as_built(int index)
    {
        // Fresh templates, so the first spawn below is the one that builds the model's meshes.
        var templates = EnemyModelTemplates.Create();
        var engine = new Engine();
        var first = engine.Scene.Instantiate(templates[index]);
        var worn = first.GetComponent<SkinnedMeshRenderer>()!;
        // The damage covers different ways of sharing: values overwritten in place, lists
        // shortened or emptied, material colours and bone transforms. A copy that shared even one
        // of these lists with the template would carry the change into the next spawn.
        worn.SharedMesh!.Positions[0] += new Vector3(1f, 2f, 3f);
        worn.SharedMesh.Normals.RemoveAt(worn.SharedMesh.Normals.Count - 1);
        worn.SharedMesh.SubMeshes[HumanoidBuilder.ShirtMaterial].Clear();
        worn.SharedMesh.BoneWeights[0] = default;
        worn.SharedMesh.BindPoses[0] = Matrix4x4.Identity;
        // Part of the damage too, since the version counters are compared at the end and must not
        // carry over either.
        worn.SharedMesh.MarkChanged();
        worn.CoarseMesh!.Positions.Clear();
        worn.CoarseMesh.TexCoords.Clear();
        worn.Materials[HumanoidBuilder.ShirtMaterial].MainColor = new Color(0f, 1f, 0f);
        worn.Bones[0]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        worn.Bones[5]!.LocalPosition += Vector3.UnitX;

        var next = engine.Scene.Instantiate(templates[index]).GetComponent<SkinnedMeshRenderer>()!;
        // The reference comes straight from the builder and not from the template, so it cannot
        // have picked up the damage done above.
        var built = HumanoidBuilder.Build(EnemyModelTemplates.Looks()[index].Options).GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotSame(worn.SharedMesh, next.SharedMesh);
        Assert.NotSame(worn.CoarseMesh, next.CoarseMesh);
        AssertSameMesh(built.SharedMesh!, next.SharedMesh!);
        AssertSameMesh(built.CoarseMesh!, next.CoarseMesh!);
        Assert.Equal(built.Materials.Select(m => m.MainColor), next.Materials.Select(m => m.MainColor));
        // Bones 0 and 5 were moved on the first body. Checking local values along the whole array
        // also catches a change that landed on another bone.
        for (int b = 0; b < built.Bones.Length; b++)
        {
            Assert.Equal(built.Bones[b]!.LocalPosition, next.Bones[b]!.LocalPosition);
            Assert.Equal(built.Bones[b]!.LocalRotation, next.Bones[b]!.LocalRotation);
        }
    }

    /// <summary>
    /// Compares two meshes list by list, in order and by value. Both version counters count as
    /// content here, so a spawned mesh must start at the same versions as one fresh from the
    /// builder.
    /// </summary>
    private static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.TexCoords, actual.TexCoords);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.BoneWeights, actual.BoneWeights);
        Assert.Equal(expected.BindPoses, actual.BindPoses);
        // Checked before the loop, which indexes both meshes by the expected count and would
        // otherwise miss surplus sub-meshes or run past the end.
        Assert.Equal(expected.SubMeshes.Count, actual.SubMeshes.Count);
        for (int k = 0; k < expected.SubMeshes.Count; k++) Assert.Equal(expected.SubMeshes[k], actual.SubMeshes[k]);
        Assert.Equal(expected.Version, actual.Version);
        Assert.Equal(expected.TopologyVersion, actual.TopologyVersion);
    }
}
