/*
 * Checks the humanoid bodies that HumanoidBuilder makes and the controller that HumanoidAnimator
 * supplies for them. The mesh tests build a body, read its skinned renderer, and use BakeMesh to
 * turn a pose into plain vertex positions that can be compared with the modelled ones. The
 * animation tests put a body with an Animator into an Engine, set parameters, step time forward
 * through Run, and only then read the state name or bone positions. Bodies and engines are built
 * inside the test that uses them, so a pose or trigger set in one test cannot reach another.
 */
using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Content;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Art.Bodies;

public class HumanoidBodyTests
{
    /// <summary>
    /// One simulation step in seconds. Frame counts in these tests are therefore sixtieths of a
    /// second: 60 steps make one second, 18 make 0.3 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Mixes plain, very large, very small and out-of-range proportions with different armour,
    /// headgear, hair and cloaks, so that the same mesh rules are checked at the extremes as well
    /// as at the defaults.
    /// </summary>
    public static TheoryData<HumanoidOptions> Bodies => new()
    {
        new HumanoidOptions(),
        new HumanoidOptions { Height = 2.2f, Build = 1.6f, ShoulderWidth = 1.5f, Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.HornedHelmet },
        new HumanoidOptions { Height = 1.2f, Build = 0.6f, HeadSize = 1.5f, Armour = HumanoidArmour.ShoulderPads, Headgear = HumanoidHeadgear.Hood, Hair = HumanoidHair.Long },
        new HumanoidOptions { Armour = HumanoidArmour.ChestPlate, Headgear = HumanoidHeadgear.Crown, Hair = HumanoidHair.None },
        new HumanoidOptions { Headgear = HumanoidHeadgear.Helmet, Height = 40f, Build = -3f }, // held to sane proportions
        new HumanoidOptions { Headgear = HumanoidHeadgear.KettleHat, Cloak = HumanoidCloak.Cape, Armour = HumanoidArmour.ShoulderPads },
        new HumanoidOptions { Height = 2.1f, Build = 1.5f, Headgear = HumanoidHeadgear.GreatHelm, Cloak = HumanoidCloak.Cloak, Armour = HumanoidArmour.FullPlate },
        new HumanoidOptions { Headgear = HumanoidHeadgear.PlumedHelmet, Cloak = HumanoidCloak.Cloak, Hair = HumanoidHair.Long },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_has_the_named_skeleton_a_face_material_and_a_mesh_that_skins_back_to_itself(HumanoidOptions options)
    {
        var body = HumanoidBuilder.Build(options);
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotNull(renderer);

        Assert.Equal(HumanoidBones.Count, renderer.Bones.Length);
        // Bone order matters as much as bone names: vertex weights and bind poses refer to bones
        // by index, so slot i of the renderer has to hold the bone that HumanoidBones.All lists at
        // i.
        for (int i = 0; i < HumanoidBones.Count; i++)
        {
            var bone = renderer.Bones[i]!;
            Assert.Equal(HumanoidBones.All[i], bone.Name);
            // Lookup by name must reach the very object the skin follows. The tests below pose and
            // measure bones through FindDescendant and would otherwise move something the mesh
            // ignores.
            Assert.Same(bone, body.FindDescendant(HumanoidBones.All[i]));
            int parent = HumanoidBones.ParentOf(i);
            // A negative parent index marks a bone with no parent bone, which hangs directly from
            // the body object.
            Assert.Same(parent < 0 ? body : renderer.Bones[parent], bone.Parent);
        }
        Assert.Same(body.FindDescendant("Hips"), renderer.RootBone);

        Assert.Equal(HumanoidBuilder.MaterialCount, renderer.Materials.Count);
        Assert.Equal("Face", renderer.Materials[HumanoidBuilder.FaceMaterial].Name);
        Assert.NotNull(renderer.Materials[HumanoidBuilder.FaceMaterial].Picture);
        Assert.NotEmpty(renderer.SharedMesh!.SubMeshes[HumanoidBuilder.FaceMaterial]);

        var mesh = renderer.SharedMesh;
        Assert.True(mesh.IsSkinned);
        Assert.Equal(HumanoidBones.Count, mesh.BindPoses.Count);
        Assert.InRange(mesh.TriangleCount, 300, 2500);
        // The four weights of a vertex must sum to 1, because skinning blends bone transforms by
        // them and any other sum would scale the vertex towards or away from the origin. The range
        // check covers the first two bone indices.
        foreach (var w in mesh.BoneWeights)
        {
            Assert.InRange(w.Bone0, 0, HumanoidBones.Count - 1);
            Assert.InRange(w.Bone1, 0, HumanoidBones.Count - 1);
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 1e-5f);
        }

        // In the bind pose the skinned mesh is the modelled one.
        var baked = new Mesh();
        // No bone has been turned yet, so each bone's transform should cancel its bind pose and
        // leave the vertices where they were modelled. A wrong bind pose shows up here as a moved
        // vertex.
        renderer.BakeMesh(baked);
        for (int v = 0; v < mesh.VertexCount; v++)
            Assert.True(Vector3.Distance(mesh.Positions[v], baked.Positions[v]) < 1e-4f, $"vertex {v} moved in the bind pose");

        // Standing on the ground, head up, about as tall as asked.
        var (min, max) = mesh.Bounds();
        // The expected height follows the same limits the body is held to. A request of 40 becomes
        // 3, so the top must lie between 2.85 and 3.36; a request of 1.2 stays, giving 1.14 to
        // 1.344.
        float height = Math.Clamp(options.Height, 0.8f, 3f);
        Assert.Equal(0f, min.Y, 1e-3f);
        Assert.InRange(max.Y, height * 0.95f, height * 1.12f);
    }

