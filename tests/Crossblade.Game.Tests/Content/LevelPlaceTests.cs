using System.Numerics;
using Crossblade.Game.Art.Places;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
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

        // The blocks are drawn merged: every block's box lies once in a painted mesh of its surface's picture.
        var painted = PaintedCorners(level);
        foreach (var block in data.Ground) TakeBlock(painted, block, look);
        Assert.All(new[] { PlacePictures.Road(look), PlacePictures.Ground(look), PlacePictures.Water(look) }, p => Assert.True(p.Repeats, "ground pictures tile"));
        Assert.Empty(painted);
        var water = All<MeshRenderer>(level).Single(r => r.Material!.Picture == PlacePictures.Water(look));
        Assert.Equal(look.Water, water.Material!.MainColor);
        Assert.False(water.CastsShadow, "the water far below casts no shadow");
        Assert.All(All<MeshRenderer>(level.Find("Ground")!).Where(r => r != water), r => Assert.True(r.CastsShadow, $"{r.Node.Name} casts its shadow"));
    }

    // Every corner of the level's ground meshes, in the level's space: its position, texture coordinates,
    // normal and picture, each as often as it is drawn.
    private static List<(Vector3 At, Vector2 Uv, Vector3 Normal, Picture? Picture)> PaintedCorners(Node level)
    {
        var corners = new List<(Vector3, Vector2, Vector3, Picture?)>();
        foreach (var r in All<MeshRenderer>(level.Find("Ground")!))
        {
            var mesh = r.Mesh!;
            var world = r.Node.WorldMatrix;
            foreach (var sub in mesh.SubMeshes)
                foreach (int i in sub)
                    corners.Add((Vector3.Transform(mesh.Positions[i], world), mesh.TexCoords[i], Vector3.TransformNormal(mesh.Normals[i], world), r.Material!.Picture));
        }
        return corners;
    }

    // Takes one drawing of the block's painted box out of the corners, failing when any of it is missing.
    private static void TakeBlock(List<(Vector3 At, Vector2 Uv, Vector3 Normal, Picture? Picture)> corners, BlockData block, PlaceLook look)
    {
        var surface = block.Walkable ? PlaceSurface.Road : block.Name == "River" ? PlaceSurface.Water : PlaceSurface.Ground;
        var picture = surface switch { PlaceSurface.Road => PlacePictures.Road(look), PlaceSurface.Water => PlacePictures.Water(look), _ => PlacePictures.Ground(look) };
        var box = PlaceBlocks.Mesh(block.Size, surface, block.Name);
        var pose = Matrix4x4.CreateFromYawPitchRoll(block.Rotation.Y * MathF.PI / 180f, block.Rotation.X * MathF.PI / 180f, block.Rotation.Z * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(block.Position);
        foreach (var sub in box.SubMeshes)
            foreach (int i in sub)
            {
                var at = Vector3.Transform(box.Positions[i], pose);
                var normal = Vector3.TransformNormal(box.Normals[i], pose);
                // A road keeps its own texture coordinates; ground and water tops are laid by where they lie.
                var uv = surface != PlaceSurface.Road && normal.Y > 0.5f
                    ? new Vector2(at.X, at.Z) / (surface == PlaceSurface.Water ? PlacePictures.WaterTile : PlacePictures.GroundTile)
                    : box.TexCoords[i];
                int found = corners.FindIndex(c => c.Picture == picture && Vector3.Distance(c.At, at) < 1e-3f
                    && Vector2.Distance(c.Uv, uv) < 1e-3f && Vector3.Dot(c.Normal, normal) > 0.999f);
                Assert.True(found >= 0, $"{block.Name}: its corner at {at} (texture {uv}) is not drawn in {picture.Name}");
                corners.RemoveAt(found);
            }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_themed_levels_own_props_draw_together_each_box_once_in_its_colour(string theme)
    {
        var data = ShippedLevels.Themed(ShippedLevels.Read(27), theme);
        Assert.NotEmpty(data.Props);
        var palette = Crossblade.Game.Art.Places.Props.PropKits.For(theme)!.Palette;
        var (_, _, level) = Build(data);

        var props = level.Find("Props")!;
        var drawn = new List<(Vector3 At, Color Colour)>();
        foreach (var r in All<MeshRenderer>(props))
        {
            Assert.Equal(Color.White, r.Material!.MainColor);
            var world = r.Node.WorldMatrix;
            foreach (var sub in r.Mesh!.SubMeshes)
                foreach (int i in sub) drawn.Add((Vector3.Transform(r.Mesh.Positions[i], world), r.Mesh.Colors[i]));
        }
        foreach (var block in data.Props)
        {
            // Each block keeps its collider but no renderer; its box lies once in the merged meshes, in the place's colour.
            var node = props.Find(block.Name)!;
            Assert.NotNull(node.GetComponent<BoxCollider>());
            Assert.Null(node.GetComponent<MeshRenderer>());
            var colour = palette.ForBlock(block.Name, block.Color);
            var box = MeshBuilder.Box(block.Size);
            foreach (var sub in box.SubMeshes)
                foreach (int i in sub)
                {
                    var at = Vector3.Transform(box.Positions[i], node.WorldMatrix);
                    int found = drawn.FindIndex(d => Vector3.Distance(d.At, at) < 1e-3f && d.Colour == colour);
                    Assert.True(found >= 0, $"{block.Name}: its corner at {at} is not drawn in {colour}");
                    drawn.RemoveAt(found);
                }
        }
        Assert.Empty(drawn);
    }

    [Fact]
    public void Painted_ground_is_merged_by_surface_and_stretch_so_the_far_stretches_can_be_left_out()
    {
        // A road running 130 m along z over a bank, a turned ramp, and water under a gap.
        var data = new LevelData { Theme = "canyon" };
        var grey = new Color(0.5f, 0.5f, 0.5f);
        data.Ground.Add(new BlockData("Road-1", new Vector3(0, 0, 10), Vector3.Zero, new Vector3(6, 1, 20), grey, Walkable: true));
        data.Ground.Add(new BlockData("Road-2", new Vector3(0, 0, 35), Vector3.Zero, new Vector3(6, 1, 20), grey, Walkable: true));
        data.Ground.Add(new BlockData("Ramp", new Vector3(0, 1, 45), new Vector3(-10, 30, 0), new Vector3(6, 1, 20), grey, Walkable: true));
        data.Ground.Add(new BlockData("Road-3", new Vector3(0, 0, 120), Vector3.Zero, new Vector3(6, 1, 20), grey, Walkable: true));
        data.Ground.Add(new BlockData("Bank", new Vector3(20, -0.5f, 10), Vector3.Zero, new Vector3(30, 1, 20), grey));
        data.Ground.Add(new BlockData("River", new Vector3(0, -6, 90), Vector3.Zero, new Vector3(40, 1, 30), grey));
        var look = PlaceLooks.Find("canyon")!;
        var (_, _, level) = Build(data);

        // Each block keeps its node and collider but draws nothing of its own.
        foreach (var block in data.Ground)
        {
            var node = level.Find("Ground/" + block.Name)!;
            Assert.NotNull(node.GetComponent<BoxCollider>());
            Assert.Null(node.GetComponent<MeshRenderer>());
        }
        var renderers = All<MeshRenderer>(level.Find("Ground")!);
        var roads = renderers.Where(r => r.Material!.Picture == PlacePictures.Road(look)).ToList();
        // The near road is one mesh; the road 120 m on lies in a stretch of its own.
        Assert.Equal(2, roads.Count);
        Assert.Single(renderers, r => r.Material!.Picture == PlacePictures.Ground(look));
        // All the stretches of a surface share one material.
        Assert.Same(roads[0].Material, roads[1].Material);
        var far = roads.Single(r => r.Mesh!.Bounds().max.Z > 100f);
        Assert.True(far.Mesh!.Bounds().min.Z > 100f, "the far road's mesh holds nothing of the near road");

        var corners = PaintedCorners(level);
        foreach (var block in data.Ground)
            TakeBlock(corners, block, look);
        Assert.Empty(corners);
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
