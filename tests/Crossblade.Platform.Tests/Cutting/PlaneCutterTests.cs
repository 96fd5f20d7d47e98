/*
 * Exercises PlaneCutter.Cut, which bakes the shape of a CutTarget, slices it by a world-space
 * plane and makes two new physical nodes, and also CutTarget's own baking. Scene sets up an engine
 * with a body to cut and a cutter on a separate node. Cut answers through a success or a failure
 * callback, recorded by Calls, and the tests read the record as soon as Cut returns. The first
 * piece reported lies on the side the normal points to, the second on the other. The original body
 * stays in the scene.
 */
using System.Numerics;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Cutting;

public class PlaneCutterTests
{
    /// <summary>
    /// Counts the callbacks instead of noting a flag, so a test can tell a single answer from a
    /// repeated one or from both kinds at once. Pieces starts empty and holds the list of the
    /// latest success.
    /// </summary>
    private sealed class Calls
    {
        public int Successes;
        public int Failures;
        public IReadOnlyList<Node> Pieces = Array.Empty<Node>();

        public void Success(IReadOnlyList<Node> pieces)
        {
            Successes++;
            Pieces = pieces;
        }

        public void Failure() => Failures++;
    }

    /// <summary>
    /// Puts the body into the scene before giving it its target, and the cutter on a node of its
    /// own. Tests count the roots after this call, so a difference in the count comes from what
    /// happens later.
    /// </summary>
    private static (Engine engine, Node body, CutTarget target, PlaneCutter cutter) Scene(Node body)
    {
        var engine = TestEngine.Create();
        engine.Scene.AddRoot(body);
        var target = body.AddComponent<CutTarget>();
        var cutter = engine.Scene.CreateNode("Sword").AddComponent<PlaneCutter>();
        return (engine, body, target, cutter);
    }

    [Fact]
    public void Cutting_a_skinned_body_makes_two_live_falling_pieces_dressed_like_it_with_a_cut_face()
    {
        var at = new Vector3(1f, 0.5f, 2f);
        var (engine, body, target, cutter) = Scene(CutBodies.Bent(at: at));
        // Taken before the cut, because the expected result is this number plus two: the pieces
        // are added as roots and the body is not removed.
        int roots = engine.Scene.Roots.Count;
        var cutFace = new Material("CutFace", new Color(0.8f, 0.1f, 0.1f));
        var (point, normal) = CutBodies.ChestCut(at);
        var calls = new Calls();

        // The normal is passed at three times its length while the checking plane below uses it
        // unscaled, so the cut must depend on the normal's direction alone.
        cutter.Cut(target, point, normal * 3f, cutFace, calls.Success, calls.Failure);

        Assert.Equal((1, 0), (calls.Successes, calls.Failures));
        Assert.Equal(2, calls.Pieces.Count);
        Assert.Equal(roots + 2, engine.Scene.Roots.Count);
        Assert.True(body.IsAlive); // what becomes of the whole body is the caller's choice
        var plane = new Plane(normal, -Vector3.Dot(normal, point));
        var bodyMaterials = body.GetComponent<SkinnedMeshRenderer>()!.Materials;
        var startHeights = new float[2];
        for (int i = 0; i < 2; i++)
        {
            var piece = calls.Pieces[i];
            Assert.True(piece.IsAlive && piece.ActiveInHierarchy);
            Assert.Null(piece.Parent);
            Assert.Contains(piece, engine.Scene.Roots);
            // An unrotated piece lets the side check below get a world position by simply adding
            // the node's position to the mesh's.
            Assert.Equal(Quaternion.Identity, piece.Rotation);

            var renderer = piece.GetComponent<MeshRenderer>()!;
            var mesh = renderer.Mesh!;
            // The body's sub-meshes come first and the cut face last, with one material for each,
            // so materials and sub-meshes can be matched by index.
            Assert.Equal(CutFigure.MaterialCount + 1, mesh.SubMeshes.Count);
            Assert.Equal(mesh.SubMeshes.Count, renderer.Materials.Count);
            for (int k = 0; k < CutFigure.MaterialCount; k++)
            {
                // Each piece has material objects of its own with equal values, so recolouring a
                // piece leaves the body's materials alone. The same holds for the cut-face
                // material below.
                Assert.NotSame(bodyMaterials[k], renderer.Materials[k]);
                Assert.Equal((bodyMaterials[k].Name, bodyMaterials[k].MainColor, bodyMaterials[k].Picture), (renderer.Materials[k].Name, renderer.Materials[k].MainColor, renderer.Materials[k].Picture));
            }
            Assert.NotSame(cutFace, renderer.Materials[^1]);
            Assert.Equal((cutFace.Name, cutFace.MainColor), (renderer.Materials[^1].Name, renderer.Materials[^1].MainColor));
            Assert.NotEmpty(mesh.SubMeshes[^1]);

            // The first piece is on the normal's side, the second on the other, in world space.
            foreach (int v in mesh.SubMeshes.SelectMany(s => s))
            {
                // Mesh positions are relative to the piece's node, so the node's position is added
                // to bring them back to the space of the plane. Going through the sub-meshes tests
                // just the vertices that triangles use.
                float d = Plane.DotCoordinate(plane, piece.Position + mesh.Positions[v]);
                // Both sides get a margin of 1e-4, since the vertices of the cut face lie on the
                // plane itself and may round to either side.
                Assert.True(i == 0 ? d > -1e-4f : d < 1e-4f, $"piece {i} vertex at distance {d}");
            }

            var rigid = piece.GetComponent<RigidBody>()!;
            Assert.Equal(BodyMode.Dynamic, rigid.Mode);
            Assert.True(rigid.UseGravity);
            var hull = piece.GetComponent<ConvexHullCollider>()!;
            // The collider works with a reduced set of points: at least 8, so that it keeps some
            // volume, and no more than the hull limit.
            Assert.InRange(hull.ReducedPointCount, 8, ConvexHullCollider.MaxHullPoints);
            // Reduction selects among the mesh's vertices and does not create new points, so the
            // hull cannot reach outside the piece.
            Assert.All(hull.HullPoints, p => Assert.Contains(p, mesh.Positions));
            // Stored before the engine runs, because the simulation moves the node and the
            // starting height could not be read afterwards.
            startHeights[i] = piece.Position.Y;
        }

        // The pieces are bodies of the physics world: they fall.
        engine.Run(20);
        for (int i = 0; i < 2; i++) Assert.True(calls.Pieces[i].Position.Y < startHeights[i] - 0.2f, $"piece {i} stayed at {calls.Pieces[i].Position}");
    }

