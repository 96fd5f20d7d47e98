/*
 * Checks how a mesh built from hand-written polygons joins them, and what its height, sampling and
 * path queries answer. Data flows one way: polygons and links are added to a `NavMeshData`, a
 * `NavMesh` is constructed from it, and `CalculatePath` fills a `NavMeshPath` that the caller
 * creates and may reuse. Polygon indexes follow the order of adding, so the tests refer to
 * polygons by number. Theory tables supply the cases for joining, bending and link crossing. Where
 * a walk is found, `AssertWalkable` can sample it independently of the expected corners.
 */
using System.Numerics;
using Crossblade.Platform.Navigation;
using static Crossblade.Platform.Tests.Navigation.NavWorld;

namespace Crossblade.Platform.Tests.Navigation;

/// <summary>Building the mesh from polygons and links, and the queries on it.</summary>
public class NavMeshTests
{
    /// <summary>
    /// The cases pin both conditions for a join: the edges must share a stretch, not just a point,
    /// and the height difference must be small. A step of 0.2 still joins and one of 0.5 does not,
    /// so the limit lies somewhere between them.
    /// </summary>
    public static TheoryData<string, float[], float, bool> Neighbours => new()
    {
        // Polygon A is x 0..2, z 0..2 at height 0 unless said; B is given as minX, minZ, maxX, maxZ.
        { "shared edge", new[] { 2f, 0f, 4f, 2f }, 0f, true },
        { "T-junction: B stands on the middle of a long edge", new[] { 0.5f, 2f, 1.5f, 5f }, 0f, true },
        { "side by side, shifted", new[] { 2f, 1f, 4f, 5f }, 0f, true },
        { "end to end, wider", new[] { -1f, 2f, 3f, 4f }, 0f, true },
        { "a low step", new[] { 2f, 0f, 4f, 2f }, 0.2f, true },
        { "a gap of 10 cm", new[] { 2.1f, 0f, 4f, 2f }, 0f, false },
        { "touching at a corner only", new[] { 2f, 2f, 4f, 4f }, 0f, false },
        { "a step too high", new[] { 2f, 0f, 4f, 2f }, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Polygons_join_where_their_edges_meet_on_one_line(string what, float[] b, float heightB, bool joined)
    {
        // A is added first and B second, which makes them polygons 0 and 1 in the checks below.
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 2, 2);
        data.AddRectangle(b[0], b[1], b[2], b[3], heightB);
        var mesh = new NavMesh(data);
        Assert.True(joined == mesh.AreJoined(0, 1), what);
        // Joining has to be symmetric, or a path could exist one way and not the other.
        Assert.Equal(mesh.AreJoined(0, 1), mesh.AreJoined(1, 0));

        var path = new NavMeshPath();
        // The goal is the centre of B, at B's own height, so the path query must agree with the
        // join: no join, no path.
        var to = new Vector3((b[0] + b[2]) / 2, heightB, (b[1] + b[3]) / 2);
        Assert.Equal(joined, mesh.CalculatePath(new Vector3(1, 0, 1), to, path));
        // Without a path there are no corners to index, so the unjoined cases end here.
        if (!joined) return;
        Assert.Equal(NavMeshCornerKind.Start, path.Corners[0].Kind);
        Assert.Equal(NavMeshCornerKind.End, path.Corners[^1].Kind);
        AssertWalkable(mesh, path);
    }

    /// <summary>
    /// The last array holds only the bends between start and end. In the L, the straight line from
    /// (1, 1) to (9, 9) crosses z = 2 at x = 2, outside the shared stretch x 8..10, so the path is
    /// pulled to that stretch's near end, (8, 2).
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[], Vector3, Vector3, Vector3[]> Bends => new()
    {
        {
            "L: round the inside corner",
            new[] { (0f, 0f, 10f, 2f), (8f, 2f, 10f, 10f) },
            new Vector3(1, 0, 1), new Vector3(9, 0, 9),
            new[] { new Vector3(8, 0, 2) }
        },
        {
            "U: round both inside corners",
            new[] { (0f, 0f, 2f, 10f), (0f, 10f, 10f, 12f), (8f, 0f, 10f, 10f) },
            new Vector3(1, 0, 1), new Vector3(9, 0, 1),
            new[] { new Vector3(2, 0, 10), new Vector3(8, 0, 10) }
        },
        {
            "straight down a corridor of pieces: no bend",
            new[] { (0f, 0f, 2f, 3f), (0f, 3f, 2f, 7f), (-1f, 7f, 3f, 9f) },
            new Vector3(1, 0, 1), new Vector3(1, 0, 8.5f),
            Array.Empty<Vector3>()
        },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void A_path_bends_round_the_inside_corners_and_stays_on_the_mesh(string what, (float, float, float, float)[] rectangles, Vector3 from, Vector3 to, Vector3[] bends)
    {
        var mesh = Rectangles(rectangles);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(from, to, path), what);
        var corners = path.Corners;
        // Two more than the bends, for the start and end corners. An exact count also catches
        // needless corners where the path merely passes from one rectangle to the next.
        Assert.Equal(bends.Length + 2, corners.Count);
        Near(from, corners[0].Position);
        Near(to, corners[^1].Position);
        // Bend i sits at corner i + 1 because corner 0 is the start.
        for (int i = 0; i < bends.Length; i++)
        {
            Assert.Equal(NavMeshCornerKind.Corner, corners[i + 1].Kind);
            Near(bends[i], corners[i + 1].Position);
        }
        AssertWalkable(mesh, path);
    }

    [Fact]
    public void Heights_follow_each_vertex_and_sampling_finds_the_nearest_point()
    {
        // The ramp's height is 0.2 × z, which gives the expected values below: 1 at z = 5 and 0.4
        // at z = 2. The floor covers only z 0..4, so at z = 5 the ramp is alone.
        var data = new NavMeshData();
        // A ramp rising 2 over 10 along z, and a flat floor 3 above part of it.
        data.AddPolygon(new Vector3(0, 0, 0), new Vector3(0, 2, 10), new Vector3(4, 2, 10), new Vector3(4, 0, 0));
        data.AddRectangle(0, 0, 4, 4, 3f);
        var mesh = new NavMesh(data);

        Assert.True(mesh.TryGetHeight(new Vector3(2, 0.5f, 5), out float h));
        Assert.Equal(1f, h, 1e-4f);
        // Two surfaces overlap here in plan, and the query's own height decides: from 0.1 the ramp
        // is 0.3 away and the floor 2.9.
        Assert.True(mesh.TryGetHeight(new Vector3(2, 0.1f, 2), out h)); // under the floor: the ramp
        Assert.Equal(0.4f, h, 1e-4f);
        Assert.True(mesh.TryGetHeight(new Vector3(2, 2.8f, 2), out h)); // nearer the floor
        Assert.Equal(3f, h, 1e-4f);
        // x = 5 is outside both polygons in plan; this query does not reach for the rim as
        // `SamplePosition` does.
        Assert.False(mesh.TryGetHeight(new Vector3(5, 0, 5), out _));

        // The answer is the point straight below, with x and z unchanged. The perpendicular foot
        // on the slope would lie near z = 5.19 and fail the check.
        Assert.True(mesh.SamplePosition(new Vector3(2, 2, 5), 1.5f, out var onMesh)); // straight above the ramp
        Near(new Vector3(2, 1, 5), onMesh);
        Assert.True(mesh.SamplePosition(new Vector3(5, 1, 5), 1.5f, out onMesh)); // beside it: the rim
        Near(new Vector3(4, 1, 5), onMesh);
        // The rim at x = 4 is 3 m away, beyond the 1.5 m search distance.
        Assert.False(mesh.SamplePosition(new Vector3(7, 1, 5), 1.5f, out _));
        // The point is 0.2 above the floor, polygon 1, while the ramp at z = 1 is 3 below it and
        // out of reach.
        Assert.True(mesh.FindNearestPolygon(new Vector3(1, 3.2f, 1), 1f, out _) == 1);
    }

    [Fact]
    public void A_clockwise_loop_is_turned_round_and_a_dented_or_flat_one_is_refused()
    {
        var data = new NavMeshData();
        data.AddPolygon(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2)); // clockwise
        data.AddRectangle(2, 0, 4, 2);
        var mesh = new NavMesh(data);
        // The join proves that the clockwise loop was accepted and its edge at x = 2 still matched
        // with the neighbour's.
        Assert.True(mesh.AreJoined(0, 1));

        var dented = new NavMeshData();
        // The loop runs the accepted way round, so only the dent at (1, 2) can cause the refusal.
        // `AddPolygon` takes it without complaint; the exception comes from the `NavMesh`
        // constructor.
        dented.AddPolygon(new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(1, 0, 2), new Vector3(4, 0, 4), new Vector3(4, 0, 0));
        Assert.Throws<ArgumentException>(() => new NavMesh(dented));
        var flat = new NavMeshData();
        // Three points on one line enclose no area.
        flat.AddPolygon(new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 2));
        Assert.Throws<ArgumentException>(() => new NavMesh(flat));

