/*
 * Checks linear blend skinning on a small two-bone strip: bends or moves the bones, then compares
 * the skinned positions with ones worked out by hand. Strip builds the nodes, mesh, weights and
 * bind poses that the tests share, and CoarseStrip makes a four-vertex mesh for the same bones.
 * The first three tests skin straight into a mesh with BakeMesh and need no engine. The last two
 * put the strip in a scene and step the engine, because the drawn poses are kept per frame: a bone
 * changed after a pose was asked for shows in the next frame's pose.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Rendering;

public class SkinningTests
{
    /// <summary>
    /// A strip along +x skinned to two bones: bone 0 at the origin owns the vertices at x = 0 and 1,
    /// bone 1 at x = 1 owns those at x = 1.5 and 2, and the vertices at x = 1 are shared half and half.
    /// </summary>
    private sealed class Strip
    {
        /// <summary>
        /// Each x gives two vertices, so column i holds vertices 2i and 2i + 1. Tests rely on this:
        /// index 8 is the lower vertex at x = 2.
        /// </summary>
        public static readonly float[] Xs = { 0f, 0.5f, 1f, 1.5f, 2f };

        /// <summary>
        /// The root carries the renderer and is also the parent of the bones, so rendererAt moves
        /// them together and baked positions stay the same in the renderer's space. The strip is in
        /// no scene until a test adds Root to one.
        /// </summary>
        public Strip(Vector3 rendererAt = default)
        {
            var root = new Node("Strip") { LocalPosition = rendererAt };
            First = new Node("First");
            First.SetParent(root, keepWorldPose: false);
            Second = new Node("Second");
            Second.SetParent(First, keepWorldPose: false);
            Second.LocalPosition = Vector3.UnitX;

            Mesh = new Mesh("Strip");
            foreach (float x in Xs)
            {
                for (int side = 0; side < 2; side++)
                {
                    Mesh.Positions.Add(new Vector3(x, side * 0.2f, 0f));
                    Mesh.Normals.Add(Vector3.UnitZ);
                    Mesh.TexCoords.Add(new Vector2(x / 2f, side));
                    // The columns at 0 and 0.5 follow bone 0, those at 1.5 and 2 follow bone 1,
                    // and the one at exactly 1 is split evenly, which makes it the only place
                    // where blending shows.
                    Mesh.BoneWeights.Add(x < 1f ? BoneWeight4.Rigid(0) : x > 1f ? BoneWeight4.Rigid(1) : BoneWeight4.Blend(0, 1, 0.5f));
                }
            }
            for (int i = 0; i + 1 < Xs.Length; i++)
            {
                int a = 2 * i;
                // Two triangles fill the gap between column i and the next. For i = 1, a is 2 and
                // they are 2, 4, 5 and 2, 5, 3.
                Mesh.SubMeshes[0].AddRange(new[] { a, a + 2, a + 3, a, a + 3, a + 1 });
            }
            Mesh.BindPoses.Add(Matrix4x4.Identity);
            // A bind pose takes a vertex from mesh space into its bone's space, so it undoes the
            // bone's rest position. The vertex at x = 2 becomes x = 1 here, and the bone resting
            // at x = 1 brings it back to 2.
            Mesh.BindPoses.Add(Matrix4x4.CreateTranslation(-Vector3.UnitX));
            Mesh.MarkChanged();
            Renderer = root.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.SharedMesh = Mesh;
                r.Bones = new Node?[] { First, Second };
                r.RootBone = First;
            });
            Root = root;
        }

        public Node Root { get; }
        public Node First { get; }
        public Node Second { get; }
        public Mesh Mesh { get; }
        public SkinnedMeshRenderer Renderer { get; }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Baking_a_bent_strip_moves_the_second_bones_vertices_with_it_and_leaves_the_first_bones()
    {
        var strip = new Strip(new Vector3(5f, 0f, 0f)); // the renderer's own pose does not enter its local space
        var bend = MathX.AngleAxis(90f, Vector3.UnitZ);
        strip.Second.LocalRotation = bend;
        var baked = new Mesh("Baked");
        strip.Renderer.BakeMesh(baked);

        Assert.Equal(strip.Mesh.VertexCount, baked.VertexCount);
        for (int v = 0; v < strip.Mesh.VertexCount; v++)
        {
            var bind = strip.Mesh.Positions[v];
            // The second bone turns about its own origin at x = 1, not about the mesh origin: (2,
            // 0, 0) is 1 from the pivot and lands at (1, 1, 0).
            var bent = Vector3.UnitX + Vector3.Transform(bind - Vector3.UnitX, bend);
            // A shared vertex is the mean of where each bone would put it. The upper one at x = 1
            // has bind (1, 0.2, 0) and bent (0.8, 0, 0), so it is expected at (0.9, 0.1, 0).
            var expected = bind.X < 1f ? bind : bind.X > 1f ? bent : (bind + bent) / 2f;
            Near(expected, baked.Positions[v]);
        }
        // Normals turn with their bone; the texture coordinates and triangles come along unchanged.
        Near(Vector3.UnitZ, baked.Normals[0]);
        Near(Vector3.Transform(Vector3.UnitZ, bend), baked.Normals[^1]);
        Assert.Equal(strip.Mesh.TexCoords, baked.TexCoords);
        Assert.Equal(strip.Mesh.SubMeshes[0], baked.SubMeshes[0]);
    }

    [Fact]
    public void Turning_and_moving_the_first_bone_carries_both_and_baking_again_reuses_the_mesh()
    {
        var strip = new Strip();
        var baked = new Mesh("Baked");
        strip.Renderer.BakeMesh(baked);
        // With the bones at rest, each bone matrix cancels its bind pose, so the bake must give
        // back the mesh's own positions.
        for (int v = 0; v < strip.Mesh.VertexCount; v++) Near(strip.Mesh.Positions[v], baked.Positions[v]);
        int version = baked.Version;

        var turn = MathX.AngleAxis(-90f, Vector3.UnitY);
        // Second hangs under First, so the strip moves as one rigid piece and a single formula
        // holds for every vertex, the shared ones included. The vertex (2, 0, 0) ends at (0, 1,
        // 2).
        strip.First.LocalRotation = turn;
        strip.First.LocalPosition = new Vector3(0f, 1f, 0f);
        strip.Renderer.BakeMesh(baked);
        Assert.True(baked.Version > version);
        for (int v = 0; v < strip.Mesh.VertexCount; v++)
            Near(new Vector3(0f, 1f, 0f) + Vector3.Transform(strip.Mesh.Positions[v], turn), baked.Positions[v]);
    }

    [Fact]
    public void An_empty_bone_slot_leaves_its_vertices_in_the_bind_pose()
    {
        var strip = new Strip();
        strip.Second.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        strip.Renderer.Bones = new Node?[] { strip.First, null };
        var baked = new Mesh("Baked");
        strip.Renderer.BakeMesh(baked);
        // Had the turned bone still been used, this vertex would be at (0.8, 1, 0) instead of its
        // bind position (2, 0.2, 0).
        Near(strip.Mesh.Positions[^1], baked.Positions[^1]);
    }

    [Fact]
    public void The_drawn_pose_is_skinned_only_when_asked_for_and_at_most_once_a_frame()
    {
        var engine = TestEngine.Create();
        var strip = new Strip();
        engine.Scene.AddRoot(strip.Root);
        engine.Step(TestEngine.Frame);
        // Nothing drew the frame: nothing was skinned.
        Assert.Equal(-1, strip.Renderer.PoseFrame);

        Near(new Vector3(2f, 0f, 0f), strip.Renderer.PoseForFrame().Positions[8]);
        Assert.Equal(engine.FrameCount, strip.Renderer.PoseFrame);
        // The version rises whenever a mesh is skinned into, so an unchanged number shows that no
        // work was done.
        int version = strip.Renderer.CurrentPose.Version;
        strip.Renderer.PoseForFrame(); // a second request in the same frame does nothing
        Assert.Equal(version, strip.Renderer.CurrentPose.Version);

        strip.Second.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        // The pose already made belongs to the earlier frame, so the turn needs a new frame before
        // it can show.
        engine.Step(TestEngine.Frame);
        Near(new Vector3(1f, 1f, 0f), strip.Renderer.PoseForFrame().Positions[8]);
    }
    /// <summary>A coarse stand-in for the strip: only its two ends, one on each bone, in one triangle pair.</summary>
    private static Mesh CoarseStrip(Strip strip)
    {
        var coarse = new Mesh("CoarseStrip");
        foreach (float x in new[] { 0f, 2f })
        {
            for (int side = 0; side < 2; side++)
            {
                coarse.Positions.Add(new Vector3(x, side * 0.2f, 0f));
                coarse.Normals.Add(Vector3.UnitZ);
                coarse.TexCoords.Add(new Vector2(x / 2f, side));
                coarse.BoneWeights.Add(BoneWeight4.Rigid(x < 1f ? 0 : 1));
            }
        }
        coarse.SubMeshes[0].AddRange(new[] { 0, 2, 3, 0, 3, 1 });
        // The weights above are indices into the renderer's bones, so the bind poses must come in
        // the same order as the full mesh's.
        coarse.BindPoses.AddRange(strip.Mesh.BindPoses);
        coarse.MarkChanged();
        return coarse;
    }

    [Fact]
    public void The_coarse_pose_follows_the_same_bones_and_is_skinned_apart_from_the_full_one_only_when_asked()
    {
        var engine = TestEngine.Create();
        var strip = new Strip(new Vector3(5f, 0f, 0f));
        engine.Scene.AddRoot(strip.Root);
        engine.Step(TestEngine.Frame);
        Assert.Null(strip.Renderer.CoarsePoseForFrame()); // none given: none drawn

        strip.Renderer.CoarseMesh = CoarseStrip(strip);
        strip.Second.LocalRotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        engine.Step(TestEngine.Frame);
        // Setting a coarse mesh and stepping a frame skins nothing; -1 stands until the pose is
        // asked for.
        Assert.Equal(-1, strip.Renderer.CoarsePoseFrame);

        var coarse = strip.Renderer.CoarsePoseForFrame()!;
        Assert.Equal(engine.FrameCount, strip.Renderer.CoarsePoseFrame);
        Assert.Equal(-1, strip.Renderer.PoseFrame); // the full pose was not skinned for it
        Assert.Equal(4, coarse.VertexCount);
        Assert.Equal(strip.Renderer.CoarseMesh.SubMeshes[0], coarse.SubMeshes[0]);
        // The positions are already skinned, so the pose carries no weights that could have the
        // bones applied a second time.
        Assert.Empty(coarse.BoneWeights);
        Near(new Vector3(1f, 1f, 0f), coarse.Positions[2]); // the far end turned up with the second bone
        Near(Vector3.Zero, coarse.Positions[0]);
        int version = coarse.Version;
        Assert.Same(coarse, strip.Renderer.CoarsePoseForFrame());
        Assert.Equal(version, coarse.Version); // once a frame

        // Asking for the full pose skins the full mesh, into its own pose.
        var full = strip.Renderer.PoseForFrame();
        Assert.NotSame(coarse, full);
        Assert.Equal(strip.Mesh.VertexCount, full.VertexCount);
        Near(new Vector3(1f, 1f, 0f), full.Positions[8]);
        // Skinning the full mesh must not write into the coarse pose, which a caller may still
        // hold.
        Assert.Equal(version, coarse.Version);

        strip.Second.LocalRotation = Quaternion.Identity;
        engine.Step(TestEngine.Frame);
        Near(new Vector3(2f, 0f, 0f), strip.Renderer.CoarsePoseForFrame()!.Positions[2]);
    }
}
