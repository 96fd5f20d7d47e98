/*
 * Builds small test stages, runs them in the shared window and checks the captured pixels, the
 * renderer's counts or what the engine and host report. The part of a test that touches the window
 * runs inside a callback given to OnWindow, which hands back captures and values for the
 * assertions that follow. Sample ties the two together by projecting a world point and averaging
 * the pixels around it. Because the host outlives each test, a test that changes its size, mode,
 * input or shake has to put that back before its callback ends.
 */
using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Display;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Haptics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Trails;
using Xunit.Abstractions;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// The real window under a virtual screen, looked at pixel by pixel. Every case shares the one window
/// (raylib allows one per process) and they run one after another. Where something should appear is
/// worked out with the game's own projection, so a drawing that disagrees with it fails.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowRenderingTests : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Frames a stage runs before its picture is taken, where a test has no reason to choose
    /// another number. The timing line of the first test also needs at least two, since it leaves
    /// the first frame out of its mean.
    /// </summary>
    private const int Frames = 10;

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public WindowRenderingTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    // ---------------------------------------------------------------- picture

    [Fact]
    public void The_stage_is_drawn_from_the_main_camera_lit_and_shadowed()
    {
        // The callback returns plain results: the captured pixels, the stage for its projection,
        // the frame times and a flag. The assertions then work on those without holding the
        // window.
        var (frame, stage, times, multisampled) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var t = WindowFixture.RunFrames(host, s.Engine, Frames);
            return (_window.Capture(host, "stage"), s, t, host.IsMultisampled);
        });
        _output.WriteLine($"screenshot: {Path.Combine(_window.Folder, "stage.png")}; scene multisampled: {multisampled}");
        // Skip(1) keeps the first frame out of the mean and it is printed by itself, so one slow
        // start does not hide the usual cost. These times are only written to the test output; no
        // assertion depends on the speed of the machine.
        _output.WriteLine($"frame work (BeginFrame + Step + Draw) over frames 2..{Frames}: mean {times.Skip(1).Average():F2} ms; first frame {times[0]:F2} ms");

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        // A cleared or flat-shaded frame has a handful of colours, while a gradient sky and lit
        // surfaces give many. This fails early with a clear message before the checks of single
        // places.
        Assert.True(frame.DistinctColours() > 100, $"only {frame.DistinctColours()} colours: the frame looks blank or flat");

        // Picture coordinates have y going up, so Height - 20 is close to the top edge.
        var sky = frame.MeanAround(WindowFixture.Width / 2f, WindowFixture.Height - 20, 6);
        Assert.True(sky.B > sky.R + 40 && sky.B > sky.G, $"sky at the top should be blue, was {sky}");

        // The red box's face toward the camera, where the game's projection puts it.
        var red = Sample(frame, stage, TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2));
        // Comparing channels with each other leaves room for lighting: (150, 60, 60) passes
        // although it is far from full red. The floor of 120 rejects a face that is nearly black,
        // where the ratios would mean little.
        Assert.True(red.R > 2 * red.G && red.R > 2 * red.B && red.R > 120, $"red box should be red, was {red}");

        // Same green surface, three ways lit: the top faces the sun, the front edge turns from it,
        // and the patch behind the red box lies in its shadow.
        var top = FramePixels.Brightness(Sample(frame, stage, new Vector3(-2.5f, 0f, 3.5f)));
        // Half a unit below the ground's top at y 0 and on its edge toward the camera, so the
        // sample falls on the front face and not on the top.
        var front = FramePixels.Brightness(Sample(frame, stage, new Vector3(0f, -0.5f, -2f)));
        // The smaller radius keeps the averaged square inside the patch of shadow, so that sunlit
        // ground at its border does not brighten the mean.
        var shadowed = FramePixels.Brightness(Sample(frame, stage, new Vector3(-0.1f, 0f, 3.5f), radius: 2));
        // With the top at 160, the front has to be below 128 and the shadowed patch below 120.
        // Relative limits keep the check independent of how strong the sun is.
        Assert.True(top > front * 1.25, $"ground top {top:F0} should be clearly brighter than its front face {front:F0}");
        Assert.True(shadowed < top * 0.75, $"ground in the box's shadow {shadowed:F0} should be darker than open ground {top:F0}");

        // Unlit: shown at its own colour, where lit it would be dimmed on a face turned from the sun.
        var marker = Sample(frame, stage, TestStage.MarkerPosition - new Vector3(0, 0, 0.25f), radius: 2);
        Assert.True(marker.R > 215 && marker.G > 180 && marker.B < 110, $"unlit marker should keep its yellow, was {marker}");
    }

    /// <summary>
    /// Two well separated angles: a renderer that ignored the camera's own setting might match the
    /// projection at one of them, but not at both.
    /// </summary>
    public static TheoryData<float> FieldsOfView => new() { 48f, 80f };

    [Theory]
    [MemberData(nameof(FieldsOfView))]
    public void The_picture_agrees_with_the_games_projection_at_any_field_of_view(float fieldOfView)
    {
        var (frame, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create(st => st.Camera.FieldOfView = fieldOfView);
            WindowFixture.RunFrames(host, s.Engine, Frames);
            return (_window.Capture(host, $"fov{fieldOfView}"), s);
        });

        // Just inside each side of the red box's front face: red inside, not red just outside.
        var face = TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2);
        // Offsets are fractions of the half size, measured from the middle of the front face. For
        // a half width of 0.5, the inner sample lies at 0.4 and the outer one at 0.625, on either
        // side of the edge at 0.5.
        var half = TestStage.RedBoxSize / 2;
        // The two sides and the top are tried. An error of scale moves both sides, and a sideways
        // shift breaks at least one pair, so the pairs together pin down the size and the place of
        // the box.
        foreach (var (inside, outside) in new[]
        {
            (face + new Vector3(half.X * 0.8f, 0, 0), face + new Vector3(half.X * 1.25f, 0, 0)),
            (face - new Vector3(half.X * 0.8f, 0, 0), face - new Vector3(half.X * 1.25f, 0, 0)),
            (face + new Vector3(0, half.Y * 0.85f, 0), face + new Vector3(0, half.Y * 1.3f, 0)),
        })
        {
            // Checked before sampling, because a point outside the picture would make the check
            // for "not red" meaningless. The margin of 2 pixels leaves room for the sampling
            // radius of 1.
            var p = stage.ScreenPointOf(outside);
            Assert.True(p.X > 2 && p.X < frame.Width - 2 && p.Y > 2 && p.Y < frame.Height - 2, $"fov {fieldOfView}: {outside} should be on screen for this check");
            var a = Sample(frame, stage, inside, radius: 1);
            var b = Sample(frame, stage, outside, radius: 1);
            Assert.True(a.R > 2 * a.G, $"fov {fieldOfView}: {inside} should be on the red box, saw {a}");
            // What lies beside the box is judged only by not being mostly red, so it does not
            // matter whether sky or ground is seen there.
            Assert.False(b.R > 2 * b.G, $"fov {fieldOfView}: {outside} should be off the red box, saw {b}");
        }
    }

    [Fact]
    public void Without_a_main_camera_the_window_shows_an_empty_backdrop()
    {
        var frame = _window.OnWindow(host =>
        {
            // The camera stays in the scene and only loses its role as main camera, so the stage
            // still holds everything that could wrongly be drawn.
            var s = TestStage.Create(st => st.Camera.IsMain = false);
            WindowFixture.RunFrames(host, s.Engine, 2);
            return _window.Capture(host, "no-camera");
        });

        var centre = frame.MeanAround(WindowFixture.Width / 2f, WindowFixture.Height / 2f, 4);
        // The brightness is taken at the centre alone, while the channel spread covers the frame.
        // Anything strongly coloured that was still drawn, such as the red box, would push the
        // spread past 40.
        Assert.True(FramePixels.Brightness(centre) < 50 && frame.MaxChannelSpread() < 40, $"expected a dark empty backdrop, saw {centre}");
    }

    /// <summary>
    /// Each value turns into the share of colour that remains, 1 + saturation / 100: -100 gives 0,
    /// -50 gives 0.5 and 0 gives 1.
    /// </summary>
    public static TheoryData<float> Saturations => new() { -100f, -50f, 0f };

    [Theory]
    [MemberData(nameof(Saturations))]
    public void Colour_grading_mixes_toward_grey_with_the_saturation(float saturation)
    {
        var (frame, stage, plain) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, Frames);
            // The reference comes from the same stage before the setting changes, so lighting and
            // sampling point are equal in both pictures and only the grading can differ.
            var reference = _window.Capture(host, "saturation-reference");
            // Changed on a scene that is already running, so the test also shows that the renderer
            // picks up a new value within two frames.
            s.Volume.Profile.ColorGrading.Saturation = saturation;
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (_window.Capture(host, $"saturation{saturation}"), s, reference);
        });

        var face = TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2);
        double chroma = Chroma(Sample(frame, stage, face));
        double plainChroma = Chroma(Sample(plain, stage, face));
        // Mixing toward grey scales the gap between the strongest and weakest channel by the
        // mixing share. If the plain face is (180, 40, 40), its chroma is 140, and at -50 it
        // should be about 70, a ratio of 0.5 with 0.06 allowed either way.
        Assert.InRange(chroma / plainChroma, 1 + saturation / 100 - 0.06, 1 + saturation / 100 + 0.06);
        // The ratio looks at one spot; the spread shows that the grading reached the whole
        // picture. A spread of 2 is allowed in the grey frame for rounding, and at the other
        // strengths more than 60 has to remain.
        if (saturation <= -100f) Assert.True(frame.MaxChannelSpread() <= 2, $"a fully grey frame has R = G = B everywhere; spread was {frame.MaxChannelSpread()}");
        else Assert.True(frame.MaxChannelSpread() > 60, "a coloured frame should keep its colours");
    }

    [Fact]
    public void Pictures_show_on_their_faces_upright_and_follow_changes()
    {
        // Four blocks of 4 by 4 pixels, each of one colour, so that a sample in the middle of a
        // block stays clear of its borders.
        var picture = new Picture("Quadrants", 8, 8);
        // All four differ, so a picture shown mirrored or upside down puts a wrong colour in every
        // quadrant. The order is top left, top right, bottom left, bottom right.
        var colours = new[] { new Color(0.1f, 0.2f, 0.9f), new Color(1f, 0.9f, 0.1f), new Color(0.9f, 0.1f, 0.8f), new Color(1f, 1f, 1f) };
        // The index adds 2 for the lower half and 1 for the right half: pixel (5, 6) gives 2 + 1 =
        // 3, the white quadrant. Row 0 is the top row of the picture.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) picture.SetPixel(x, y, colours[(y < 4 ? 0 : 2) + (x < 4 ? 0 : 1)]);
        picture.MarkChanged();
        var centre = new Vector3(-1.2f, 1.2f, 0.5f);
        var (before, after, stage) = _window.OnWindow(host =>
        {
            // White and unlit, so the material neither tints nor shades the picture and the
            // samples can be compared with the picture's own colours.
            var s = TestStage.Create(st => st.AddBox("Sign", new Vector3(2f, 2f, 0.2f), centre, new Material("Sign", Color.White) { Unlit = true, Picture = picture }));
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var first = _window.Capture(host, "picture");
            // The same Picture object is repainted after it has been drawn. Marking it as changed
            // is what tells the renderer about the new pixels, and the second capture fails if the
            // old ones are still shown.
            picture.Fill(new Color(0f, 0.8f, 0.8f));
            picture.MarkChanged();
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (first, _window.Capture(host, "picture-changed"), s);
        });

        // The face toward the camera shows the picture as drawn: its top-left quadrant at the viewer's top-left.
        var face = centre - new Vector3(0, 0, 0.1f);
        // Left and right are taken from the camera's rotation and not assumed from the world's X
        // axis, so the quadrants are named as the viewer sees them.
        var (_, right, up) = CameraProjection.Basis(stage.Camera.Node.Rotation);
        // The sign's face is 2 by 2, so half a unit from its middle in both directions is the
        // middle of a quadrant. The order has to match the colours array, because the loop uses
        // one index for both.
        var quadrants = new[] { face - right * 0.5f + Vector3.UnitY * 0.5f, face + right * 0.5f + Vector3.UnitY * 0.5f, face - right * 0.5f - Vector3.UnitY * 0.5f, face + right * 0.5f - Vector3.UnitY * 0.5f };
        for (int q = 0; q < 4; q++)
        {
            var seen = Sample(before, stage, quadrants[q], radius: 2);
            // Distance gives the largest difference in any one channel, so 45 of 255 is the most
            // that red, green or blue may be off.
            Assert.True(Distance(seen, colours[q]) < 45, $"quadrant {q} should be {colours[q]}, was {seen}");
            Assert.True(Distance(Sample(after, stage, quadrants[q], radius: 2), new Color(0f, 0.8f, 0.8f)) < 45, $"quadrant {q} should show the changed picture");
        }
    }

    [Fact]
    public void See_through_surfaces_blend_over_what_is_behind_them()
    {
        var (frame, plain, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, Frames);
            // Taken before the glass exists, so the later picture can be compared with exactly
            // what lies behind it.
            var without = _window.Capture(host, "glass-reference");
            var glass = s.AddBox("Glass", new Vector3(1.2f, 1.2f, 0.2f), TestStage.RedBoxPosition + new Vector3(0, 0.2f, -1.6f), new Material("Glass", new Color(0.2f, 0.4f, 1f, 0.5f)));
            // A shadow from the glass would darken the red box behind it, and the drop in red
            // could then come from the shadow and not from the blending.
            glass.CastsShadow = false;
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (_window.Capture(host, "glass"), without, s);
        });

        // The glass is centred 1.6 in front of the box's centre and is 0.2 deep, so its near face
        // is at 1.7. Sampling on that face keeps the projected point on the glass.
        var point = TestStage.RedBoxPosition + new Vector3(0, 0.2f, -1.7f);
        var behind = Sample(plain, stage, point);
        var blended = Sample(frame, stage, point);
        Assert.True(blended.B > behind.B + 40, $"the glass should add blue: {behind} -> {blended}");
        // Two limits rule out both wrong results. At an alpha of 0.5, a red of 180 behind the
        // glass leaves 90 before the glass adds its own: above 60, so the box is not covered, and
        // below 160, so it is dimmed.
        Assert.True(blended.R > 60 && blended.R < behind.R - 20, $"the red box should still show through, dimmed: {behind} -> {blended}");
    }

    /// <summary>
    /// Black is the telling case: added to the picture it changes nothing, while a surface drawn
    /// with ordinary blending would paint a black square over the box.
    /// </summary>
    public static TheoryData<string, Color> AddedLights => new()
    {
        { "warm light", new Color(0.9f, 0.6f, 0.2f) },
        { "black", Color.Black },
    };

    [Theory]
    [MemberData(nameof(AddedLights))]
    public void Additive_surfaces_only_add_their_light_to_what_is_behind_them(string what, Color light)
    {
        var (frame, plain, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var without = _window.Capture(host, "added-reference");
            // Unlit, so the material's colour reaches the sum unshaded and the result can be
            // calculated. The box stands where the glass stands in the test of blending, with its
            // near face 1.7 in front of the red box's centre.
            var glow = s.AddBox("Glow", new Vector3(1.2f, 1.2f, 0.2f), TestStage.RedBoxPosition + new Vector3(0, 0.2f, -1.6f),
                new Material("Glow", light) { Unlit = true, Blend = BlendMode.Additive });
            glow.CastsShadow = false;
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (_window.Capture(host, "added-" + what.Replace(' ', '-')), without, s);
        });

        var point = TestStage.RedBoxPosition + new Vector3(0, 0.2f, -1.7f);
        var behind = Sample(plain, stage, point);
        var seen = Sample(frame, stage, point);
        // A channel stops at 255. The warm light adds 0.9 * 255 = 229.5 to red, so 180 behind it
        // would make 409.5 and shows as 255, while a green of 40 becomes 40 + 153 = 193.
        double Expected(double under, float added) => Math.Min(255, under + added * 255);
        // What is behind keeps all of its light, whatever is added: nothing is covered.
        Assert.True(Math.Abs(seen.R - Expected(behind.R, light.R)) < 12 && Math.Abs(seen.G - Expected(behind.G, light.G)) < 12 && Math.Abs(seen.B - Expected(behind.B, light.B)) < 12,
            $"{what} over {behind} should add up to about ({Expected(behind.R, light.R)}, {Expected(behind.G, light.G)}, {Expected(behind.B, light.B)}), shows {seen}");
    }

    /// <summary>
    /// Half strength shows that the surface's own lighting still counts, and full strength that the
    /// overlay can cover it completely.
    /// </summary>
    public static TheoryData<float> OverlayStrengths => new() { 0.5f, 1f };

    [Theory]
    [MemberData(nameof(OverlayStrengths))]
    public void A_renderers_overlay_paints_its_surfaces_over_their_lighting_by_its_alpha(float strength)
    {
        var (frame, plain, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var without = _window.Capture(host, "overlay-reference");
            // The overlay is set on the renderer and not on its material. White makes the result
            // easy to predict, since each channel can only move up toward 255.
            s.RedBox.Overlay = Color.White.WithAlpha(strength);
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (_window.Capture(host, "overlay-" + strength), without, s);
        });

        var face = TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2);
        var lit = Sample(plain, stage, face);
        var seen = Sample(frame, stage, face);
        // Moves from the lit value toward 255 by the given share: 180 at a strength of 0.5 gives
        // 180 + 75 * 0.5 = 217.5, and at a strength of 1 it gives 255 whatever the lighting was.
        double Expected(double under) => under + (255 - under) * strength;
        Assert.True(Math.Abs(seen.R - Expected(lit.R)) < 14 && Math.Abs(seen.G - Expected(lit.G)) < 14 && Math.Abs(seen.B - Expected(lit.B)) < 14,
            $"the red box at {lit} under a white overlay of {strength} should show about ({Expected(lit.R):0}, {Expected(lit.G):0}, {Expected(lit.B):0}), shows {seen}");
        // The ground beside it is not this renderer's: it stays as lit.
        var ground = TestStage.RedBoxPosition + new Vector3(-2.2f, -0.8f, 0f);
        var (a, b) = (Sample(frame, stage, ground), Sample(plain, stage, ground));
        // The differences of the three channels are added together, so the limit of 15 applies to
        // the whole change and not to each channel.
        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 15, $"the ground beside the box changed: {b} -> {a}");
    }

    /// <summary>
    /// The text selects the case in the test's switch and names the screenshot. A new entry needs a
    /// case of its own, or the box stays visible and the assertion fails.
    /// </summary>
    public static TheoryData<string> WaysToHide => new() { "node inactive", "parent inactive", "not visible", "disabled" };

    [Theory]
    [MemberData(nameof(WaysToHide))]
    public void Hidden_renderers_are_not_drawn(string how)
    {
        var (frame, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var box = s.RedBox;
            switch (how)
            {
                case "node inactive": box.Node.SetActive(false); break;
                // The box's own node stays active here; it has to disappear because of the node
                // above it. A renderer that looked only at the node's own state would still draw
                // it.
                case "parent inactive":
                    var parent = s.Engine.Scene.CreateNode("Holder");
                    box.Node.SetParent(parent);
                    parent.SetActive(false);
                    break;
                case "not visible": box.Visible = false; break;
                case "disabled": box.Enabled = false; break;
            }
            WindowFixture.RunFrames(host, s.Engine, Frames);
            return (_window.Capture(host, "hidden-" + how.Replace(' ', '-')), s);
        });

        var seen = Sample(frame, stage, TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2));
        // Whatever is seen once the box is gone, sky or ground, is not twice as red as green, so
        // the test needs no exact background colour.
        Assert.False(seen.R > 2 * seen.G, $"the hidden red box still shows ({how}): {seen}");
    }

    // ---------------------------------------------------------------- blade trails

    public static TheoryData<float> SweepDirections => new() { 1f, -1f };

    [Theory]
    [MemberData(nameof(SweepDirections))]
    public void A_blade_trail_swept_across_the_view_shows_its_colour_fading_toward_the_tail(float direction)
    {
        // Sweeping the other way turns the ribbon's back to the camera: it must show from behind too.
        var magenta = new Color(1f, 0.1f, 0.9f);
        // The sword moves 1.8 units along X, and a direction of -1 mirrors the path to run from
        // 1.2 to -0.6. The height is the middle of the blade, where the ribbon is sampled.
        const float from = -1.2f, to = 0.6f, height = 2.1f;
        const int sweepFrames = 24;
        var (frame, stage) = _window.OnWindow(host =>
        {
            // Both are assigned inside the stage's set-up below and kept out here, because the
            // test has to move the sword and start the trail once the stage is running.
            Node sword = null!;
            BladeTrail trail = null!;
            var s = TestStage.Create(st =>
            {
                sword = st.Engine.Scene.CreateNode("Sword");
                var bladeBase = st.Engine.Scene.CreateNode("Base", sword);
                // Base and tip are half a unit below and above the chosen height, so the blade
                // reaches from 1.6 to 2.6 and the samples at 2.1 stay away from the ribbon's
                // edges.
                bladeBase.LocalPosition = new Vector3(0f, height - 0.5f, 0f);
                var tip = st.Engine.Scene.CreateNode("Tip", sword);
                tip.LocalPosition = new Vector3(0f, height + 0.5f, 0f);
                trail = sword.AddComponent(new BladeTrail { Base = bladeBase, Tip = tip, Color = magenta });
            });
            // FixedFrame takes the window through its frame but does not give it an engine, so the
            // stage's engine has to be set here first.
            host.Engine = s.Engine;
            // The sword stands at its starting point for a few frames before the trail begins, so
            // the ribbon does not start with a jump from the origin.
            sword.Position = new Vector3(from * direction, 0f, 0f);
            for (int i = 0; i < 3; i++) FixedFrame(host, s);
            // Fixed steps, so how far the ribbon has faded does not depend on how fast frames are drawn.
            trail.StartTrail(0.5f, 0f);
            // The loop includes its last value: 25 frames, the first at the start and the last
            // exactly at the end, 0.075 units apart. At 60 steps a second the oldest part of the
            // ribbon is then 0.4 seconds old.
            for (int i = 0; i <= sweepFrames; i++)
            {
                sword.Position = new Vector3(direction * (from + (to - from) * i / sweepFrames), 0f, 0f);
                FixedFrame(host, s);
            }
            return (_window.Capture(host, direction > 0 ? "trail-front" : "trail-back"), s);
        });

        // For a direction of 1 the samples are at x 0.45, just behind the blade, at -1.05, just
        // inside the start, and at 1.1, past the end of the sweep. The last one measures the bare
        // sky for comparison.
        double head = Magenta(Sample(frame, stage, new Vector3(direction * (to - 0.15f), height, 0f), radius: 2));
        double tail = Magenta(Sample(frame, stage, new Vector3(direction * (from + 0.15f), height, 0f), radius: 2));
        double beyond = Magenta(Sample(frame, stage, new Vector3(direction * (to + 0.5f), height, 0f), radius: 2));
        Assert.True(head > 120, $"the ribbon near the blade should show the trail's magenta, measured {head:F0}");
        Assert.True(tail < head - 60, $"the ribbon should fade toward its tail: {head:F0} at the blade, {tail:F0} at the tail");
        // Compared with the untouched sky and not with a fixed number, since the measure can be
        // below zero on blue sky, where red is weaker than green.
        Assert.True(tail > beyond + 15, $"the faded tail should still tint the sky: {tail:F0} there, {beyond:F0} where the blade never was");
    }

    // ---------------------------------------------------------------- particle bursts

    [Fact]
    public void A_particle_burst_in_front_of_the_camera_shows_its_colour_and_leaves_nothing_when_it_is_over()
    {
        var green = new Color(0.1f, 1f, 0.2f);
        var at = new Vector3(-0.6f, 2.1f, 0f);
        var (before, during, after, stage) = _window.OnWindow(host =>
        {
            Node effect = null!;
            var s = TestStage.Create(st =>
            {
                // Parked inactive, as a pooled effect waits, and played by activating it.
                effect = st.Engine.Scene.CreateNode("Effect");
                effect.Position = at;
                // Deactivated before the component is added, so that adding it does not start the
                // burst and the first capture shows an empty sky.
                effect.SetActive(false);
                effect.AddComponent(new ParticleBurst
                {
                    Count = 60,
                    Lifetime = 0.4f,
                    Speed = 0.3f,
                    StartSize = 0.35f,
                    EndSize = 0.35f,
                    StartColor = green,
                    EndColor = green.WithAlpha(0f),
                });
            });
            // Needed because FixedFrame steps this stage's engine but leaves the window's own
            // engine as it is.
            host.Engine = s.Engine;
            for (int i = 0; i < 3; i++) FixedFrame(host, s);
            var reference = _window.Capture(host, "burst-before");
            effect.SetActive(true);
            // Four steps are about 0.07 seconds of a lifetime of 0.4. At a speed of 0.3 a particle
            // has moved only about 0.02 units by then, so the burst still covers the sampled
            // point.
            for (int i = 0; i < 4; i++) FixedFrame(host, s);
            var playing = _window.Capture(host, "burst");
            // Together with the four frames before, this makes 34 steps or about 0.57 seconds,
            // well past the lifetime of 0.4, so nothing should be left alive.
            for (int i = 0; i < 30; i++) FixedFrame(host, s);
            return (reference, playing, _window.Capture(host, "burst-over"), s);
        });

        double sky = Greenness(Sample(before, stage, at, radius: 2));
        double burst = Greenness(Sample(during, stage, at, radius: 2));
        double over = Greenness(Sample(after, stage, at, radius: 2));
        // Blue sky measures below zero: (100, 150, 220) gives 150 - 220 = -70. This check makes
        // the other two meaningful, since a sky that was already green would hide both the burst
        // and its end.
        Assert.True(sky < 0, $"the sky behind the burst should not be green before it plays, measured {sky:F0}");
        Assert.True(burst > 80, $"the burst should show its green, measured {burst:F0}");
        Assert.True(over < 0, $"a finished burst should leave nothing on screen, measured {over:F0}");
    }

    // ---------------------------------------------------------------- meshes on the GPU

    [Fact]
    public void A_changed_mesh_is_uploaded_again()
    {
        var shift = new Vector3(-2.4f, 0f, 0f);
        var (frame, stage) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            // The mesh is drawn with its first vertices before they change, so the second upload
            // is really a replacement.
            WindowFixture.RunFrames(host, s.Engine, Frames);
            var mesh = s.RedBox.Mesh!;
            // The vertices are moved and the node stays in place, so only new vertex data can move
            // the box in the picture.
            for (int i = 0; i < mesh.Positions.Count; i++) mesh.Positions[i] += shift;
            // Editing the list gives the renderer no sign by itself; this call announces that the
            // vertices are different now.
            mesh.MarkChanged();
            WindowFixture.RunFrames(host, s.Engine, 2);
            return (_window.Capture(host, "mesh-changed"), s);
        });

        var face = TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2);
        var moved = Sample(frame, stage, face + shift);
        var old = Sample(frame, stage, face);
        Assert.True(moved.R > 2 * moved.G, $"the box should be drawn where its new vertices are: {moved}");
        // Checking the old place as well rules out a renderer that draws the new vertices and
        // keeps the earlier copy on screen.
        Assert.False(old.R > 2 * old.G, $"the box should be gone from where it was: {old}");
    }

    [Fact]
    public void A_mesh_with_more_vertices_than_sixteen_bit_indices_reach_is_drawn_whole()
    {
        // Sixteen-bit indices reach 65,536 vertices, from 0 to 65,535, and 300 * 232 goes 4,064
        // beyond that.
        const int columns = 300, rows = 232; // 69,600 vertices
        var wall = new Mesh("Wall");
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Columns run from x 1.5 down to -1.5 and rows from y 0 up to 3. Dividing by one
                // less than the count puts the last column and the last row exactly on the far
                // edges.
                wall.Positions.Add(new Vector3(1.5f - 3f * c / (columns - 1), 3f * r / (rows - 1), 0f));
                wall.Normals.Add(-Vector3.UnitZ);
                wall.TexCoords.Add(Vector2.Zero);
            }
        // Stops one short of the last row and column, because each square uses the next vertex in
        // both directions.
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                // The corners of one square: a, its neighbour b in the same row, d above a and e
                // above b. In the first square these are 0, 1, 300 and 301.
                int a = r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                // Two triangles share the edge from b to d. Both are wound the same way, so the
                // cross product of their edges points to -Z like the normals; reversing only one
                // would make the two face opposite ways.
                wall.SubMeshes[0].AddRange(new[] { a, b, d, b, e, d });
            }
        wall.MarkChanged();
        // Raised by 0.01 so that the wall's lowest edge does not lie in the ground's top surface
        // at y 0.
        var at = new Vector3(-0.5f, 0.01f, 5f);
        var (frame, stage, chunks) = _window.OnWindow(host =>
        {
            var s = TestStage.Create(st =>
            {
                var node = st.Engine.Scene.CreateNode("Wall");
                node.Position = at;
                var renderer = node.AddComponent<MeshRenderer>();
                renderer.Mesh = wall;
                renderer.Material = new Material("Wall", new Color(0.55f, 0.3f, 0.8f));
            });
            WindowFixture.RunFrames(host, s.Engine, Frames);
            // The chunk count is read inside the callback, from the cache the renderer itself
            // draws with, after the frames have put the mesh there.
            return (_window.Capture(host, "big-mesh"), s, host.Renderer.Meshes.Get(wall, host.FrameCount).ChunkCount);
        });

        Assert.True(chunks >= 2, $"69,600 vertices need at least two chunks, got {chunks}");
        // The rows are laid bottom to top, so the top of the wall comes from the last chunk.
        foreach (float height in new[] { 0.3f, 1.5f, 2.85f })
        {
            // The height of 2.85 is chosen with care. Vertex 65,535 is in row 218, at a height of
            // about 2.83, so this sample falls on rows that sixteen-bit indices alone could not
            // reach.
            var seen = Sample(frame, stage, at + new Vector3(0f, height, -0.01f), radius: 2);
            Assert.True(seen.B > seen.G + 30 && seen.R > seen.G, $"the wall should show at height {height}, was {seen}");
        }
    }

    [Fact]
    public void Parts_drawn_together_look_exactly_as_they_do_drawn_one_by_one()
    {
        // Three coloured boxes (one glowing) and a painted one: as one mesh of four parts, the three
        // plain parts share a draw; as four renderers they take four. The pictures must match exactly.
        var size = new Vector3(0.6f, 1.2f, 0.6f);
        // Both ways of drawing use this array, and its index also selects the material, so part k
        // has the same place and colour in either picture.
        var at = new[] { new Vector3(-1.9f, 0.6f, 1f), new Vector3(-1.1f, 0.6f, 1.4f), new Vector3(-0.3f, 0.6f, 1f), new Vector3(-1.1f, 0.6f, 0.2f) };
        var face = new Picture("Face", 4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) face.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.2f, 0.2f, 0.2f));
        // Makes new materials on each call, so the two drawings share none. The order matters:
        // entry k belongs to part k. The painted one has a picture of its own, which keeps it out
        // of the shared draw.
        List<Material> Materials() => new()
        {
            new Material("Shirt", new Color(0.2f, 0.45f, 0.85f)),
            new Material("Trousers", new Color(0.85f, 0.55f, 0.2f)) { Emission = new Color(0.25f, 0.1f, 0f) },
            new Material("Boots", new Color(0.3f, 0.7f, 0.35f)),
            new Material("Face", Color.White) { Picture = face },
        };
        // Puts k empty sub-meshes in front of the box's own, which moves its triangles to sub-mesh
        // k. For k = 2, two empty lists come first and the box is drawn with the third material
        // once the parts are appended to one mesh.
        Mesh Part(int k)
        {
            var box = MeshBuilder.Box(size);
            for (int i = 0; i < k; i++) box.SubMeshes.Insert(0, new List<int>());
            return box;
        }

        FramePixels Draw(bool together, out RenderCounts counts)
        {
            // C# does not let a lambda use an out parameter, so the callback writes the counts to
            // this local and they are copied afterwards.
            RenderCounts seen = default;
            var frame = _window.OnWindow(host =>
            {
                var s = TestStage.Create(st =>
                {
                    if (together)
                    {
                        var mesh = new Mesh("Body");
                        for (int k = 0; k < at.Length; k++) MeshBuilder.Append(mesh, Part(k), Matrix4x4.CreateTranslation(at[k]));
                        mesh.MarkChanged();
                        var renderer = st.Engine.Scene.CreateNode("Body").AddComponent<MeshRenderer>();
                        renderer.Mesh = mesh;
                        // Emptied first so that the added materials start at index 0 and line up
                        // with the sub-meshes.
                        renderer.Materials.Clear();
                        renderer.Materials.AddRange(Materials());
                    }
                    else
                    {
                        var materials = Materials();
                        for (int k = 0; k < at.Length; k++)
                        {
                            var renderer = st.Engine.Scene.CreateNode("Part " + k).AddComponent<MeshRenderer>();
                            var mesh = new Mesh("Part");
                            // The position goes into the vertices, as it does for the single mesh,
                            // and the node stays at the origin. Both pictures then come from the
                            // same coordinates, which matters when no pixel may differ.
                            MeshBuilder.Append(mesh, MeshBuilder.Box(size), Matrix4x4.CreateTranslation(at[k]));
                            mesh.MarkChanged();
                            renderer.Mesh = mesh;
                            renderer.Material = materials[k];
                        }
                    }
                });
                WindowFixture.RunFrames(host, s.Engine, Frames);
                seen = host.Renderer.LastCounts;
                return _window.Capture(host, together ? "parts-together" : "parts-apart");
            });
            counts = seen;
            return frame;
        }

        var apart = Draw(together: false, out var apartCounts);
        var together = Draw(together: true, out var togetherCounts);

        int differing = 0;
        for (int y = 0; y < apart.Height; y++)
            for (int x = 0; x < apart.Width; x++)
                if (apart.At(x, y) != together.At(x, y)) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the parts drawn together and one by one");
        // The same triangles must be drawn in both cases, so the saving in draws cannot come from
        // leaving something out.
        Assert.Equal(apartCounts.Triangles, togetherCounts.Triangles);
        // Three plain parts become one draw, which saves two, while the painted part keeps its
        // own: four draws for the parts turn into two. The rest of the stage costs the same in
        // both pictures.
        Assert.Equal(apartCounts.DrawCalls - 2, togetherCounts.DrawCalls);
        Assert.Equal(apartCounts.ShadowDrawCalls - 2, togetherCounts.ShadowDrawCalls);
    }

    [Fact]
    public void Casters_whose_shadow_cannot_reach_the_view_are_left_out_and_no_pixel_changes()
    {
        // The sun travels forward and to the left. Behind the camera: a low crate whose shadow stays
        // behind it, and a tall pole whose long shadow runs forward into the picture; well to the
        // left of the view, a wall whose shadow falls further left.
        FramePixels Draw(bool skip, out RenderCounts counts)
        {
            // Carries the counts out of the callback, because a lambda cannot assign an out
            // parameter.
            RenderCounts seen = default;
            var frame = _window.OnWindow(host =>
            {
                var s = TestStage.Create(st =>
                {
                    st.AddBox("Crate", new Vector3(0.8f), new Vector3(0f, 0.4f, -9f), new Material("Crate", TestStage.Red));
                    // Centred at y 7 with a height of 14, the pole stands on the ground at y 0. It
                    // is the caster that must be kept, so skipping by position alone, because it
                    // is behind the camera, would fail the test.
                    st.AddBox("Pole", new Vector3(0.3f, 14f, 0.3f), new Vector3(3f, 7f, -8f), new Material("Pole", TestStage.Red));
                    st.AddBox("Wall", new Vector3(1f, 2f, 3f), new Vector3(-9f, 1f, 4f), new Material("Wall", TestStage.Red));
                });
                host.Renderer.SkipUnseenShadows = skip;
                WindowFixture.RunFrames(host, s.Engine, Frames);
                seen = host.Renderer.LastCounts;
                // The renderer is shared with the tests that follow, so skipping is switched back
                // on after the run that turned it off.
                host.Renderer.SkipUnseenShadows = true;
                return _window.Capture(host, skip ? "shadows-skipped" : "shadows-all");
            });
            counts = seen;
            return frame;
        }

        var all = Draw(skip: false, out var allCounts);
        var skipped = Draw(skip: true, out var skippedCounts);

        int differing = 0;
        for (int y = 0; y < all.Height; y++)
            for (int x = 0; x < all.Width; x++)
                if (all.At(x, y) != skipped.At(x, y)) differing++;
        // Equal pictures alone would also pass if nothing were ever skipped, and a lower count
        // alone would pass if a visible shadow were lost. The test needs both this check and the
        // next one.
        Assert.True(differing == 0, $"{differing} pixels differ once unseen shadows are left out");
        // The crate and the wall go; the pole, whose shadow is in the picture, stays.
        Assert.Equal(allCounts.ShadowDrawCalls - 2, skippedCounts.ShadowDrawCalls);
    }

    [Fact]
    public void Meshes_of_a_reloaded_scene_are_freed_once_unused()
    {
        var (oldMeshes, newMeshes, stillCached, cachedNew) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 3);
            // The mesh objects are collected before the reload, because the stage's properties
            // give new ones afterwards.
            var before = new[] { s.Ground.Mesh!, s.RedBox.Mesh!, s.Marker.Mesh! };
            s.Engine.Scene.RequestReload();
            // An unused mesh is dropped only after a number of idle frames, so the test runs that
            // many and five more for the reload itself to happen.
            WindowFixture.RunFrames(host, s.Engine, MeshCache.IdleFramesBeforeUnload + 5);
            var after = new[] { s.Ground.Mesh!, s.RedBox.Mesh!, s.Marker.Mesh! };
            var cache = host.Renderer.Meshes;
            return (before, after, before.Count(cache.Contains), after.Count(cache.Contains));
        });

        // Shows first that the reload really made new meshes; otherwise an old one still in the
        // cache would simply be in use.
        Assert.DoesNotContain(oldMeshes, m => newMeshes.Contains(m));
        Assert.Equal(0, stillCached);
        // Ground, red box and marker are drawn in each frame, so their new meshes must have
        // survived the same clean-up that removed the old ones.
        Assert.Equal(3, cachedNew);
    }

    // ---------------------------------------------------------------- window, input, haptics

    [Fact]
    public void A_resized_window_resizes_the_screen_and_the_picture()
    {
        var (frame, stage, screen) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 2);
            // The window system carries out the new size in its own time, so the test runs frames
            // until raylib reports it and then three more before it takes the picture.
            Raylib_cs.Raylib.SetWindowSize(480, 720);
            try
            {
                PumpUntil(host, s, () => Raylib_cs.Raylib.GetScreenWidth() == 480);
                WindowFixture.RunFrames(host, s.Engine, 3);
                // The screen's size is copied into the result as plain numbers here, before the
                // finally block resizes the window again.
                return (_window.Capture(host, "resized"), s, (s.Engine.Screen.Width, s.Engine.Screen.Height));
            }
            finally
            {
                // Later tests use the same window and count on the fixture's size, so it is
                // restored and waited for even when the capture throws.
                Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                PumpUntil(host, s, () => Raylib_cs.Raylib.GetScreenWidth() == WindowFixture.Width);
            }
        });

        Assert.Equal((480, 720), screen);
        Assert.Equal((480, 720), (frame.Width, frame.Height));
        var red = Sample(frame, stage, TestStage.RedBoxPosition - new Vector3(0, 0, TestStage.RedBoxSize.Z / 2));
        Assert.True(red.R > 2 * red.G, $"the red box should be where the new aspect puts it, was {red}");
    }

    [Fact]
    public void Mouse_presses_drags_and_releases_reach_the_game_with_y_up()
    {
        var calls = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var recorder = new RecordingPointerHandler();
            s.Engine.Pointer.Register(recorder);
            WindowFixture.RunFrames(host, s.Engine, 2);
            // Finds the window by its title. The identifier it returns is passed to each move so
            // that positions count from this window's corner.
            string window = XInput.FindWindow("Crossblade tests");
            // Each action waits until the window has seen the one before, so that a busy machine
            // cannot fold two of them into one frame.
            XInput.MoveTo(window, 100, 200);
            PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(100, 200));
            XInput.Press();
            PumpUntil(host, s, () => recorder.Calls.Exists(c => c.Kind == "down"));
            XInput.MoveTo(window, 160, 260);
            PumpUntil(host, s, () => recorder.Calls.Exists(c => c.Kind == "drag"));
            XInput.Release();
            PumpUntil(host, s, () => recorder.Calls.Exists(c => c.Kind == "up"));
            return recorder.Calls;
        });

        int h = WindowFixture.Height;
        // One movement of the mouse produces both begin-drag and drag, in that order and at the
        // same place. Window positions count from the top and the game's from the bottom, so 200
        // down the window arrives as the height less 200.
        Assert.Equal(
            new[]
            {
                ("down", new Vector2(100, h - 200), 0),
                ("begin-drag", new Vector2(160, h - 260), 0),
                ("drag", new Vector2(160, h - 260), 0),
                ("end-drag", new Vector2(160, h - 260), 0),
                ("up", new Vector2(160, h - 260), 0),
            },
            calls);
    }

    [Fact]
    public void The_cursor_hides_during_a_press_that_shows_the_pointer_itself_and_never_when_the_window_mouse_is_ignored()
    {
        var seen = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var surface = new RecordingPointerHandler { HidesSystemCursor = true };
            s.Engine.Pointer.Register(surface);
            WindowFixture.RunFrames(host, s.Engine, 2);
            string window = XInput.FindWindow("Crossblade tests");
            var states = new List<(string When, bool Host, bool Raylib)>();
            // Records the host's own flag beside raylib's state, so the test fails if the two
            // disagree as well as when both are wrong.
            void Note(string when) => states.Add((when, host.CursorHidden, Raylib_cs.Raylib.IsCursorHidden()));
            Note("before");

            XInput.MoveTo(window, 200, 300);
            PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(200, 300));
            XInput.Press();
            PumpUntil(host, s, () => surface.Calls.Exists(c => c.Kind == "down"));
            Note("pressed");
            XInput.MoveTo(window, 260, 420);
            PumpUntil(host, s, () => surface.Calls.Exists(c => c.Kind == "drag"));
            Note("dragging");
            surface.HidesSystemCursor = false; // the game changes its mind mid-press (a popup opened)
            Pump(host, s, 1);
            Note("shown by the game");
            // Asks for hiding again before the button is let go. The cursor that shows under
            // "released" is then due to the end of the press and not to this flag.
            surface.HidesSystemCursor = true;
            Pump(host, s, 1);
            XInput.Release();
            PumpUntil(host, s, () => surface.Calls.Exists(c => c.Kind == "up"));
            Note("released");

            // The program plays the game (the built-in player, a replay): the person's mouse steers nothing.
            host.PointerInputEnabled = false;
            try
            {
                // The program's press goes straight into the engine's queue, and the real button
                // is pressed right after it. The surface still asks for a hidden cursor, so only
                // the ignored window mouse can keep it visible.
                s.Engine.Pointer.Enqueue(new Platform.Input.PointerEvent(Platform.Input.PointerEventKind.Down, new Vector2(100, 100)));
                XInput.Press();
                Pump(host, s, 3);
                Note("the program's press");
                // The real button is released and its frames are run while the window mouse is
                // still ignored, so no later test starts with the button down or receives a stray
                // release.
                XInput.Release();
                Pump(host, s, 2);
            }
            finally
            {
                host.PointerInputEnabled = true;
            }
            return states;
        });

        Assert.Equal(
            new[]
            {
                ("before", false, false),
                ("pressed", true, true),
                ("dragging", true, true),
                ("shown by the game", false, false),
                ("released", false, false),
                ("the program's press", false, false),
            },
            seen);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_game_as_a_press_and_a_release()
    {
        var (calls, frames) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var recorder = new RecordingPointerHandler();
            s.Engine.Pointer.Register(recorder);
            WindowFixture.RunFrames(host, s.Engine, 2);
            string window = XInput.FindWindow("Crossblade tests");
            XInput.MoveTo(window, 120, 300);
            // Lets the window see the new position before the click, so that the press is reported
            // there.
            Pump(host, s);
            // No frame runs while xdotool presses and releases: both reach the window before its next poll.
            XInput.Click();
            var framesWithEvents = new List<int>();
            for (int i = 0; i < 10; i++)
            {
                Pump(host, s, 1);
                // Notes which frames brought events. Running one frame at a time makes it possible
                // to tell one frame with two events from two frames with one each.
                if (s.Engine.Pointer.EventsThisFrame.Count > 0) framesWithEvents.Add(i);
            }
            return (recorder.Calls, framesWithEvents);
        });

        int h = WindowFixture.Height;
        Assert.Equal(new[] { ("down", new Vector2(120, h - 300), 0), ("up", new Vector2(120, h - 300), 0) }, calls);
        // A single entry means that the press and the release came in the same frame, neither lost
        // nor spread over two.
        Assert.Single(frames);
    }

    public static TheoryData<string> FullScreenKeys => new() { "F11", "alt+Return" };

    [Theory]
    [MemberData(nameof(FullScreenKeys))]
    public void The_full_screen_shortcut_fills_the_monitor_and_gives_the_window_back(string keys)
    {
        var (full, back) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 2);
            string window = XInput.FindWindow("Crossblade tests");
            // Keys go to the window under the pointer: the pointer is there before the first.
            XInput.MoveTo(window, 50, 50);
            PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(50, 50));
            XInput.Key(keys);
            // The change of mode arrives some frames after the key, so the test waits for the
            // engine's own screen to change and not for a fixed number of frames.
            PumpUntil(host, s, () => s.Engine.Screen.Width != WindowFixture.Width);
            var filled = (s.Engine.Screen.Width, s.Engine.Screen.Height);
            XInput.Key(keys);
            // Waiting for the old width also means the window has its usual size again for the
            // next test.
            PumpUntil(host, s, () => s.Engine.Screen.Width == WindowFixture.Width);
            return (filled, (s.Engine.Screen.Width, s.Engine.Screen.Height));
        });

        Assert.Equal((1280, 1024), full);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), back);
    }

    [Fact]
    public void The_settings_full_screen_and_the_shortcut_change_the_same_full_screen()
    {
        var (askedByKey, filledByKey, backBySetting, filledBySetting, askedAfterKey, backByKey) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 2);
            // The engine's side of the setting. The test changes the mode through it and by the
            // key in turn, and reads it after each key press to see whether it followed.
            var display = s.Engine.Display;
            string window = XInput.FindWindow("Crossblade tests");
            XInput.MoveTo(window, 50, 50);
            PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(50, 50));
            (int, int) Screen() => (s.Engine.Screen.Width, s.Engine.Screen.Height);
            try
            {
                // F11 there, the row back: the window follows each, and the row sees what F11 did.
                XInput.Key("F11");
                PumpUntil(host, s, () => Screen() != (WindowFixture.Width, WindowFixture.Height));
                bool asked = display.FullScreen;
                var filled = Screen();
                display.SetFullScreen(false);
                PumpUntil(host, s, () => Screen() == (WindowFixture.Width, WindowFixture.Height));
                var back = Screen();
                // The row there, F11 back.
                display.SetFullScreen(true);
                PumpUntil(host, s, () => Screen() != (WindowFixture.Width, WindowFixture.Height));
                var filledAgain = Screen();
                XInput.Key("F11");
                PumpUntil(host, s, () => Screen() == (WindowFixture.Width, WindowFixture.Height));
                return (asked, filled, back, filledAgain, display.FullScreen, Screen());
            }
            finally
            {
                // Acts only if a failed step left the window filling the monitor. The wait ends
                // after 300 frames, so a window that does not come back cannot hold up the tests
                // for good.
                if (Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) display.SetFullScreen(false);
                for (int i = 0; i < 300 && Screen() != (WindowFixture.Width, WindowFixture.Height); i++) Pump(host, s, 1);
            }
        });

        Assert.True(askedByKey);
        Assert.Equal((1280, 1024), filledByKey);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), backBySetting);
        Assert.Equal((1280, 1024), filledBySetting);
        // The setting had asked for full screen before the second F11. It must read false now, or
        // the next change from the settings would start from the wrong state.
        Assert.False(askedAfterKey);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), backByKey);
    }

    [Fact]
    public void Each_frame_cap_the_settings_ask_for_is_the_one_the_window_draws_at()
    {
        var results = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 2);
            var seen = new List<(int Cap, int InUse, bool Vsync, int NextEngineStartsAt)>();
            try
            {
                foreach (int cap in FrameCap.Choices)
                {
                    s.Engine.Display.SetFrameCap(cap);
                    // Gives the window frames in which to take over the cap that the engine asks
                    // for.
                    Pump(host, s, 2);
                    // A new engine (the next level) starts from what the window does.
                    var next = TestStage.Create();
                    host.Engine = next.Engine;
                    // Read straight after the engine is assigned and before any frame runs, so the
                    // cap has to be handed over by the assignment itself.
                    int startsAt = next.Engine.Display.FrameCap;
                    // The first engine goes back in, because the next turn of the loop sets its
                    // cap through that engine's display.
                    host.Engine = s.Engine;
                    seen.Add((cap, host.FrameCapInUse, (bool)Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint), startsAt));
                }
                return seen;
            }
            finally
            {
                // The other tests run frames as fast as they can be drawn.
                s.Engine.Display.SetFrameCap(FrameCap.DisplayRate);
                // In raylib a target of zero means no limit on the frame rate.
                Raylib_cs.Raylib.SetTargetFPS(0);
            }
        });

        // For each choice the cap asked for, the cap in use and the cap a new engine starts with
        // must be equal, and the vsync flag must be set for the vsync choice only. The comparison
        // also covers the order.
        Assert.Equal(FrameCap.Choices.Select(cap => (cap, cap, cap == FrameCap.Vsync, cap)), results);
    }

    public static TheoryData<int, bool> QuickFullScreenPresses => new()
    {
        // presses, and whether frames run while they come (else all of them reach one frame)
        { 40, true },
        { 41, true },
        { 40, false },
        { 41, false },
    };

    [Theory]
    [MemberData(nameof(QuickFullScreenPresses))]
    public void Quick_full_screen_presses_leave_the_window_in_the_mode_their_count_asks_for(int presses, bool framesMeanwhile)
    {
        // The window starts in its normal mode and each press switches it, so 40 presses end where
        // they began and 41 end in full screen.
        bool full = presses % 2 == 1;
        var expected = full ? (1280, 1024) : (WindowFixture.Width, WindowFixture.Height);
        var (settledOn, after, borderless) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            WindowFixture.RunFrames(host, s.Engine, 2);
            string window = XInput.FindWindow("Crossblade tests");
            XInput.Focus(window);
            Pump(host, s);
            try
            {
                // Twenty presses a second: quick, yet slower than key repeat, which GLFW tells apart by
                // a release and a press less than 20 ms apart (xdotool leaves half its delay there).
                const int delayMs = 50;
                if (framesMeanwhile)
                {
                    // The typing runs on another thread while this one goes on drawing, so presses
                    // arrive while earlier changes of mode are still under way.
                    var typing = Task.Run(() => XInput.KeyTimes("F11", presses, delayMs));
                    while (!typing.IsCompleted) Pump(host, s, 1);
                    // Passes on an exception from the typing. Without it, keys that could not be
                    // sent would look like a window in the wrong mode.
                    typing.GetAwaiter().GetResult();
                }
                else
                {
                    // This blocks until the last press is sent. No frame runs meanwhile, so the
                    // presses wait in the window's queue together.
                    XInput.KeyTimes("F11", presses, delayMs);
                }
                (int, int) Screen() => (s.Engine.Screen.Width, s.Engine.Screen.Height);
                // Gives up after 300 frames and returns the size reached by then, so the assertion
                // can report it.
                for (int i = 0; i < 300 && Screen() != expected; i++) Pump(host, s, 1);
                var reached = Screen();
                // And it stays there: nothing is still on its way.
                Pump(host, s, 60);
                // The window's mode is returned beside its size, since a window that merely had
                // the right size would otherwise pass.
                return (reached, Screen(), (bool)Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
            }
            finally
            {
                // The window goes back to its own size for the tests after this one.
                if (Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) XInput.Key("F11");
                // Leaving full screen also takes some frames, so the loop waits for the fixture's
                // size, again with a limit of 300 frames.
                for (int i = 0; i < 300 && (s.Engine.Screen.Width, s.Engine.Screen.Height) != (WindowFixture.Width, WindowFixture.Height); i++) Pump(host, s, 1);
            }
        });

        Assert.Equal(expected, settledOn);
        Assert.Equal(expected, after);
        Assert.Equal(full, borderless);
    }

    [Fact]
    public void A_quick_tap_of_F3_toggles_the_developers_view()
    {
        var (on, off) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            // Sets a known start, because the host keeps this switch from one test to the next.
            host.DebugViewEnabled = false;
            WindowFixture.RunFrames(host, s.Engine, 2);
            string window = XInput.FindWindow("Crossblade tests");
            XInput.MoveTo(window, 50, 50);
            PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(50, 50));
            XInput.Key("F3");
            PumpUntil(host, s, () => host.DebugViewEnabled);
            // Read again because PumpUntil also returns when its time is up; the value shows
            // whether the key really worked.
            bool shown = host.DebugViewEnabled;
            XInput.Key("F3");
            PumpUntil(host, s, () => !host.DebugViewEnabled);
            return (shown, !host.DebugViewEnabled);
        });
        Assert.True(on, "F3 did not switch the developers' view on");
        Assert.True(off, "F3 did not switch the developers' view off");
    }

    [Fact]
    public void Focus_given_to_another_window_and_back_is_reported_once_each_way()
    {
        var (hadFocus, seen) = _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            var changes = new List<bool>();
            // A named handler, so that the same one can be removed in the finally block. The host
            // outlives the test and would otherwise go on calling it.
            void Seen(bool focused) => changes.Add(focused);
            host.FocusChanged += Seen;
            try
            {
                string game = XInput.FindWindow("Crossblade tests");
                XInput.Focus(game);
                Pump(host, s);
                // Read before the focus is given away, so it tells about the focus this window
                // received and not about a later return.
                bool had = host.HasHadFocus;
                using var desktop = new XWindows();
                string other = desktop.MapOtherWindow("Another application");
                XInput.Focus(other);
                for (int i = 0; i < 200 && changes.Count < 1; i++) Pump(host, s, 1);
                // Runs a few more frames after the first report, so that a second report of the
                // same change would appear in the list and fail the comparison.
                Pump(host, s);
                XInput.Focus(game);
                for (int i = 0; i < 200 && changes.Count < 2; i++) Pump(host, s, 1);
                Pump(host, s);
                return (had, changes.ToArray());
            }
            finally
            {
                host.FocusChanged -= Seen;
            }
        });
        Assert.True(hadFocus, "the window should have had the focus it was given");
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public async Task Minimised_the_window_says_so_and_goes_on_with_its_frames_until_it_is_restored()
    {
        // The window is looked up before the work starts, because the guard below needs the
        // identifier even if the callback never returns.
        string game = _window.OnWindow(_ => XInput.FindWindow("Crossblade tests"));
        using var desktop = new XWindows();
        var shown = new List<bool>();
        long framesWhileMinimised = 0;
        // Runs on another task so that the test itself stays free to watch the time. If the window
        // stopped while minimised, a direct call would not return.
        var work = Task.Run(() => _window.OnWindow(host =>
        {
            var s = TestStage.Create();
            void Seen(bool isShown) => shown.Add(isShown);
            host.ShownChanged += Seen;
            try
            {
                Pump(host, s);
                desktop.SetMinimised(game, true);
                for (int i = 0; i < 200 && shown.Count < 1; i++) Pump(host, s, 1);
                // The counter is read only after the window has reported being minimised, or when
                // the wait runs out, so the ten frames that follow are the ones under test.
                long before = host.FrameCount;
                Pump(host, s, 10);
                framesWhileMinimised = host.FrameCount - before;
                desktop.SetMinimised(game, false);
                for (int i = 0; i < 200 && shown.Count < 2; i++) Pump(host, s, 1);
            }
            finally
            {
                host.ShownChanged -= Seen;
            }
        }));
        // Only a guard against a window that stops while minimised: restored, it carries on again.
        if (await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(60))) != work)
        {
            desktop.SetMinimised(game, false);
            // Waits for the restored window to finish the callback, up to half a minute, so the
            // shared window is free again before the test is failed.
            await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.Fail("the window stopped running its frames while it was minimised");
        }
        // The task has already finished here. Awaiting it brings out an exception thrown inside
        // the callback before the collected values are compared.
        await work;
        Assert.Equal(new[] { false, true }, shown);
        Assert.Equal(10, framesWhileMinimised);
    }

    [Fact]
    public void Haptics_shake_the_picture_and_move_with_the_engine()
    {
        var (first, firstAfterSwap, second) = _window.OnWindow(host =>
        {
            var a = TestStage.Create();
            var b = TestStage.Create();
            // Running a frame with this engine makes it the window's engine, which connects its
            // haptics to the shake of the picture.
            WindowFixture.RunFrames(host, a.Engine, 1);
            a.Engine.Haptics.Play(HapticPreset.HeavyImpact);
            bool shookA = host.Shake.IsShaking;
            // The first shake has to be over before the engines are swapped, or what is left of it
            // would count as the old engine still reaching the window.
            WaitForShakeToEnd(host, a);
            WindowFixture.RunFrames(host, b.Engine, 1);
            a.Engine.Haptics.Play(HapticPreset.HeavyImpact);
            // Read directly after the call, with no frame in between, so a true value could come
            // only from the replaced engine's effect.
            bool shookAfterSwap = host.Shake.IsShaking;
            b.Engine.Haptics.Play(HapticPreset.HeavyImpact);
            bool shookB = host.Shake.IsShaking;
            WaitForShakeToEnd(host, b);
            return (shookA, shookAfterSwap, shookB);
        });

        Assert.True(first, "the engine's haptics should shake the picture");
        Assert.False(firstAfterSwap, "a replaced engine should no longer reach the window's haptics");
        Assert.True(second, "the new engine's haptics should shake the picture");
    }

    // A replay gives the engine the recorded steps whatever the wall clock does; the picture's shake
    // has to follow those steps too, or the same replay shows other pictures on a slower machine.
    [Fact]
    public void The_shake_of_the_picture_follows_the_frames_steps_not_the_wall_clock()
    {
        var amplitudes = _window.OnWindow(host =>
        {
            var seen = new List<float>();
            // The second round adds five pauses of 40 ms, about 200 ms of real time, to the same
            // five steps. A shake that followed the clock would have weakened further by then.
            foreach (int pauseMs in new[] { 0, 40 })
            {
                var stage = TestStage.Create();
                host.Engine = stage.Engine;
                FixedFrame(host, stage);
                stage.Engine.Haptics.Play(HapticPreset.HeavyImpact);
                for (int i = 0; i < 5; i++)
                {
                    Thread.Sleep(pauseMs);
                    FixedFrame(host, stage);
                }
                // The amplitude is read after the same number of steps in each round, and the
                // shake then runs out so that the next round starts from rest.
                seen.Add(host.Shake.Amplitude);
                WaitForShakeToEnd(host, stage);
            }
            return seen;
        });

        // Without this, two shakes that had both ended would be equal at zero and the next check
        // would prove nothing.
        Assert.True(amplitudes[0] > 0f, "the shake should still run five frames after a heavy impact");
        // The two runs must agree exactly, since equal steps lead through the same arithmetic.
        Assert.Equal(amplitudes[0], amplitudes[1]);
    }

    // A slow display runs several steps before it draws; the shake must move by each of them, or it
    // would last twice as long at 30 frames a second as at 60.
    [Fact]
    public void The_shake_moves_by_every_step_run_between_two_pictures()
    {
        var amplitudes = _window.OnWindow(host =>
        {
            var seen = new List<float>();
            foreach (int stepsPerPicture in new[] { 1, 2, 3 })
            {
                var stage = TestStage.Create();
                host.Engine = stage.Engine;
                FixedFrame(host, stage);
                stage.Engine.Haptics.Play(HapticPreset.HeavyImpact);
                // Six divides evenly by 1, 2 and 3, which gives 6, 3 and 2 pictures. Each round
                // therefore runs six steps, a tenth of a second, and only the number of pictures
                // differs. A new value in the list has to divide 6 as well.
                for (int picture = 0; picture < 6 / stepsPerPicture; picture++)
                {
                    host.BeginFrame();
                    // Several steps fall between one BeginFrame and one Draw, as on a slow
                    // display. A shake that advanced once per picture would have moved by two
                    // steps instead of six in the last round.
                    for (int i = 0; i < stepsPerPicture; i++) stage.Engine.Step(1f / 60f);
                    host.Draw();
                }
                seen.Add(host.Shake.Amplitude);
                WaitForShakeToEnd(host, stage);
            }
            return seen;
        });

        Assert.True(amplitudes[0] > 0f, "the shake should still run six steps after a heavy impact");
        Assert.Equal(amplitudes[0], amplitudes[1]);
        Assert.Equal(amplitudes[0], amplitudes[2]);
    }

    // ---------------------------------------------------------------- helpers

    private static (double R, double G, double B) Sample(FramePixels frame, TestStage stage, Vector3 world, int radius = 3)
    {
        // Turns a world point into a place in the picture with the stage's own projection, then
        // averages the pixels around it. The mean evens out single pixels, so callers pass a
        // smaller radius where the surface is narrow.
        var p = stage.ScreenPointOf(world);
        return frame.MeanAround(p.X, p.Y, radius);
    }

    /// <summary>How green a colour is: green above both red and blue.</summary>
    private static double Greenness((double R, double G, double B) c) => c.G - Math.Max(c.R, c.B);

    /// <summary>How magenta a colour is: red and blue both well above green.</summary>
    private static double Magenta((double R, double G, double B) c) => Math.Min(c.R, c.B) - c.G;

    /// <summary>
    /// Runs one frame with a step of exactly a sixtieth of a second, whatever time has really
    /// passed, so fading and shaking come out the same on any machine. The caller has to make the
    /// stage's engine the window's engine first; the step must come between BeginFrame and Draw to
    /// be in the picture.
    /// </summary>
    private static void FixedFrame(WindowHost host, TestStage stage)
    {
        host.BeginFrame();
        stage.Engine.Step(1f / 60f);
        host.Draw();
    }

    /// <summary>
    /// The gap between the strongest and the weakest channel: 0 for any grey, and 140 for (180, 40,
    /// 40).
    /// </summary>
    private static double Chroma((double R, double G, double B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    /// <summary>
    /// The largest difference in one channel, on the scale of 0 to 255; the expected colour is
    /// given from 0 to 1 and is scaled up. Seeing (20, 60, 225) for (0.1, 0.2, 0.9), which is
    /// (25.5, 51, 229.5), gives 9.
    /// </summary>
    private static double Distance((double R, double G, double B) seen, Color expected) =>
        Math.Max(Math.Abs(seen.R - expected.R * 255), Math.Max(Math.Abs(seen.G - expected.G * 255), Math.Abs(seen.B - expected.B * 255)));

    /// <summary>
    /// Runs frames with a pause after each, so that input and window changes sent by other
    /// processes have time to arrive. The default of six frames takes at least 90 ms.
    /// </summary>
    private static void Pump(WindowHost host, TestStage stage, int frames = 6)
    {
        for (int i = 0; i < frames; i++)
        {
            WindowFixture.RunFrames(host, stage.Engine, 1);
            Thread.Sleep(15);
        }
    }

    /// <summary>
    /// Runs frames until the window has seen what <paramref name="seen"/> asks. The minute is only a
    /// guard against input that never comes; the caller's assertion then says what is missing.
    /// </summary>
    private static void PumpUntil(WindowHost host, TestStage stage, Func<bool> seen)
    {
        // The condition is tested before the first frame, so nothing runs if it already holds.
        // Reaching the time limit throws nothing, which is why callers check the state again
        // afterwards.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!seen() && clock.Elapsed < TimeSpan.FromMinutes(1)) Pump(host, stage, 1);
    }

    /// <summary>
    /// Lets the picture come to rest, so that a shake from one round or test does not carry over
    /// into the next one on the shared host.
    /// </summary>
    private static void WaitForShakeToEnd(WindowHost host, TestStage stage)
    {
        for (int i = 0; i < 400 && host.Shake.IsShaking; i++)
        {
            WindowFixture.RunFrames(host, stage.Engine, 1);
            Thread.Sleep(2);
        }
        // The loop also ends after 400 frames, so this tells a shake that died away from one that
        // was still running at the limit.
        Assert.False(host.Shake.IsShaking, "the shake should die away");
    }
}