    [Fact]
    public void A_piece_weighs_its_volume_times_the_density_and_its_node_sits_at_its_centre_of_mass()
    {
        // A closed skinned solid, bent at its middle bone, so that volumes and centres are exact.
        var at = new Vector3(-2f, 0f, 1f);
        // The bar is closed, unlike a body for which volume may be only approximate, so mass and
        // centre can be compared closely with what MeshChecks measures.
        var (_, _, target, cutter) = Scene(CutBodies.SkinnedBar(35f, at));
        var calls = new Calls();

        cutter.Cut(target, at + new Vector3(0.05f, 0.7f, 0f), new Vector3(0.2f, 1f, -0.1f), new Material("Cut", Color.White), calls.Success, calls.Failure);

        Assert.Equal(1, calls.Successes);
        var volumes = new double[2];
        var masses = new float[2];
        for (int i = 0; i < 2; i++)
        {
            var piece = calls.Pieces[i];
            var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Empty(MeshChecks.OpenEdges(mesh));
            volumes[i] = MeshChecks.Volume(mesh);
            masses[i] = piece.GetComponent<RigidBody>()!.Mass;
            // The tolerance is relative, a thousandth of the mass: a piece of 100 kg may be off by
            // 0.1 kg.
            Assert.Equal(PlaneCutter.DefaultDensity * volumes[i], masses[i], 1e-3 * masses[i]);
            // The centroid is measured in the mesh's own space, so a value near zero means that
            // the node's origin is the centre of mass. The vertices must have been shifted by the
            // amount the node was moved.
            Assert.True(MeshChecks.Centroid(mesh).Length() < 1e-4f, $"piece {i} centre of mass off its node by {MeshChecks.Centroid(mesh)}");
        }
        // The density cancels out of this ratio, so it holds whatever the default density is.
        Assert.Equal(volumes[0] / volumes[1], masses[0] / masses[1], 1e-3);
        Assert.True(volumes[0] > 0.05 && volumes[1] > 0.05);
    }

