using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Rendering;

/// <summary>A virtual camera behind a walker, as the game's play camera is, in a portrait window.</summary>
public class VirtualCameraTests
{
    private readonly Engine _engine = TestEngine.Create();
    private readonly Node _walker;
    private readonly VirtualCamera _camera;
    private readonly Camera _main;

    public VirtualCameraTests()
    {
        _engine.Screen.Width = 576;
        _engine.Screen.Height = 1024;
        _walker = _engine.Scene.CreateNode("Walker");
        _walker.Position = new Vector3(2f, 1.5f, 5f);
        _main = _engine.Scene.CreateNode("Main").AddComponent(new Camera { FieldOfView = 60f });
        _camera = _engine.Scene.CreateNode("Follow").AddComponent(new VirtualCamera
        {
            FollowTarget = _walker,
            LookAtTarget = _walker,
            FollowOffset = new Vector3(0f, 2.4f, -3.6f),
            LookAtOffset = new Vector3(0f, -0.3f, 3f),
            OffsetInTargetHeading = true,
            FieldOfView = 60f,
        });
    }

    private Vector3 OnScreen(Vector3 world) => CameraProjection.WorldToScreenPoint(_main, _engine.Screen, world);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void Turned_with_the_walker_it_stays_behind_it_and_looks_the_way_it_faces(float headingDegrees)
    {
        _walker.Rotation = MathX.AngleAxis(headingDegrees, Vector3.UnitY);
        _engine.Step(TestEngine.Frame);
        var ahead = _walker.Position + _walker.Forward * 3f;
        var behind = _walker.Position - _walker.Forward * 3.6f + new Vector3(0f, 2.4f, 0f);
        Assert.True(Vector3.Distance(behind, _main.Node.Position) < 1e-4f, $"camera at {_main.Node.Position}, expected {behind}");
        // What the walker faces is in the middle of the picture, whatever its heading.
        var p = OnScreen(ahead);
        Assert.True(p.Z > 0f);
        Assert.Equal(_engine.Screen.Width / 2f, p.X, 1);
    }

    [Fact]
    public void A_framed_node_beside_the_walker_is_brought_inside_the_margin_at_once_then_eased_to_the_middle()
    {
        _camera.FramingSpeed = 6f;
        _camera.FramingMargin = 0.1f;
        _engine.Step(TestEngine.Frame);
        var enemy = _engine.Scene.CreateNode("Enemy");
        enemy.Position = _walker.Position + new Vector3(2f, -0.4f, 0f); // square to the walker's right side
        Assert.True(OnScreen(enemy.Position).Z <= 0f || OnScreen(enemy.Position).X < 0f); // out of the picture
        _camera.FramedTarget = enemy;

        _engine.Step(TestEngine.Frame);
        // Turned by just enough: at the margin, not past it.
        var first = OnScreen(enemy.Position);
        Assert.True(first.Z > 0f);
        Assert.InRange(first.X / _engine.Screen.Width, 0.1f - 0.003f, 0.1f + 0.003f);

        _engine.Run(120);
        Assert.Equal(_engine.Screen.Width / 2f, OnScreen(enemy.Position).X, 0);
        // The walker itself has not turned: the camera has, about it.
        Assert.Equal(Vector3.UnitZ, _walker.Forward);

        _camera.FramedTarget = null;
        _engine.Step(TestEngine.Frame);
        var easingBack = _main.Node.Position;
        Assert.True(Vector3.Distance(easingBack, _walker.Position + new Vector3(0f, 2.4f, -3.6f)) > 0.5f, "it cut straight back");
        _engine.Run(120);
        Assert.True(Vector3.Distance(_main.Node.Position, _walker.Position + new Vector3(0f, 2.4f, -3.6f)) < 1e-3f);
    }

    [Fact]
    public void A_framed_node_inside_the_margin_is_turned_to_gently()
    {
        _camera.FramingSpeed = 6f;
        _engine.Step(TestEngine.Frame);
        var enemy = _engine.Scene.CreateNode("Enemy");
        enemy.Position = _walker.Position + new Vector3(0.4f, -0.4f, 2f);
        float before = OnScreen(enemy.Position).X;
        _camera.FramedTarget = enemy;
        _engine.Step(TestEngine.Frame);
        float after = OnScreen(enemy.Position).X;
        // A tenth of the way per frame at 6/s: moving towards the middle, far from there yet.
        float middle = _engine.Screen.Width / 2f;
        Assert.True(MathF.Abs(after - middle) < MathF.Abs(before - middle));
        Assert.True(MathF.Abs(after - middle) > 0.8f * MathF.Abs(before - middle));
    }

    public static TheoryData<string, Action<CameraMotion>, float, float, float> Motions => new()
    {
        // what, how it is started, its length, the most it may move the view (metres) and turn it (degrees)
        { "a punch towards a point", m => m.Punch(new Vector3(0.3f, 0f, 0.4f), -6f, 0.5f), 0.5f, 0.5f, 0f },
        { "a kick aside", m => m.Kick(new Vector3(1.5f, -1f, 0f), 0.16f), 0.16f, 0f, 1.81f },
        { "a shake", m => m.Shake(2.5f, 0.05f, 0.35f), 0.35f, 0.0867f, 4.34f },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_camera_motion_moves_only_the_view_plays_through_held_time_and_ends_by_itself(string what, Action<CameraMotion> start, float length, float maxMetres, float maxDegrees)
    {
        _engine.Step(TestEngine.Frame);
        _engine.Clock.Holds.Place("hit-stop");   // the game stands still: the motion plays on real time all the same
        var steady = (_main.Node.Position, _main.Node.Rotation);
        start(_camera.Motion);
        float peakMetres = 0f, peakDegrees = 0f, peakFov = 0f;
        int frames = 0;
        while (_camera.Motion.Count > 0 && frames < 1000)
        {
            _engine.Step(TestEngine.Frame);
            frames++;
            // The camera itself, which the pointer maps through, never moves.
            Assert.Equal(steady, (_main.Node.Position, _main.Node.Rotation));
            peakMetres = MathF.Max(peakMetres, Vector3.Distance(_main.ViewPosition, _main.Node.Position));
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(_main.ViewRotation, _main.Node.Rotation)), 0f, 1f)) * 180f / MathF.PI;
            peakDegrees = MathF.Max(peakDegrees, turned);
            peakFov = MathF.Min(peakFov, _main.ViewFieldOfView - _main.FieldOfView);
        }
        Assert.Equal((int)MathF.Ceiling(length / TestEngine.Frame - 1e-3f), frames);
        Assert.True(peakMetres <= maxMetres + 1e-4f && (maxMetres == 0f || peakMetres > 0.5f * maxMetres), $"{what}: moved {peakMetres} m");
        Assert.True(peakDegrees <= maxDegrees + 1e-2f && (maxDegrees == 0f || peakDegrees > 0.4f * maxDegrees), $"{what}: turned {peakDegrees}°");
        if (what.Contains("punch")) Assert.Equal(-6f, peakFov, 1);
        // Over: the view is the camera's own again.
        Assert.Equal(_main.Node.Position, _main.ViewPosition);
        Assert.Equal(_main.FieldOfView, _main.ViewFieldOfView);
        Assert.Equal(Quaternion.Identity, _main.ViewTurn);
    }
}
