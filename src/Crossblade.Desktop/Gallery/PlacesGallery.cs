using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Game.Art.Places;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Gallery;

/// <summary>
/// The place gallery: for every themed place, a straight stretch of its road between its ground,
/// broken by a gap over its water, under its sky and lit by its sun, with a swordsman on the road
/// for scale; the places take turns, a few seconds each. Seen from where the game's camera follows
/// the player.
/// </summary>
public static class PlacesGallery
{
    private const float RoadWidth = 7f;
    private const float RoadStart = -20f;
    private const float RoadLength = 80f;
    private const float GapStart = 26f;
    private const float GapLength = 5f;

    /// <summary>Builds the gallery into <paramref name="engine"/>'s scene.</summary>
    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        var camera = scene.CreateNode("Camera");
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var eye = new Vector3(0f, 3.4f, -5.5f);
        camera.SetPositionAndRotation(eye, MathX.LookRotation(new Vector3(0f, 0.6f, 9f) - eye, Vector3.UnitY));

        var cycler = scene.CreateNode("Places").AddComponent<PlaceCycler>();
        foreach (var look in PlaceLooks.All)
        {
            var stretch = Stretch(look);
            scene.AddRoot(stretch);
            cycler.Stretches.Add(stretch);
            cycler.Names.Add(look.Name);
        }
    }

    private static Node Stretch(PlaceLook look)
    {
        var root = new Node(look.Name);
        // The road and its banks, before and after the gap; the water under all of it.
        float before = GapStart - RoadStart, after = RoadStart + RoadLength - GapStart - GapLength;
        float firstMiddle = RoadStart + before / 2f, secondMiddle = GapStart + GapLength + after / 2f;
        Block(root, "Road-1", new Vector3(0f, -0.5f, firstMiddle), new Vector3(RoadWidth, 1f, before), look, PlaceSurface.Road);
        Block(root, "Road-2", new Vector3(0f, -0.5f, secondMiddle), new Vector3(RoadWidth, 1f, after), look, PlaceSurface.Road);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (RoadWidth / 2f + 15f);
            Block(root, "Bank-1", new Vector3(x, -0.6f, firstMiddle), new Vector3(30f, 1f, before), look, PlaceSurface.Ground);
            Block(root, "Bank-2", new Vector3(x, -0.6f, secondMiddle), new Vector3(30f, 1f, after), look, PlaceSurface.Ground);
        }
        Block(root, "Water", new Vector3(0f, -3f, RoadStart + RoadLength / 2f), new Vector3(160f, 1f, RoadLength + 120f), look, PlaceSurface.Water);

        var sky = new Sky();
        PlaceBlocks.Apply(look, sky);
        root.AddComponent(sky);
        var sunNode = new Node("Sun");
        sunNode.SetParent(root, keepWorldPose: false);
        sunNode.LocalRotation = MathX.LookRotation(PlaceBlocks.LightTravel(look), Vector3.UnitY);
        var sun = new DirectionalLight();
        PlaceBlocks.Apply(look, sun);
        sunNode.AddComponent(sun);

        var body = HumanoidBuilder.Build(new HumanoidOptions { Name = "Swordsman" });
        body.SetParent(root, keepWorldPose: false);
        body.LocalPosition = new Vector3(0.6f, 0f, 6f);
        body.LocalRotation = MathX.Euler(0f, 200f, 0f);
        return root;
    }

    private static void Block(Node parent, string name, Vector3 position, Vector3 size, PlaceLook look, PlaceSurface surface)
    {
        var node = new Node(name);
        node.SetParent(parent, keepWorldPose: false);
        node.LocalPosition = position;
        node.AddComponent(new MeshRenderer
        {
            Mesh = PlaceBlocks.Mesh(size, surface, name),
            Material = PlaceBlocks.Material(look, surface, name),
            CastsShadow = surface != PlaceSurface.Water,
        });
    }
}