    [Fact]
    public void The_density_sets_the_mass_and_a_sliver_gets_the_minimum_mass()
    {
        var (_, _, target, cutter) = Scene(CutBodies.SkinnedBar(0f));
        cutter.Density = 250f;
        // At a density of 250, half a kilogram is a volume of 0.002. The cut at y = 1.995 leaves a
        // slab 0.005 high below the bar's top at 2, which would need a section of 0.4 to weigh
        // that much.
        cutter.MinimumMass = 0.5f;
        var calls = new Calls();

        // A slice off the very top: a sliver far lighter than half a kilogram at this density.
        cutter.Cut(target, new Vector3(0f, 1.995f, 0f), Vector3.UnitY, null, calls.Success, calls.Failure);

        Assert.Equal(1, calls.Successes);
        var top = calls.Pieces[0].GetComponent<RigidBody>()!;
        var rest = calls.Pieces[1].GetComponent<RigidBody>()!;
        // Compared exactly, because the minimum replaces the computed mass instead of being added
        // to it. The larger piece below is still weighed by volume alone.
        Assert.Equal(0.5f, top.Mass);
        double restVolume = MeshChecks.Volume(calls.Pieces[1].GetComponent<MeshRenderer>()!.Mesh!);
        Assert.Equal(250.0 * restVolume, rest.Mass, 1e-3 * rest.Mass);
        // Without a cut-face material the cap draws like the body's first sub-mesh.
        Assert.Equal("Bar", calls.Pieces[0].GetComponent<MeshRenderer>()!.Materials[^1].Name);
        // The setters refuse zero and values that are not numbers at once, so a bad setting
        // surfaces where it is made and not in a later cut.
        Assert.Throws<ArgumentOutOfRangeException>(() => cutter.Density = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cutter.MinimumMass = float.NaN);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one would leave the
    /// valid default plane in place, the cut would succeed and the theory would fail.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "no target",
        "a destroyed target",
        "a target without a renderer",
        "a renderer without a mesh",
        "a mesh without triangles",
        "a plane with no direction",
        "a point that is not a number",
        "a plane that misses the body",
        "a plane that only grazes the body's top",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_cut_that_cannot_be_made_reports_failure_once_and_makes_nothing(string what)
    {
        // Starts from a cut that would work, halfway up a bar 2 high, and each case then spoils
        // one thing, so the failure can only come from that.
        var (engine, body, target, cutter) = Scene(CutBodies.SkinnedBar(0f));
        CutTarget? aim = target;
        var point = new Vector3(0f, 1f, 0f);
        var normal = Vector3.UnitY;
        switch (what)
        {
            case "no target": aim = null; break;
            // The variable still refers to the component object after its node is destroyed, so
            // this is a different path from passing null.
            case "a destroyed target": engine.Scene.DestroyImmediate(body); break;
            case "a target without a renderer": aim = engine.Scene.CreateNode("Empty").AddComponent<CutTarget>(); break;
            case "a renderer without a mesh": body.GetComponent<SkinnedMeshRenderer>()!.SharedMesh = null; break;
            case "a mesh without triangles": body.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.SubMeshes[0].Clear(); break;
            case "a plane with no direction": normal = Vector3.Zero; break;
            case "a point that is not a number": point = new Vector3(float.NaN, 1f, 0f); break;
            // The bar's top is at y = 2, so 5 misses it altogether, while the next case lies
            // exactly in the top face and has no material above it.
            case "a plane that misses the body": point = new Vector3(0f, 5f, 0f); break;
            case "a plane that only grazes the body's top": point = new Vector3(0f, 2f, 0f); break;
        }
        // Counted after the switch, because two of the cases change the number of roots
        // themselves: one destroys the body and one creates an empty node.
        int roots = engine.Scene.Roots.Count;
        var calls = new Calls();

        cutter.Cut(aim, point, normal, new Material("Cut", Color.White), calls.Success, calls.Failure);

        Assert.Equal((0, 1), (calls.Successes, calls.Failures));
        Assert.Equal(roots, engine.Scene.Roots.Count);
        // Without callbacks a failed cut is simply nothing.
        cutter.Cut(aim, point, normal, null, null, null);
    }

    [Fact]
    public void A_plain_mesh_target_is_cut_where_its_node_places_it()
    {
        var engine = TestEngine.Create();
        var prop = engine.Scene.CreateNode("Crate");
        prop.Position = new Vector3(5f, 1f, 0f);
        prop.Rotation = MathX.AngleAxis(45f, Vector3.UnitY);
        prop.LocalScale = new Vector3(2f, 1f, 3f);
        prop.AddComponent<MeshRenderer>().Mesh = Solids.Cube();
        var target = prop.AddComponent<CutTarget>();
        var cutter = engine.Scene.CreateNode("Sword").AddComponent<PlaneCutter>();

        var shape = target.BakeCurrentShape();
        // The unit cube is scaled by 2, 1 and 3, which gives a volume of 6; turning and moving it
        // change nothing. A bake that ignored the scale would give 1.
        Assert.Equal(6.0, MeshChecks.Volume(shape), 4);
        var (min, max) = shape.Bounds();
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 0f), (min + max) / 2f) < 1e-4f);
        // Normals stay unit length and outward through the squash and turn.
        for (int v = 0; v < shape.VertexCount; v++)
        {
            // Uneven scaling lengthens and tilts normals that are transformed like positions, so a
            // baked normal has to be normalised again.
            Assert.Equal(1f, shape.Normals[v].Length(), 4);
            // The box is convex and centred on its node, so an outward normal has a positive dot
            // product with the direction from the centre to its vertex.
            Assert.True(Vector3.Dot(shape.Normals[v], shape.Positions[v] - new Vector3(5f, 1f, 0f)) > 0f);
        }

        var calls = new Calls();
        cutter.Cut(target, new Vector3(5f, 1.2f, 0f), Vector3.UnitY, null, calls.Success, calls.Failure);
        Assert.Equal(1, calls.Successes);
        var top = calls.Pieces[0].GetComponent<MeshRenderer>()!.Mesh!;
        // The crate reaches from y = 0.5 to 1.5, so the cut at 1.2 leaves a slab 0.3 high with a
        // base of 2 × 3, a volume of 1.8. Its centre, and so its node, is at 1.2 + 0.15 = 1.35.
        Assert.Equal(6.0 * 0.3, MeshChecks.Volume(top), 4);
        Assert.Equal(1.2f + 0.15f, calls.Pieces[0].Position.Y, 4);
    }

    [Fact]
    public void A_skinned_target_bakes_its_current_pose_in_world_space()
    {
        var at = new Vector3(3f, 0f, -2f);
        var body = CutFigure.Build();
        body.LocalPosition = at;
        var target = body.AddComponent<CutTarget>();
        var standing = target.BakeCurrentShape().Bounds();
        // The figure is about 1.8 tall and stands at the node's height. One decimal is enough
        // here, as the comparisons below use the measured bounds.
        Assert.Equal(at.Y + 1.8f, standing.max.Y, 1);

        // The right arm (along −x) raised straight up reaches well above the head, and no longer sideways.
        body.FindDescendant(CutFigure.RightUpperArm)!.LocalRotation = MathX.AngleAxis(-90f, Vector3.UnitZ);
        // Baked again from the same target after only a bone has turned, so the bounds can differ
        // only if the pose is read at each call.
        var raised = target.BakeCurrentShape().Bounds();
        Assert.True(raised.max.Y > standing.max.Y + 0.2f, $"{raised.max.Y} vs {standing.max.Y}");
        Assert.True(raised.min.X > standing.min.X + 0.3f, $"{raised.min.X} vs {standing.min.X}");
        // The arm swings about the z axis, so the depth stays centred on the body's place, which
        // also shows that the result is in world space.
        Assert.True(MathF.Abs((raised.min.Z + raised.max.Z) / 2f - at.Z) < 0.15f);
    }

    [Fact]
    public void A_target_uses_its_named_renderer_or_else_the_first_below_it_and_a_destroyed_one_is_absent()
    {
        var engine = TestEngine.Create();
        var root = engine.Scene.CreateNode("Root");
        var target = root.AddComponent<CutTarget>();
        // With no renderer anywhere below it, the target reports none, and baking returns false
        // without throwing.
        Assert.Null(target.ActiveRenderer);
        Assert.False(target.BakeCurrentShape(new Mesh()));

        var child = engine.Scene.CreateNode("Prop", root);
        var plain = child.AddComponent<MeshRenderer>();
        plain.Mesh = Solids.Cube();
        // The renderer was added after the target, so it is looked up when asked for and not once
        // at the start.
        Assert.Same(plain, target.ActiveRenderer);

        var other = engine.Scene.CreateNode("Other", root).AddComponent<MeshRenderer>();
        other.Mesh = Solids.Cube(2f);
        target.Renderer = other;
        // A cube of side 2 has volume 8 and the first child's has 1, so the result shows that the
        // named renderer was baked.
        Assert.Equal(8.0, MeshChecks.Volume(target.BakeCurrentShape()), 4);

        engine.Scene.DestroyImmediate(other.Node);
        // The first child still has a working renderer, but a destroyed named one does not fall
        // back to it.
        Assert.Null(target.ActiveRenderer);
        var into = Solids.Cube();
        Assert.False(target.BakeCurrentShape(into));
        // The mesh was handed over full, and a failed bake empties it, so a caller that ignores
        // the return value does not see an old shape.
        Assert.Equal(0, into.VertexCount);
        Assert.Throws<ArgumentException>(() => target.Renderer = cutTargetOf(root));

        // Returns the target typed as a plain Component, so the assignment above compiles and the
        // setter must reject the wrong kind when it runs.
        static Component cutTargetOf(Node node) => node.GetComponent<CutTarget>()!;
    }
}
