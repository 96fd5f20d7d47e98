using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Xunit.Abstractions;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// A scene's sky and haze, and the renderer's counts of what it drew, in the real window. Where the
/// sun should show is worked out from the light's direction with the game's own projection.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SkyRenderingTests : IClassFixture<WindowFixture>
{
    private const int Frames = 4;
    private static readonly Color SunMagenta = new(1f, 0.1f, 0.9f);

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public SkyRenderingTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    private static Sky AddSky(TestStage stage, Action<Sky>? set = null)
    {
        var sky = stage.Engine.Scene.CreateNode("Sky").AddComponent<Sky>();
        sky.Zenith = new Color(0.1f, 0.25f, 0.7f);
        sky.Horizon = new Color(0.6f, 0.75f, 0.9f);
        sky.SunColor = SunMagenta;
        sky.SunSize = 2.5f;
        sky.SunGlow = 0f;
        set?.Invoke(sky);
        return sky;
    }

    private static (double R, double G, double B) At(FramePixels frame, Vector2 p, int radius = 2) => frame.MeanAround(p.X, p.Y, radius);

    private static bool IsMagenta((double R, double G, double B) c) => c.R > 200 && c.B > 180 && c.G < 90;

    public static TheoryData<float> SunAzimuths => new() { -9f, 9f };

    [Theory]
    [MemberData(nameof(SunAzimuths))]
    public void The_sky_draws_its_sun_where_the_light_comes_from(float azimuth)
    {
        // A low sun ahead of the camera, a little to one side: the light travels from it toward the camera.
        float az = azimuth * MathF.PI / 180f, el = 7f * MathF.PI / 180f;
        var toSun = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
        var (frame, sunPoint) = _window.OnWindow(host =>
        {
            var s = TestStage.Create(st =>
            {
                st.Sun.Node.Rotation = MathX.LookRotation(-toSun, Vector3.UnitY);
                AddSky(st);
            });
            WindowFixture.RunFrames(host, s.Engine, Frames);
            return (_window.Capture(host, $"sun{azimuth}"), s.ScreenPointOf(TestStage.CameraPosition + toSun * 200f));
        });
        _output.WriteLine($"sun expected at {sunPoint}");
        Assert.InRange(sunPoint.X, 20, WindowFixture.Width - 20);
        Assert.InRange(sunPoint.Y, 20, WindowFixture.Height - 20);
        var sun = At(frame, sunPoint);
        Assert.True(IsMagenta(sun), $"the sun's disc should be at {sunPoint}, saw {sun}");
        // Not mirrored to the other side, nor upside down.
        var mirrored = At(frame, new Vector2(WindowFixture.Width - sunPoint.X, sunPoint.Y));
        var flipped = At(frame, new Vector2(sunPoint.X, WindowFixture.Height - sunPoint.Y));
        Assert.False(IsMagenta(mirrored), $"the mirrored place {mirrored} shows a sun");
        Assert.False(IsMagenta(flipped), $"the flipped place {flipped} shows a sun");
        // The gradient: deeper toward the zenith at the top of the picture than low down by the sun.
        var top = frame.MeanAround(WindowFixture.Width / 2f, WindowFixture.Height - 6, 4);
        Assert.True(top.R < mirrored.R - 12 && top.G < mirrored.G - 12 && top.B > top.R + 60, $"the top of the sky {top} should be a deeper blue than low down {mirrored}");
    }

    [Fact]
    public void The_sky_fills_only_what_nothing_opaque_covers_and_see_through_surfaces_blend_over_it()
    {
        var yellow = new Color(0.95f, 0.85f, 0.1f);
        var boxAt = new Vector3(-1.5f, 4f, 6f);
        var paneAt = new Vector3(1.5f, 4f, 6f);
        var openSky = new Vector3(0f, 4.6f, 6f);
        var (bare, covered, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create(st => AddSky(st));
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var first = _window.Capture(host, "sky-bare");
            var t = TestStage.Create(st =>
            {
                AddSky(st);
                st.AddBox("Kite", new Vector3(0.8f), boxAt, new Material("Kite", yellow) { Unlit = true });
                st.AddBox("Pane", new Vector3(1f, 1f, 0.05f), paneAt, new Material("Pane", Color.White.WithAlpha(0.5f)) { Unlit = true });
            });
            WindowFixture.RunFrames(host, t.Engine, Frames);
            return (first, _window.Capture(host, "sky-covered"), t);
        });

        var sky = At(bare, stage.ScreenPointOf(paneAt), 3);
        Assert.True(sky.B > sky.R + 40, $"the sky shows behind the pane's place, was {sky}");
        var kite = At(covered, stage.ScreenPointOf(boxAt), 3);
        Assert.True(kite.R > 200 && kite.G > 180 && kite.B < 60, $"an opaque box in front of the sky hides it, was {kite}");
        // Half white over the very sky that shows there without it.
        var pane = At(covered, stage.ScreenPointOf(paneAt), 3);
        var expected = (R: (sky.R + 255) / 2, G: (sky.G + 255) / 2, B: (sky.B + 255) / 2);
        Assert.True(Math.Abs(pane.R - expected.R) < 12 && Math.Abs(pane.G - expected.G) < 12 && Math.Abs(pane.B - expected.B) < 12,
            $"the pane blends over the sky: expected about {expected}, was {pane}");
        var open = (At(bare, stage.ScreenPointOf(openSky), 3), At(covered, stage.ScreenPointOf(openSky), 3));
        Assert.True(Math.Abs(open.Item1.B - open.Item2.B) < 3 && Math.Abs(open.Item1.R - open.Item2.R) < 3, $"open sky stays as it was: {open}");
    }

    [Fact]
    public void Distance_fades_into_the_skys_horizon_colour_by_its_haze_density()
    {
        var orange = new Color(0.95f, 0.55f, 0.1f);
        var (clear, hazy, stage) = _window.OnWindow(host =>
        {
            Sky? sky = null;
            var s = TestStage.Create(st => sky = AddSky(st, k => { k.Horizon = orange; k.HazeDensity = 0f; }));
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var first = _window.Capture(host, "haze-none");
            sky!.HazeDensity = 3f;
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (first, _window.Capture(host, "haze-thick"), s);
        });
        var face = stage.ScreenPointOf(TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2));
        var red = At(clear, face, 3);
        var faded = At(hazy, face, 3);
        Assert.True(red.R > 2 * red.G && red.G < 80, $"without haze the box keeps its red, was {red}");
        Assert.True(Math.Abs(faded.R - 242) < 20 && Math.Abs(faded.G - 140) < 20 && Math.Abs(faded.B - 26) < 20, $"thick haze turns the box the horizon's orange, was {faded}");
    }

    [Fact]
    public void The_renderer_counts_every_draw_and_triangle_of_the_picture_and_of_the_shadow_map_and_skips_what_is_out_of_view()
    {
        var (shown, hidden, shadows) = _window.OnWindow(host =>
        {
            // The stage's ground, red box and unlit marker are boxes of 12 triangles; a see-through pane
            // joins them, and behind the camera an opaque box and a see-through one.
            var s = TestStage.Create(st =>
            {
                st.AddBox("Pane", new Vector3(1f, 1f, 0.1f), new Vector3(-1f, 1f, 0f), new Material("Glass", new Color(1f, 1f, 1f, 0.5f)));
                st.AddBox("Behind", new Vector3(1f), TestStage.CameraPosition - new Vector3(0f, 0f, 6f), new Material("Behind", Color.White));
                st.AddBox("Behind Glass", new Vector3(1f), TestStage.CameraPosition - new Vector3(0f, 0f, 6f), new Material("Behind Glass", new Color(1f, 1f, 1f, 0.5f)));
                // Far off to the side, neither in the picture nor anywhere near the shadow map's square.
                st.AddBox("Far Aside", new Vector3(1f), TestStage.CameraPosition + new Vector3(300f, 0f, 0f), new Material("Far Aside", Color.White));
            });
            WindowFixture.RunFrames(host, s.Engine, 2);
            var first = host.Renderer.LastCounts;
            s.RedBox.Visible = false;
            WindowFixture.RunFrames(host, s.Engine, 1);
            return (first, host.Renderer.LastCounts, host.Renderer.ShadowsDrawn);
        });
        _output.WriteLine($"shown {shown}; red box hidden {hidden}; shadows drawn: {shadows}");
        // The picture: the backdrop's quad and the four boxes in view. The shadow map: what is opaque,
        // lit and casts, and whose shadow can fall into view: not the box behind the camera, whose
        // shadow falls behind it too, nor the box far aside, whose shadow cannot reach the map.
        Assert.Equal((2 + 4 * 12, 1 + 4), (shown.Triangles, shown.DrawCalls));
        Assert.Equal(shadows ? (2 * 12, 2) : (0, 0), (shown.ShadowTriangles, shown.ShadowDrawCalls));
        Assert.Equal((2 + 3 * 12, 1 + 3), (hidden.Triangles, hidden.DrawCalls));
        Assert.Equal(shadows ? (12, 1) : (0, 0), (hidden.ShadowTriangles, hidden.ShadowDrawCalls));
        Assert.Equal(shown.Triangles + shown.ShadowTriangles, shown.TotalTriangles);
        Assert.Equal(shown.DrawCalls + shown.ShadowDrawCalls, shown.TotalDrawCalls);
    }
}
