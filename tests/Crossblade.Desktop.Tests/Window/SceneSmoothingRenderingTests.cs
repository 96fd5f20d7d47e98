using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using Xunit.Abstractions;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// Slanted edges of the scene come out smoothed whichever way the window smooths them, multisampled
/// or filtered after a single-sampled draw, while flat colour stays as drawn and the interface, drawn
/// after the smoothing, keeps its hard edges. The stage is unlit white on unlit black, so without
/// smoothing every pixel would be one or the other.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneSmoothingRenderingTests : IClassFixture<WindowFixture>
{
    private const int Frames = 3;

    // A square turned on the view's axis, so all four of its edges climb across the rows.
    private static readonly Vector3 SquareCentre = TestStage.CameraPosition + Vector3.Normalize(TestStage.LookAt - TestStage.CameraPosition) * 5f;
    // The interface panel: left, bottom, width and height in game screen points.
    private const int PanelX = 40, PanelY = 60, PanelW = 120, PanelH = 90;

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public SceneSmoothingRenderingTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    public static TheoryData<SceneSmoothing> Smoothings => new() { SceneSmoothing.Multisample, SceneSmoothing.EdgeFilter };

    [Theory]
    [MemberData(nameof(Smoothings))]
    public void Slanted_edges_shade_across_while_flat_colour_and_the_interface_stay_as_drawn(SceneSmoothing smoothing)
    {
        var (frame, stage, used) = _window.OnWindow(host =>
        {
            var before = host.Smoothing;
            try
            {
                host.Smoothing = smoothing;
                var s = TestStage.Create(BuildSquareOnBlack);
                WindowFixture.RunFrames(host, s.Engine, Frames);
                return (_window.Capture(host, "smoothing-" + smoothing), s, host.Smoothing);
            }
            finally
            {
                host.Smoothing = before;
            }
        });
        Assert.Equal(smoothing, used);

        // Every pixel of the square's outline lies between white and black; count those well between.
        var centre = stage.ScreenPointOf(SquareCentre);
        int between = ShadedBetween(frame), outlined = OutlineLength(stage);
        _output.WriteLine($"{smoothing}: {between} pixels between white and black along an outline of {outlined} pixels");
        Assert.True(between > outlined / 3, $"{smoothing}: only {between} pixels shade between white and black along an outline of {outlined}: the edges show stairs");

        // Flat colour keeps its value (the grading's half step of noise aside).
        var white = frame.MeanAround(centre.X, centre.Y, 6);
        var black = frame.MeanAround(frame.Width - 30, frame.Height - 30, 6);
        Assert.True(FramePixels.Brightness(white) >= 253.5, $"{smoothing}: the square's middle should stay white, was {white}");
        Assert.True(FramePixels.Brightness(black) <= 1.5, $"{smoothing}: the backdrop should stay black, was {black}");

        // The interface comes after: its panel's edges step from black to white in one pixel.
        int top = frame.Height - (PanelY + PanelH);
        for (int y = top + 10; y < top + PanelH - 10; y += 7)
        {
            int left = PanelX;
            double outside = FramePixels.Brightness(frame.At(left - 1, y));
            double inside = FramePixels.Brightness(frame.At(left, y));
            Assert.True(outside <= 2 && inside >= 253, $"{smoothing}: the panel's left edge at row {y} should be hard, saw {outside:F0} then {inside:F0}");
        }
    }

    [Fact]
    public void Switched_off_in_the_settings_the_edges_show_their_stairs_until_switched_on_again()
    {
        var (off, on, smoothingOff, smoothingOn, stage) = _window.OnWindow(host =>
        {
            var before = host.Smoothing;
            var s = TestStage.Create(BuildSquareOnBlack);
            try
            {
                // The window follows the display settings the popup's row changes (an engine
                // shown in the window starts from what the window does).
                WindowFixture.RunFrames(host, s.Engine, 1);
                s.Engine.Display.SetSmoothEdges(false);
                WindowFixture.RunFrames(host, s.Engine, Frames);
                var offFrame = _window.Capture(host, "smoothing-switched-off");
                var offSmoothing = host.Smoothing;
                s.Engine.Display.SetSmoothEdges(true);
                WindowFixture.RunFrames(host, s.Engine, Frames);
                return (offFrame, _window.Capture(host, "smoothing-switched-on"), offSmoothing, host.Smoothing, s);
            }
            finally
            {
                s.Engine.Display.SetSmoothEdges(true);
                host.Smoothing = before;
            }
        });

        int outlined = OutlineLength(stage);
        int betweenOff = ShadedBetween(off), betweenOn = ShadedBetween(on);
        _output.WriteLine($"off: {betweenOff}, on ({smoothingOn}): {betweenOn} pixels between white and black along an outline of {outlined}");
        Assert.Equal(SceneSmoothing.None, smoothingOff);
        Assert.NotEqual(SceneSmoothing.None, smoothingOn);
        Assert.True(betweenOff < outlined / 10, $"with smoothing off {betweenOff} pixels shade between white and black along an outline of {outlined}");
        Assert.True(betweenOn > outlined / 3, $"switched on again only {betweenOn} pixels shade along an outline of {outlined}");
        var white = off.MeanAround(stage.ScreenPointOf(SquareCentre).X, stage.ScreenPointOf(SquareCentre).Y, 6);
        Assert.True(FramePixels.Brightness(white) >= 253.5, $"the square's middle should stay white with smoothing off, was {white}");
    }

    // The square's outline's length in pixels, walked round its corners on screen.
    private static int OutlineLength(TestStage stage)
    {
        var corners = SquareCorners(stage);
        int length = 0;
        for (int i = 0; i < corners.Length; i++) length += (int)Vector2.Distance(corners[i], corners[(i + 1) % corners.Length]);
        return length;
    }

    private static int ShadedBetween(FramePixels frame)
    {
        int between = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                double b = FramePixels.Brightness(frame.At(x, y));
                if (b > 40 && b < 215) between++;
            }
        return between;
    }

    private static void BuildSquareOnBlack(TestStage stage)
    {
        stage.Ground.Node.SetActive(false);
        stage.RedBox.Node.SetActive(false);
        stage.Marker.Node.SetActive(false);
        var forward = Vector3.Normalize(TestStage.LookAt - TestStage.CameraPosition);
        var facing = MathX.LookRotation(forward, Vector3.UnitY);
        var backdrop = stage.AddBox("Backdrop", new Vector3(200f, 200f, 1f), TestStage.CameraPosition + forward * 40f, new Material("Black", new Color(0f, 0f, 0f)) { Unlit = true });
        backdrop.Node.Rotation = facing;
        var square = stage.AddBox("Square", new Vector3(1.6f, 1.6f, 0.1f), SquareCentre, new Material("White", new Color(1f, 1f, 1f)) { Unlit = true });
        square.Node.Rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 27f * MathF.PI / 180f);

        var canvas = stage.Engine.Scene.CreateNode("Canvas");
        canvas.AddComponent(new Canvas());
        var panel = stage.Engine.Scene.CreateNode("Panel", canvas);
        panel.AddComponent(UIRect.Sized(Vector2.Zero, new Vector2(PanelW, PanelH), Vector2.Zero, new Vector2(PanelX, PanelY)));
        panel.AddComponent(new UIImage { Color = new Color(1f, 1f, 1f) });
    }

    /// <summary>The square's four corners on screen, in game screen points.</summary>
    private static Vector2[] SquareCorners(TestStage stage)
    {
        var square = stage.Engine.Scene.Roots.First(n => n.Name == "Square");
        var corners = new[] { new Vector3(-0.8f, -0.8f, 0f), new Vector3(0.8f, -0.8f, 0f), new Vector3(0.8f, 0.8f, 0f), new Vector3(-0.8f, 0.8f, 0f) };
        return corners.Select(c => stage.ScreenPointOf(Vector3.Transform(c, square.WorldMatrix))).ToArray();
    }
}