        // Area is judged by the polygon's own size, not its distance from the origin: a 5 cm
        // square 4 km out is a polygon, a speck of 1e-30 is not.
        var far = new NavMeshData();
        // Products of the raw coordinates are about 16 million, where neighbouring floats are 1
        // apart, while this square's area is only 0.0025. Area taken from such products would be
        // lost in rounding.
        far.AddRectangle(4000f, -4000f, 4000.05f, -3999.95f);
        Assert.Equal(1, new NavMesh(far).PolygonCount);
        var speck = new NavMeshData();
        // An area of 1e-60 underflows to zero in a float.
        speck.AddRectangle(0f, 0f, 1e-30f, 1e-30f);
        Assert.Throws<ArgumentException>(() => new NavMesh(speck));
    }

    /// <summary>
    /// Forwards means from the low island at small z to the high one, the direction in which the
    /// link is added.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, bool> Crossings => new()
    {
        { "one-way, forwards", false, new Vector3(2, 0, 1), new Vector3(2, 1, 9), true },
        { "one-way, backwards", false, new Vector3(2, 1, 9), new Vector3(2, 0, 1), false },
        { "both ways, forwards", true, new Vector3(2, 0, 1), new Vector3(2, 1, 9), true },
        { "both ways, backwards", true, new Vector3(2, 1, 9), new Vector3(2, 0, 1), true },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_path_between_islands_crosses_their_jump_link_where_it_may(string what, bool bidirectional, Vector3 from, Vector3 to, bool found)
    {
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 4, 4);
        // The 2 m gap and 1 m rise keep the islands unjoined, so the link is the only way over.
        data.AddRectangle(0, 6, 4, 10, 1f);
        // The start is deliberately 0.2 above the island; the path must report it at height 0.
        var link = data.AddLink(new Vector3(2, 0.2f, 3.5f), new Vector3(2, 1, 6.5f), bidirectional);
        var mesh = new NavMesh(data);
        var path = new NavMeshPath();
        Assert.True(found == mesh.CalculatePath(from, to, path), what);
        if (!found)
        {
            // A failed search leaves the path invalid and empty, not partly filled.
            Assert.False(path.IsValid);
            Assert.Empty(path.Corners);
            return;
        }
        bool forwards = from.Z < to.Z;
        var leave = forwards ? new Vector3(2, 0, 3.5f) : new Vector3(2, 1, 6.5f);
        var land = forwards ? new Vector3(2, 1, 6.5f) : new Vector3(2, 0, 3.5f);
        // Both walks are straight, so no `Corner` entries appear between the four. Going backwards
        // the kinds keep this order: the start is where the path leaves, not the end that was
        // added first.
        Assert.Equal(
            new[] { NavMeshCornerKind.Start, NavMeshCornerKind.OffMeshLinkStart, NavMeshCornerKind.OffMeshLinkEnd, NavMeshCornerKind.End },
            path.Corners.Select(c => c.Kind).ToArray());
        Near(leave, path.Corners[1].Position); // the link's start moved down onto the mesh
        Near(land, path.Corners[2].Position);
        Assert.Same(link, path.Corners[1].Link);
        Assert.Same(link, path.Corners[2].Link);
        Assert.Equal(1, path.LinkCount);
        // The link counts with its straight 3D length: 2.5 + √(3² + 1²) + 2.5, about 8.16.
        Assert.Equal(2.5f + Vector3.Distance(leave, land) + 2.5f, path.Length, 1e-3f);
    }

    [Fact]
    public void Islands_with_no_link_or_a_link_that_misses_the_mesh_have_no_path()
    {
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 4, 4);
        data.AddRectangle(0, 6, 4, 10);
        var loose = data.AddLink(new Vector3(2, 0, 3.5f), new Vector3(2, 0, 11f)); // 1 m beyond the far island
        var mesh = new NavMesh(data);
        // An end that finds no mesh leaves the link without usable ends; building the mesh does
        // not throw for it.
        Assert.False(mesh.TryGetLinkEnds(loose, out _, out _));

        var path = new NavMeshPath();
        // This success fills the path first, so the next call shows that a failure clears old
        // corners.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(3, 0, 3), path));
        Assert.False(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(2, 0, 8), path));
        Assert.False(path.IsValid);
        Assert.Empty(path.Corners);
        Assert.False(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(40, 0, 40), path)); // nowhere near the mesh
    }

    [Fact]
    public void The_shortest_way_is_chosen_among_a_walk_and_links()
    {
        // Two ways round a hole: the walk round the right is longer than the link over it.
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 2, 2);   // 0: start
        data.AddRectangle(0, 8, 2, 10);  // 1: goal
        data.AddRectangle(2, 0, 20, 2);  // 2..4: a long way round
        data.AddRectangle(18, 2, 20, 8);
        data.AddRectangle(2, 8, 20, 10);
        // By the link the way is 0.8 + 6.4 + 0.8 = 8 m. The walk bends at (18, 2) and (18, 8) and
        // takes about 17 + 6 + 17 = 40 m.
        data.AddLink(new Vector3(1, 0, 1.8f), new Vector3(1, 0, 8.2f));
        var mesh = new NavMesh(data);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(1, 0, 9), path));
        Assert.Equal(1, path.LinkCount);

        var walkOnly = new NavMeshData();
        // Only the polygons are copied, so the same goal must now be reached on foot.
        foreach (var loop in data.Polygons) walkOnly.AddPolygon(loop);
        Assert.True(new NavMesh(walkOnly).CalculatePath(new Vector3(1, 0, 1), new Vector3(1, 0, 9), path));
        // The reused path had counted one link; a new search must reset that.
        Assert.Equal(0, path.LinkCount);
        Assert.True(path.Length > 30f);
        AssertWalkable(new NavMesh(walkOnly), path);
    }

    /// <summary>Every corner is on the mesh, and every walk between corners stays over it.</summary>
    private static void AssertWalkable(NavMesh mesh, NavMeshPath path)
    {
        var corners = path.Corners;
        for (int i = 0; i < corners.Count; i++)
        {
            Assert.True(mesh.SamplePosition(corners[i].Position, 1e-3f, out _), $"corner {i} {corners[i].Position} is off the mesh");
            // The first corner has no walk before it, and the stretch into a link's end crosses
            // open space, so neither is sampled.
            if (i == 0 || corners[i].Kind == NavMeshCornerKind.OffMeshLinkEnd) continue;
            // Nineteen inner points per walk; the two ends are corners, which are tested above.
            for (int s = 1; s < 20; s++)
            {
                var p = Vector3.Lerp(corners[i - 1].Position, corners[i].Position, s / 20f);
                Assert.True(mesh.TryGetHeight(p, out _), $"the walk from corner {i - 1} to {i} leaves the mesh at {p}");
            }
        }
    }
}