    /// <summary>The player's build (the plain one) and every enemy look.</summary>
    public static TheoryData<string, HumanoidOptions> Looks()
    {
        var data = new TheoryData<string, HumanoidOptions> { { "Player", new HumanoidOptions() } };
        // Looks come straight from the enemy templates, so one added there is tested here without
        // a change to this list. The name serves only to label failure messages.
        foreach (var look in EnemyModelTemplates.Looks()) data.Add(look.Name, look.Options);
        return data;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_coarse_body_costs_at_most_a_third_of_the_full_one_and_keeps_its_bones_materials_and_outline(string look, HumanoidOptions options)
    {
        var body = HumanoidBuilder.Build(options);
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        var full = renderer.SharedMesh!;
        var coarse = renderer.CoarseMesh;
        Assert.NotNull(coarse);
        Assert.NotSame(full, coarse);

        // The limit in force is 0.35, slightly looser than an exact third: a full mesh of 2000
        // triangles allows up to 700 coarse ones.
        Assert.True(coarse.TriangleCount <= 0.35f * full.TriangleCount,
            $"{look}: {coarse.TriangleCount} coarse triangles for {full.TriangleCount} full ones");
        Assert.True(coarse.IsSkinned);
        // The coarse mesh is later swapped into the same renderer and driven by the same bones,
        // which works only if both meshes were bound in the same pose.
        Assert.Equal(full.BindPoses, coarse.BindPoses);
        foreach (var w in coarse.BoneWeights)
        {
            Assert.InRange(w.Bone0, 0, HumanoidBones.Count - 1);
            Assert.InRange(w.Bone1, 0, HumanoidBones.Count - 1);
            Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 1e-5f);
        }

        // Every material the full body draws, the coarse one draws in the same place: standing, and
        // bent (an arm down, a leg forward, the head turned), which a vertex weighted to the wrong bone would betray.
        Assert.Equal(full.SubMeshes.Count, coarse.SubMeshes.Count);
        // Standing needs no bake: the stored positions of both meshes are already the bind pose.
        AssertSameOutline(look + " standing", full, coarse);
        // The rotations have to be set before either bake, so that both meshes are measured in one
        // and the same pose. Angles are in radians; 1.2 is about 69 degrees.
        body.FindDescendant(HumanoidBones.RightUpperArm)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        body.FindDescendant(HumanoidBones.LeftLowerArm)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f);
        body.FindDescendant(HumanoidBones.LeftUpperLeg)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        body.FindDescendant(HumanoidBones.Head)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var fullPose = new Mesh();
        renderer.BakeMesh(fullPose);
        var coarsePose = new Mesh();
        // The full pose must be baked before this swap, since BakeMesh works on the renderer's
        // current SharedMesh. Swapping first would compare the coarse mesh with itself and pass
        // whatever its shape.
        renderer.SharedMesh = coarse;
        renderer.BakeMesh(coarsePose);
        AssertSameOutline(look + " bent", fullPose, coarsePose);
    }

    /// <summary>
    /// Outline here means the axis-aligned box around each sub-mesh. Boxes can be compared although
    /// the two meshes have different vertices, and working per sub-mesh keeps a shift in one
    /// material from hiding inside a larger one.
    /// </summary>
    private static void AssertSameOutline(string what, Mesh full, Mesh coarse)
    {
        const float tolerance = 0.045f; // metres: a coarser curve sits a little inside the fine one
        for (int k = 0; k < full.SubMeshes.Count; k++)
        {
            // The comparisons bind tighter than the equality, so this asks whether both sub-meshes
            // are filled or both are empty.
            Assert.True(full.SubMeshes[k].Count > 0 == coarse.SubMeshes[k].Count > 0, $"{what}: sub-mesh {k} is drawn in only one of the two");
            // Both are empty at this point, so there is no box to measure.
            if (full.SubMeshes[k].Count == 0) continue;
            var (fullMin, fullMax) = SubMeshBounds(full, k);
            var (coarseMin, coarseMax) = SubMeshBounds(coarse, k);
            // Takes the worst of the six box faces. If the full mesh reaches 0.30 on X and the
            // coarse one 0.27, that face is off by 0.03 and passes; reaching only 0.25 would be
            // off by 0.05 and fail.
            float off = Largest(Vector3.Max(Vector3.Abs(fullMin - coarseMin), Vector3.Abs(fullMax - coarseMax)));
            Assert.True(off <= tolerance, $"{what}: sub-mesh {k} reaches {off:0.000} m from where the full one does ({fullMin}..{fullMax} against {coarseMin}..{coarseMax})");
        }
    }

    private static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static (Vector3 min, Vector3 max) SubMeshBounds(Mesh mesh, int subMesh)
    {
        // The limits start inside out so that the first vertex replaces both. An empty sub-mesh
        // would return them unchanged, which is why the caller skips those.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Walks the triangle indices rather than all positions, so vertices belonging to other
        // materials do not widen the box. Shared vertices come up repeatedly without changing the
        // result.
        foreach (int i in mesh.SubMeshes[subMesh])
        {
            min = Vector3.Min(min, mesh.Positions[i]);
            max = Vector3.Max(max, mesh.Positions[i]);
        }
        return (min, max);
    }

    [Fact]
    public void The_humanoid_controller_has_the_standard_states_parameters_and_slots()
    {
        var c = HumanoidAnimator.CreateController();
        Assert.Equal("Idle", c.DefaultState!.Name);
        var states = new[] { "Idle", "Walk", "Run", "Attack", "Hit", "Dead", "Confuse", "Dance" };
        var slots = new[] { "idle", "walk", "run", "attack", "hit", "dead", "confuse", "dance" };
        // The two arrays are paired by position, so entries must be added or reordered in both
        // together.
        for (int i = 0; i < states.Length; i++) Assert.Equal(slots[i], c.FindState(states[i])!.Clip!.Name);
        foreach (var bool_ in new[] { "walk", "run" }) Assert.Equal(AnimatorParameterType.Bool, c.Parameters[c.IndexOfParameter(bool_)].Type);
        foreach (var trigger in new[] { "attack", "hit", "dead", "confuse", "dance" }) Assert.Equal(AnimatorParameterType.Trigger, c.Parameters[c.IndexOfParameter(trigger)].Type);
        foreach (var speed in new[] { "idleAnimationSpeed", "attackAnimationSpeed", "hitAnimationSpeed", "walkAnimationSpeed", "runAnimationSpeed", "deadAnimationSpeed", "confuseAnimationSpeed" })
        {
            var p = c.Parameters[c.IndexOfParameter(speed)];
            Assert.Equal(AnimatorParameterType.Float, p.Type);
            Assert.Equal(1f, p.DefaultFloat);
        }
    }

    /// <summary>
    /// Each row sets the bools twice and names the final state. In the third row the body first
    /// walks, then has both bools set, and must end in Run: run takes precedence over walk.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> Gaits => new()
    {
        // walk, run set first; then walk, run set later; the state it settles in
        { false, false, true, false, "Walk" },
        { false, false, false, true, "Run" },
        { true, false, true, true, "Run" },
        { false, true, true, false, "Walk" },
        { false, true, false, false, "Idle" },
        { true, false, false, false, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Gaits))]
    public void The_walk_and_run_bools_move_a_body_between_idle_walk_and_run(bool walk1, bool run1, bool walk2, bool run2, string settled)
    {
        var (engine, animator) = AnimatedBody();
        animator.SetBool("walk", walk1);
        animator.SetBool("run", run1);
        // A full second after each change leaves time for the blend to finish, which the last
        // assertion requires. Without this first run the second pair of bools would overwrite the
        // first before it had any effect.
        Run(engine, 60);
        animator.SetBool("walk", walk2);
        animator.SetBool("run", run2);
        Run(engine, 60);
        Assert.Equal(settled, animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
    }

    [Theory]
    [InlineData("attack", "Attack", "Idle")]
    [InlineData("hit", "Hit", "Idle")]
    [InlineData("confuse", "Confuse", "Idle")]
    [InlineData("dance", "Dance", "Dance")]
    [InlineData("dead", "Dead", "Dead")]
    public void A_trigger_leads_from_any_state_to_its_own_and_only_the_reactions_return_to_idle(string trigger, string state, string after)
    {
        var (engine, animator) = AnimatedBody();
        // Starting from Walk rather than Idle shows that the trigger does not depend on the
        // default state.
        animator.SetBool("walk", true);
        Run(engine, 60);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetTrigger(trigger);
        // Walk is cleared along with the trigger; left on, it would carry a finished reaction from
        // Idle back into Walk.
        animator.SetBool("walk", false);
        // The state is read 0.3 s in, while a reaction is still playing, and again 4 s later, when
        // it must have returned to Idle. Dance and Dead must still hold at that second look.
        Run(engine, 18);
        Assert.Equal(state, animator.CurrentStateName);

        Run(engine, 240);
        Assert.Equal(after, animator.CurrentStateName);
        if (state == "Dead")
        {
            // Death is final as far as parameters go: neither the other triggers nor the run bool
            // may lead out of it.
            foreach (var other in new[] { "hit", "attack", "confuse", "dance" }) animator.SetTrigger(other);
            animator.SetBool("run", true);
            Run(engine, 60);
            Assert.Equal("Dead", animator.CurrentStateName);
        }
    }

    [Fact]
    public void A_body_that_dies_ends_lying_on_its_back_and_gets_up_again_when_rebound()
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var body = HumanoidBuilder.Build();
        var animator = body.AddComponent<Animator>(a => a.Controller = HumanoidAnimator.CreateController());
        engine.Scene.AddRoot(body);
        var hips = body.FindDescendant(HumanoidBones.Hips)!;
        var head = body.FindDescendant(HumanoidBones.Head)!;
        // Read before the first step, so this is the hip height of the unanimated body, the
        // yardstick for the idle pose below.
        float standingHips = hips.Position.Y;
        Run(engine, 30);
        Assert.InRange(hips.Position.Y, standingHips * 0.95f, standingHips * 1.02f);
        Assert.True(head.Position.Y > 1.4f);

        animator.SetTrigger("dead");
        Run(engine, 150);
        Assert.Equal("Dead", animator.CurrentStateName);
        Assert.True(hips.Position.Y < 0.2f, $"hips at {hips.Position}");
        Assert.True(head.Position.Y < 0.35f, $"head at {head.Position}");
        // The body faces +Z, so a smaller Z lies behind it. The 0.4 m gap tells lying stretched
        // out backwards from sinking down on the spot.
        Assert.True(head.Position.Z < hips.Position.Z - 0.4f, "fallen backwards: the head lies behind the hips");

        // Rebind puts the animator back to its default state, which no trigger can do once the
        // body is dead.
        animator.Rebind();
        Run(engine, 10);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(head.Position.Y > 1.4f);
    }

    [Fact]
    public void Walking_swings_each_leg_against_the_arm_on_its_side()
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var body = HumanoidBuilder.Build();
        var animator = body.AddComponent<Animator>(a => a.Controller = HumanoidAnimator.CreateController());
        engine.Scene.AddRoot(body);
        animator.SetBool("walk", true);
        // Lets the blend from Idle get 0.75 s under way before sampling, so the measurements
        // describe the walk itself.
        Run(engine, 45);
        Assert.Equal("Walk", animator.CurrentStateName);
        var leftFoot = body.FindDescendant(HumanoidBones.LeftFoot)!;
        var leftHand = body.FindDescendant(HumanoidBones.LeftHand)!;
        var feet = new List<float>();
        var hands = new List<float>();
        for (int i = 0; i < 60; i++) // one stride pair
        {
            engine.Step(Frame);
            feet.Add(leftFoot.Position.Z);
            hands.Add(leftHand.Position.Z);
        }
        // The minimum swings make sure both limbs really move before their correlation is judged.
        Assert.True(feet.Max() - feet.Min() > 0.35f, $"the left foot swings {feet.Max() - feet.Min()} m");
        Assert.True(hands.Max() - hands.Min() > 0.15f, $"the left hand swings {hands.Max() - hands.Min()} m");
        Assert.True(Correlation(feet, hands) < -0.8f, $"foot and hand move together: {Correlation(feet, hands)}");
    }

    /// <summary>
    /// Gives tests that need only the animator a default body already in a scene. Tests that also
    /// measure bones build their own, because the body is not returned.
    /// </summary>
    private static (Engine engine, Animator animator) AnimatedBody()
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var body = HumanoidBuilder.Build();
        var animator = body.AddComponent<Animator>(a => a.Controller = HumanoidAnimator.CreateController());
        engine.Scene.AddRoot(body);
        return (engine, animator);
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>
    /// Pearson correlation, from -1 (opposite) to 1 (together). For 1, 2, 3 against 3, 2, 1 the
    /// sums are ab = -2, aa = 2 and bb = 2, giving -1. The lists must be equally long and not
    /// empty; a constant list gives 0/0, which is NaN and fails the caller's comparison.
    /// </summary>
    private static float Correlation(List<float> a, List<float> b)
    {
        float ma = a.Average(), mb = b.Average();
        float ab = 0f, aa = 0f, bb = 0f;
        for (int i = 0; i < a.Count; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return ab / MathF.Sqrt(aa * bb);
    }
    [Theory]
    [InlineData(HumanoidCloak.Cape)]
    [InlineData(HumanoidCloak.Cloak)]
    public void A_cloak_hangs_from_the_shoulders_turns_with_the_chest_at_its_top_and_with_the_hips_at_its_hem(HumanoidCloak cloak)
    {
        var body = HumanoidBuilder.Build(new HumanoidOptions { Cloak = cloak });
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.SharedMesh!;
        // The index list names a vertex once per triangle corner that uses it; Distinct leaves
        // each to be checked once.
        var cloakVertices = mesh.SubMeshes[HumanoidBuilder.CloakMaterial].Distinct().ToList();
        Assert.NotEmpty(cloakVertices);
        float topY = cloakVertices.Max(v => mesh.Positions[v].Y);
        float hemY = cloakVertices.Min(v => mesh.Positions[v].Y);
        var chest = body.FindDescendant(HumanoidBones.Chest)!;
        var hips = body.FindDescendant(HumanoidBones.Hips)!;
        Assert.InRange(topY, chest.Position.Y, body.FindDescendant(HumanoidBones.Neck)!.Position.Y + 0.05f);
        Assert.True(cloakVertices.All(v => mesh.Positions[v].Z < 0.2f), "the cloak hangs at the back");
        // Down the back: a cape ends below the belt, a cloak near the knees.
        Assert.InRange(hemY, cloak == HumanoidCloak.Cape ? 0.6f : 0.4f, hips.Position.Y);

        // Turn one joint of the back at a time: the sheet above it turns with it, the sheet below the
        // joint beneath it stays, and in between it bends in proportion to the height (so it neither
        // tears nor folds over when the body twists).
        var spine = body.FindDescendant(HumanoidBones.Spine)!;
        foreach (var (joint, below) in new[] { (chest, spine), (spine, hips) })
        {
            // Both joints are reset so that the second pass does not start with the chest still
            // turned from the first.
            chest.LocalRotation = spine.LocalRotation = Quaternion.Identity;
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            var baked = new Mesh();
            renderer.BakeMesh(baked);
            foreach (int v in cloakVertices)
            {
                var p = mesh.Positions[v];
                // Share is 0 at or below the lower joint and 1 at or above the turned one. With
                // joints at 1.1 and 1.3, a vertex at 1.2 has a share of 0.5 and must turn 0.35
                // rad, give or take 0.03. Turning a joint does not move its own origin, so its
                // height can be read after posing.
                float share = Math.Clamp((p.Y - below.Position.Y) / (joint.Position.Y - below.Position.Y), 0f, 1f);
                float turned = TurnAboutY(p, baked.Positions[v], joint.Position);
                Assert.True(MathF.Abs(turned - 0.7f * share) < 0.03f,
                    $"turning the {joint.Name}, the cloak at {p.Y:0.###} m turned {turned:0.###} rad, not {0.7f * share:0.###}");
            }
        }
    }

    /// <summary>How far a point turned about the vertical line through <paramref name="axis"/>, in radians.</summary>
    private static float TurnAboutY(Vector3 from, Vector3 to, Vector3 axis)
    {
        // Angles are measured from +Z towards +X around the axis. Height is ignored, so only the
        // turn about the vertical counts.
        float a = MathF.Atan2(from.X - axis.X, from.Z - axis.Z);
        float b = MathF.Atan2(to.X - axis.X, to.Z - axis.Z);
        // The raw difference can jump by a full circle where Atan2 wraps. From 3.0 to -3.0 it is
        // -6.0, which the loops below bring to about 0.28, the short way round.
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        // Returns the size of the turn, from 0 to pi, without its direction.
        return MathF.Abs(d);
    }
}
