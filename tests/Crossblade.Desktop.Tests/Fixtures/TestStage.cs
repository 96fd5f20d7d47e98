using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A small duel floor to look at: a camera behind and above, a sun from behind the left shoulder, a
/// green ground slab, a red box ahead and to the camera's left, an unlit yellow marker to its right,
/// and a post-processing volume. The scene is built by the engine's scene builder, so a reload makes
/// it again with fresh meshes.
/// </summary>
internal sealed class TestStage
{
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, -6f);
    public static readonly Vector3 LookAt = new(0f, 0.5f, 3f);
    public static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));
    public static readonly Vector3 RedBoxPosition = new(1.0f, 0.8f, 2.5f);
    public static readonly Vector3 RedBoxSize = new(1.2f, 1.6f, 1.2f);
    public static readonly Vector3 MarkerPosition = new(-1.6f, 1.5f, 4f);
    public static readonly Color Green = new(0.36f, 0.68f, 0.32f);
    public static readonly Color Red = new(0.86f, 0.18f, 0.16f);
    public static readonly Color Yellow = new(0.95f, 0.8f, 0.2f);

    private TestStage(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public Camera Camera { get; private set; } = null!;

    public DirectionalLight Sun { get; private set; } = null!;

    public MeshRenderer Ground { get; private set; } = null!;

    public MeshRenderer RedBox { get; private set; } = null!;

    public MeshRenderer Marker { get; private set; } = null!;

    public PostProcessVolume Volume { get; private set; } = null!;

    /// <summary>Extra building done after the standard stage, on every (re)load.</summary>
    public Action<TestStage>? Extra { get; set; }

    public static TestStage Create(Action<TestStage>? extra = null)
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var stage = new TestStage(engine) { Extra = extra };
        engine.SceneBuilder = _ => stage.Build();
        engine.LoadScene();
        return stage;
    }

    private void Build()
    {
        var scene = Engine.Scene;
        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Position = CameraPosition;
        cameraNode.Rotation = MathX.LookRotation(LookAt - CameraPosition, Vector3.UnitY);
        Camera = cameraNode.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sunNode = scene.CreateNode("Sun");
        sunNode.Rotation = MathX.LookRotation(SunTravel, Vector3.UnitY);
        Sun = sunNode.AddComponent<DirectionalLight>();

        Ground = AddBox("Ground", new Vector3(12f, 1f, 16f), new Vector3(0f, -0.5f, 6f), new Material("Grass", Green));
        RedBox = AddBox("Red Box", RedBoxSize, RedBoxPosition, new Material("Red", Red));
        Marker = AddBox("Marker", new Vector3(0.5f), MarkerPosition, new Material("Marker", Yellow) { Unlit = true });

        Volume = scene.CreateNode("Post").AddComponent<PostProcessVolume>();
        Extra?.Invoke(this);
    }

    public MeshRenderer AddBox(string name, Vector3 size, Vector3 position, Material material)
    {
        var node = Engine.Scene.CreateNode(name);
        node.Position = position;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(size, name);
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Where a world point lands on the screen, in game screen points, by the game's own projection.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = CameraProjection.WorldToScreenPoint(Camera, Engine.Screen, world);
        return new Vector2(p.X, p.Y);
    }
}
