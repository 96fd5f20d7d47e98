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
}
