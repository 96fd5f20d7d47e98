/*
 * Follows ground blocks and jump links from level data to the navigation mesh a running game uses.
 * The shipped levels go through LevelTemplate.BuildNavMesh and are walked from start to reach
 * target, once with their links and once without. TestGame shows that the built level and the
 * navigation system share one mesh, tied to the level's link nodes. Faults put into a copied level
 * file must come back from ContentValidator with their place in the JSON. The last tests look
 * beneath BuildNavMesh, at the top face TopFace computes for a turned block.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;

namespace Crossblade.Game.Tests.Content;

/// <summary>The levels' navigation meshes and jump links: authored, checked, built and handed over.</summary>
public class LevelNavigationTests
{
    /// <summary>
    /// The second number is the count of jump links in the file, and the path must cross that many
    /// too. Level 1 with 0 is the case whose ground connects by itself, which turns the final
    /// assertion round.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 3)]
    public void The_player_can_walk_each_shipped_level_from_its_start_to_its_reach_target_over_its_jump_links(int level, int links)
    {
        var data = ShippedLevels.Read(level);
        Assert.Equal(links, data.JumpLinks.Count);
        var mesh = LevelTemplate.BuildNavMesh(data);
        // A link's authored ends need not lie exactly on the mesh. TryGetLinkEnds returns the
        // points they join it at, and each may be at most LinkSnapDistance from its authored
        // point.
        foreach (var link in mesh.Links)
        {
            Assert.True(mesh.TryGetLinkEnds(link, out var start, out var end), $"{link.Name} does not join the mesh");
            Assert.True(Vector3.Distance(link.Start, start) <= NavMesh.LinkSnapDistance);
            Assert.True(Vector3.Distance(link.End, end) <= NavMesh.LinkSnapDistance);
        }

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(data.Start.Position, data.ReachTarget.Position, path));
        Assert.Equal(links, path.LinkCount);
        var crossed = path.Corners.Where(c => c.Kind == NavMeshCornerKind.OffMeshLinkStart).Select(c => c.Link!.Name).ToArray();
        Assert.Equal(data.JumpLinks.Select(l => l.Name).ToArray(), crossed); // each gap in turn, none skipped
        foreach (var corner in path.Corners) Assert.True(mesh.SamplePosition(corner.Position, 1e-3f, out _), $"{corner} is off the mesh");
        Assert.True(Vector3.Distance(data.ReachTarget.Position, path.End) < 1e-3f);

        // The gaps are real: without the links there is no way through.
        var walkOnly = new LevelData { Level = data.Level, Start = data.Start, ReachTarget = data.ReachTarget };
        // JumpLinks stays empty in this copy. The path object is used again for the second search,
        // so the assertions on the full route have to come before it.
        walkOnly.Ground.AddRange(data.Ground);
        Assert.Equal(links == 0, LevelTemplate.BuildNavMesh(walkOnly).CalculatePath(data.Start.Position, data.ReachTarget.Position, path));
    }

    [Fact]
    public void A_level_instance_hands_its_mesh_to_the_navigation_system_with_its_link_nodes()
    {
        using var game = new TestGame(level: 3);
        game.Step(1);
        var level = game.Controller.level!;
        Assert.Equal(3, level.level);
        var mesh = NavigationSystem.For(game.Engine).Mesh;
        Assert.NotNull(mesh);
        Assert.Same(level.Node.GetComponent<LevelNavigation>()!.Mesh, mesh);
        Assert.Equal(3, mesh!.PolygonCount); // the three road segments

        var link = mesh.Links.Single(l => l.Name == "Jump-2");
        var node = level.Node.Find("JumpLinks/Jump-2");
        Assert.NotNull(node);
        // Same, not Equal: the link must hold the very nodes in the level's tree, not copies with
        // equal positions.
        Assert.Same(node!.FindChild("Start"), link.StartNode);
        Assert.Same(node.FindChild("End"), link.EndNode);
        Assert.Equal(link.Start, link.StartNode!.Position);
        Assert.Equal(link.End, link.EndNode!.Position);
    }

    /// <summary>
    /// Each row holds a label, an edit to the JSON of level 2, and text the problem must contain.
    /// Where no distance is given, as for the link over the gap, only the field's place is checked.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenNavigation => new()
    {
        { "link end on the grass beside the road", l => l["jumpLinks"]![0]!["end"] = new JsonArray(5.5, 1.0, 49.0), "jumpLinks[0].end: [5.5, 1, 49] is 2 from the nearest walkable top face" },
        { "link start in the air", l => l["jumpLinks"]![0]!["start"] = new JsonArray(0, 1.5, 43.0), "jumpLinks[0].start: [0, 1.5, 43] is 1.5 from the nearest walkable top face" },
        { "link end over the gap", l => l["jumpLinks"]![0]!["end"] = new JsonArray(0, 1.0, 46.0), "jumpLinks[0].end" },
        { "link without an end", l => l["jumpLinks"]![0]!.AsObject().Remove("end"), "jumpLinks[0].end: missing" },
        { "two links of one name", l => l["jumpLinks"]!.AsArray().Add(l["jumpLinks"]![0]!.DeepClone()), "jumpLinks[1].name: \"Jump-1\" is used by another jump link" },
        { "typo in a link", l => l["jumpLinks"]![0]!["bidirectionnal"] = true, "jumpLinks[0].bidirectionnal: unknown field" },
        { "no walkable ground", l => { foreach (var b in l["ground"]!.AsArray()) b!.AsObject().Remove("walkable"); }, "ground: no block is walkable" },
        { "walkable that is not true or false", l => l["ground"]![0]!["walkable"] = "yes", "ground[0].walkable: expected true or false" },
        { "a walkable prop", l => l["props"]![0]!["walkable"] = true, "props[0].walkable: unknown field" },
    };

    [Theory]
    [MemberData(nameof(BrokenNavigation))]
    public void Navigation_faults_in_a_level_file_are_reported_with_their_place(string what, Action<JsonObject> breakIt, string expected)
    {
        using var data = TestData.CopyOfShipped();
        data.EditLevel(2, breakIt);
        // One fault must give exactly one problem. With no walkable block, for example, the jump
        // links have nothing to stand on, yet only the ground may be reported.
        var problem = Assert.Single(ContentValidator.Validate(data.Folder));
        Assert.Equal(Path.Combine("levels", "Level-2.json"), problem.File);
        Assert.True(problem.ToString().Contains(expected, StringComparison.Ordinal), $"{what}: {problem}");
    }

    /// <summary>
    /// Tipped by 90°, the 4 long side stands upright, so the upper end lies at -0.5 + 4 / 2 = 1.5.
    /// Tilted by 10°, the face spans 4 × cos 10° ≈ 3.94 on z, its middle sinks to about -0.008, and
    /// it rises 4 × sin 10° ≈ 0.69.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> TopFaces => new()
    {
        // A 2 × 1 × 4 block whose centre is at (0, -0.5, 0): how far its top face spans on x and z,
        // the height of the face's middle, and how much the face rises from its lowest to its highest corner.
        { "level", Vector3.Zero, new Vector3(2, 0, 4), 0f, 0f },
        { "turned a quarter about y", new Vector3(0, 90, 0), new Vector3(4, 0, 2), 0f, 0f },
        { "tipped a quarter about x: a 2 × 1 end faces up", new Vector3(90, 0, 0), new Vector3(2, 0, 1), 1.5f, 0f },
        { "tilted 10° about x: a ramp", new Vector3(10, 0, 0), new Vector3(2, 0, 4 * MathF.Cos(10 * MathF.PI / 180)), -0.5f + 0.5f * MathF.Cos(10 * MathF.PI / 180), 4 * MathF.Sin(10 * MathF.PI / 180) },
    };

    [Theory]
    [MemberData(nameof(TopFaces))]
    public void A_walkable_block_gives_its_turned_top_face_counter_clockwise_seen_from_above(string what, Vector3 rotation, Vector3 span, float middle, float rise)
    {
        // The centre is half the block's height below zero, so the unturned top face lies at y =
        // 0.
        var block = new BlockData("Road", new Vector3(0, -0.5f, 0), rotation, new Vector3(2, 1, 4), Color.White, Walkable: true);
        var face = LevelTemplate.TopFace(block);
        Assert.Equal(4, face.Length);
        float Extent(Func<Vector3, float> axis) => face.Max(axis) - face.Min(axis);
        Assert.True(MathF.Abs(Extent(v => v.X) - span.X) < 1e-4f && MathF.Abs(Extent(v => v.Z) - span.Z) < 1e-4f, $"{what}: {string.Join(" ", face)}");
        Assert.Equal(rise, Extent(v => v.Y), 1e-4f);
        Assert.Equal(middle, face.Average(v => v.Y), 1e-4f);
        // Sums the cross products of neighbouring corners, which gives twice the signed area on
        // the ground plane, positive when counter-clockwise from above. For the level block, (x,
        // z) corners (-1,-2), (-1,2), (1,2), (1,-2) add 4 each: 16, twice the area of 8.
        float area = 0f;
        for (int i = 0; i < 4; i++) area += face[i].Z * face[(i + 1) % 4].X - face[i].X * face[(i + 1) % 4].Z;
        Assert.True(area > 0f, $"{what}: clockwise");
        // The tilted ramp and the upright block must also give a polygon, not only the level one.
        Assert.Equal(1, LevelTemplate.BuildNavMesh(new LevelData { Ground = { block } }).PolygonCount);
    }
}
