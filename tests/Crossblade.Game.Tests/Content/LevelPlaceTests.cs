using System.Numerics;
using Crossblade.Game.Art.Places;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Content;

/// <summary>A level's theme as the level is built: its sky, its sun, its painted ground, and nothing that changes a fight.</summary>
public class LevelPlaceTests
{
    // The scene as the game sets it up before the level comes: a plain sun of its own.
    private static (Engine engine, DirectionalLight sceneSun, Node level) Build(LevelData data)
    {
        var engine = new Engine();
        var sceneSun = engine.Scene.CreateNode("Sun").AddComponent<DirectionalLight>();
        var level = engine.Scene.Instantiate(LevelTemplate.Create("Level", data));
        engine.Step(1f / 60f);
        return (engine, sceneSun, level);
    }

    private static List<T> All<T>(Node node) where T : class
    {
        var list = new List<T>();
        node.GetComponentsInChildren(list);
        return list;
    }

    public static TheoryData<string> Themes => new() { "meadow", "canyon", "snow", "autumn", "dusk" };

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_themed_level_brings_its_places_sky_and_sun_and_paints_road_ground_and_water(string theme)
    {
        var look = PlaceLooks.Find(theme)!;
        var data = ShippedLevels.Themed(ShippedLevels.Read(2), theme);
        var (_, sceneSun, level) = Build(data);

        var sky = Assert.Single(All<Sky>(level));
        Assert.Equal((look.Zenith, look.Horizon, look.Stars, look.CloudCover, look.HazeDensity), (sky.Zenith, sky.Horizon, sky.Stars, sky.CloudCover, sky.HazeDensity));
        var sun = Assert.Single(All<DirectionalLight>(level));
        Assert.Equal((look.LightColor, look.LightIntensity, look.Ambient), (sun.Color, sun.Intensity, sun.Ambient));
        var travel = PlaceBlocks.LightTravel(look);
        Assert.True(Vector3.Distance(travel, sun.Direction) < 1e-4f, $"the sun shines along {sun.Direction}, its place says {travel}");
        Assert.True(travel.Y < 0f, "sunlight comes down");
        // Only one sun lights the picture: the scene's own stands aside.
        Assert.False(sceneSun.Enabled);

        foreach (var block in data.Ground)
        {
            var renderer = level.Find("Ground/" + block.Name)!.GetComponent<MeshRenderer>()!;
            var expected = block.Walkable ? PlacePictures.Road(look) : block.Name == "River" ? PlacePictures.Water(look) : PlacePictures.Ground(look);
            Assert.Same(expected, renderer.Material!.Picture);
            Assert.True(expected.Repeats, "ground pictures tile");
        }
        Assert.Equal(look.Water, level.Find("Ground/River")!.GetComponent<MeshRenderer>()!.Material!.MainColor);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("moon")] // not a place: left to the file's check to report, the level stays plain
    public void A_level_without_a_place_keeps_its_plain_coloured_blocks_and_the_scenes_sun(string? theme)
    {
        var data = ShippedLevels.Themed(ShippedLevels.Read(2), theme);
        var (_, sceneSun, level) = Build(data);
        Assert.Empty(All<Sky>(level));
        Assert.Empty(All<DirectionalLight>(level));
        Assert.Empty(All<LevelPlace>(level));
        Assert.True(sceneSun.Enabled);
        foreach (var block in data.Ground)
        {
            var material = level.Find("Ground/" + block.Name)!.GetComponent<MeshRenderer>()!.Material!;
            Assert.Equal(block.Color, material.MainColor);
            Assert.Null(material.Picture);
        }
    }

    [Fact]
    public void The_scenes_sun_comes_back_when_the_themed_level_goes()
    {
        var (engine, sceneSun, level) = Build(ShippedLevels.Themed(ShippedLevels.Read(2), "dusk"));
        Assert.False(sceneSun.Enabled);
        engine.Scene.DestroyImmediate(level);
        Assert.True(sceneSun.Enabled);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_theme_changes_no_collider_and_no_walkable_face(int n)
    {
        static string Solids(Node level) => string.Join("\n", All<BoxCollider>(level)
            .Select(c => $"{c.Node.Name} {c.Node.Position} {c.Node.Rotation} {c.Size} {c.Center} {c.IsTrigger}"));
        var plain = ShippedLevels.Read(n);
        var themed = ShippedLevels.Themed(plain, "snow");
        Assert.Equal(Solids(Build(plain).level), Solids(Build(themed).level));
        Assert.Equal(LevelTemplate.BuildNavMesh(plain).PolygonCount, LevelTemplate.BuildNavMesh(themed).PolygonCount);
    }

    [Fact]
    public void Ground_pictures_repeat_by_the_metre_and_the_road_picture_spans_the_road_from_edge_to_edge()
    {
        // A road 7 m wide running 40 m along z, and a bank 22 m by 40 m.
        var road = PlaceBlocks.Mesh(new Vector3(7f, 1f, 40f), PlaceSurface.Road, "Road");
        var bank = PlaceBlocks.Mesh(new Vector3(22f, 1f, 40f), PlaceSurface.Ground, "Bank");
        static IEnumerable<(Vector3 p, Vector2 uv)> Top(Mesh m) =>
            Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i].Y > 0.5f).Select(i => (m.Positions[i], m.TexCoords[i]));

        foreach (var (p, uv) in Top(road))
        {
            Assert.Equal(p.X < 0 ? 0f : 1f, uv.X, 3);                       // the painted edges lie on the road's edges
            Assert.Equal(p.Z / PlacePictures.RoadTile, uv.Y, 3);             // and the picture repeats along it
        }
        foreach (var (p, uv) in Top(bank))
            Assert.Equal(new Vector2(p.X, p.Z) / PlacePictures.GroundTile, uv); // the same number of copies per metre on every block

        // A road running along x is painted across its width too.
        var crossing = PlaceBlocks.Mesh(new Vector3(44f, 1f, 7f), PlaceSurface.Road, "Road");
        foreach (var (p, uv) in Top(crossing)) Assert.Equal(p.Z < 0 ? 0f : 1f, uv.X, 3);
    }
}
