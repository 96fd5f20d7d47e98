using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// A skinned body drawn frame after frame: while its triangles stay the same, the window sends only
/// the new pose's positions and normals, and every frame still shows the pose of that frame.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PoseUploadRenderingTests : IClassFixture<WindowFixture>
{
    private const float Sway = 1.4f;
    private static readonly Vector3 BoxCentre = new(0f, 1.3f, 0.5f);
    private static readonly Color Magenta = new(0.9f, 0.1f, 0.8f);

    private readonly WindowFixture _window;

    public PoseUploadRenderingTests(WindowFixture window)
    {
        _window = window;
    }

    private sealed record Body(Node Root, Node Bone, SkinnedMeshRenderer Renderer);

    /// <summary>A one-bone body: a box (and optionally a second one above it) that follows the bone rigidly.</summary>
    private static Mesh BoxMesh(string name, bool withNormals, bool twoBoxes = false)
    {
        var mesh = new Mesh(name);
        var writer = new SkinnedMeshWriter(mesh, 1);
        writer.Box(0, BoxCentre, new Vector3(0.35f), Quaternion.Identity, BoneWeight4.Rigid(0));
        if (twoBoxes) writer.Box(0, BoxCentre + new Vector3(0f, 0.9f, 0f), new Vector3(0.35f), Quaternion.Identity, BoneWeight4.Rigid(0));
        mesh.BindPoses.Add(Matrix4x4.Identity);
        if (!withNormals) mesh.Normals.Clear();
        mesh.MarkChanged();
        return mesh;
    }

    private static Body AddBody(TestStage stage, Mesh mesh)
    {
        var root = stage.Engine.Scene.CreateNode("Body");
        var bone = stage.Engine.Scene.CreateNode("Bone");
        bone.SetParent(root, keepWorldPose: false);
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = new Node?[] { bone };
        renderer.Materials.Add(new Material("Magenta", Magenta) { Unlit = true });
        return new Body(root, bone, renderer);
    }

    private static float Side(int frame) => frame % 2 == 0 ? -Sway : Sway;

    /// <summary>How magenta the picture is around a world point: red and blue both well above green.</summary>
    private static double MagentaAt(FramePixels frame, TestStage stage, Vector3 world)
    {
        var p = stage.ScreenPointOf(world);
        var c = frame.MeanAround(p.X, p.Y, 3);
        return Math.Min(c.R, c.B) - c.G;
    }

    public static TheoryData<string, bool> NormalSources => new()
    {
        // The pose carries its normals: a new pose is its positions and normals, nothing more.
        { "own normals", true },
        // Normals worked out from the faces move with the positions, so the mesh is planned again.
        { "normals from faces", false },
    };

    [Theory]
    [MemberData(nameof(NormalSources))]
    public void A_swaying_body_sends_only_its_pose_and_shows_the_pose_of_every_frame(string normals, bool withNormals)
    {
        const int frames = 6;
        var mesh = BoxMesh("Swayer", withNormals);
        int vertices = mesh.VertexCount;
        var uploads = new GpuMeshUploads[frames];
        var pictures = new FramePixels[frames];
        TestStage stage = null!;
        _window.OnWindow(host =>
        {
            Body body = null!;
            stage = TestStage.Create(st => body = AddBody(st, mesh));
            for (int f = 0; f < frames; f++)
            {
                body.Bone.LocalPosition = new Vector3(Side(f), 0f, 0f);
                WindowFixture.RunFrames(host, stage.Engine, 1);
                uploads[f] = host.Renderer.Meshes.Find(body.Renderer.PoseForFrame())!.Uploads;
                pictures[f] = _window.Capture(host, $"sway-{(withNormals ? "own" : "faces")}-{f}");
            }
        });

        for (int f = 0; f < frames; f++)
        {
            var here = BoxCentre + new Vector3(Side(f), 0f, 0f);
            var there = BoxCentre + new Vector3(-Side(f), 0f, 0f);
            Assert.True(MagentaAt(pictures[f], stage, here) > 100, $"{normals}, frame {f}: the box should be at {here}");
            Assert.True(MagentaAt(pictures[f], stage, there) < 40, $"{normals}, frame {f}: the box should have left {there}");
        }
        // The first frame makes the buffers and the second plans the now changing mesh again; from the
        // third on, only the moved vertices go, or with derived normals the whole mesh as before.
        for (int f = 2; f < frames; f++)
        {
            var step = (uploads[f].Rebuilds - uploads[f - 1].Rebuilds, uploads[f].Rewrites - uploads[f - 1].Rewrites,
                uploads[f].PoseRewrites - uploads[f - 1].PoseRewrites);
            long bytes = uploads[f].Bytes - uploads[f - 1].Bytes;
            if (withNormals)
            {
                Assert.Equal((0, 0, 1), step);
                Assert.Equal(vertices * 2L * 3 * sizeof(float), bytes);
            }
            else
            {
                Assert.Equal((0, 1, 0), step);
                Assert.True(bytes > vertices * 2L * 3 * sizeof(float), $"frame {f}: the whole mesh should go, {bytes} bytes went");
            }
        }
    }

    [Fact]
    public void A_body_whose_mesh_changes_midway_is_sent_whole_once_and_shows_its_new_shape()
    {
        var single = BoxMesh("One", withNormals: true);
        var twin = BoxMesh("Two", withNormals: true, twoBoxes: true);
        var top = BoxCentre + new Vector3(0f, 0.9f, 0f);
        GpuMeshUploads before = default, changed = default, after = default;
        FramePixels first = null!, second = null!;
        TestStage stage = null!;
        _window.OnWindow(host =>
        {
            Body body = null!;
            stage = TestStage.Create(st => body = AddBody(st, single));
            for (int f = 0; f < 4; f++)
            {
                body.Bone.LocalPosition = new Vector3(0.01f * f, 0f, 0f);
                WindowFixture.RunFrames(host, stage.Engine, 1);
            }
            first = _window.Capture(host, "mesh-before-change");
            before = host.Renderer.Meshes.Find(body.Renderer.PoseForFrame())!.Uploads;
            body.Renderer.SharedMesh = twin;
            WindowFixture.RunFrames(host, stage.Engine, 1);
            changed = host.Renderer.Meshes.Find(body.Renderer.PoseForFrame())!.Uploads;
            second = _window.Capture(host, "mesh-after-change");
            body.Bone.LocalPosition = Vector3.Zero;
            WindowFixture.RunFrames(host, stage.Engine, 1);
            after = host.Renderer.Meshes.Find(body.Renderer.PoseForFrame())!.Uploads;
        });

        Assert.True(MagentaAt(first, stage, BoxCentre) > 100 && MagentaAt(first, stage, top) < 40, "one box before the change");
        Assert.True(MagentaAt(second, stage, BoxCentre) > 100 && MagentaAt(second, stage, top) > 100, "two boxes after it");
        // Twice the vertices: the buffers are made anew, and the next pose goes alone again.
        Assert.Equal(1, changed.Rebuilds - before.Rebuilds);
        Assert.Equal((0, 0), (changed.Rewrites - before.Rewrites, changed.PoseRewrites - before.PoseRewrites));
        Assert.Equal((0, 0, 1), (after.Rebuilds - changed.Rebuilds, after.Rewrites - changed.Rewrites, after.PoseRewrites - changed.PoseRewrites));
    }
}
