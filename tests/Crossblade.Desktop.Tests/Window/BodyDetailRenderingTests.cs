using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Game.Art.Bodies;
using Crossblade.Platform.Rendering;
using Xunit.Abstractions;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// Which of a body's two meshes the window draws where, read from the renderer's counts: the
/// difference a body makes to a stage without it, against its full and coarse triangle counts.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BodyDetailRenderingTests : IClassFixture<WindowFixture>
{
    private const int Frames = 2;

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public BodyDetailRenderingTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    public enum Drawn { Nothing, Full, Coarse }

    private static readonly Vector3 Forward = Vector3.Normalize(TestStage.LookAt - TestStage.CameraPosition);

    public static TheoryData<string, Vector3, Drawn, bool> Placements => new()
    {
        // Close by in view: the full body in the picture, the coarse one in the shadow map.
        { "near", new Vector3(0.5f, 0f, 1f), Drawn.Full, true },
        // Far down the view, a few dozen pixels tall: the coarse body only, in both.
        { "far", TestStage.CameraPosition + Forward * 45f - new Vector3(0f, 0.9f, 0f), Drawn.Coarse, true },
        // Behind the camera, with the sun behind it: nothing in the picture, and its shadow falls
        // behind the camera too, so nothing in the shadow map either.
        { "behind", new Vector3(0f, 0f, TestStage.CameraPosition.Z - 2.5f), Drawn.Nothing, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_body_casts_its_shadow_coarse_and_is_drawn_coarse_only_when_far(string where, Vector3 feet, Drawn picture, bool shadowInMap)
    {
        var body = HumanoidBuilder.Build(new HumanoidOptions { Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.HornedHelmet });
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        int full = renderer.SharedMesh!.TriangleCount, coarse = renderer.CoarseMesh!.TriangleCount;
        // Its clothes, skin and gear share one draw; its painted face takes another.
        const int parts = 2;
        var (without, with, shadows) = _window.OnWindow(host =>
        {
            var bare = TestStage.Create();
            WindowFixture.RunFrames(host, bare.Engine, Frames);
            var first = host.Renderer.LastCounts;
            var stage = TestStage.Create(st =>
            {
                body.Position = feet;
                st.Engine.Scene.AddRoot(body);
            });
            WindowFixture.RunFrames(host, stage.Engine, Frames);
            return (first, host.Renderer.LastCounts, host.Renderer.ShadowsDrawn);
        });
        _output.WriteLine($"{where}: without {without}, with {with}; full {full}, coarse {coarse}; shadows drawn: {shadows}");

        int expectedPicture = picture switch { Drawn.Full => full, Drawn.Coarse => coarse, _ => 0 };
        Assert.Equal((expectedPicture, picture == Drawn.Nothing ? 0 : parts), (with.Triangles - without.Triangles, with.DrawCalls - without.DrawCalls));
        int expectedShadow = shadows && shadowInMap ? coarse : 0;
        Assert.Equal((expectedShadow, expectedShadow > 0 ? parts : 0), (with.ShadowTriangles - without.ShadowTriangles, with.ShadowDrawCalls - without.ShadowDrawCalls));
    }
}
