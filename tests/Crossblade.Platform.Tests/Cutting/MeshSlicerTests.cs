/*
 * Exercises MeshSlicer.Slice, which divides a triangle mesh by a plane into a piece above, on the
 * side the normal points to, and a piece below. The tests take a solid from Solids, some of them
 * by name through Case, slice it and measure the two results with MeshChecks. A piece keeps the
 * source's sub-meshes under their old numbers and puts its cap after them, so for a solid of one
 * sub-mesh the cap is sub-mesh 1. When nothing can be cut, Slice returns false with both pieces
 * null. LastStats describes the latest call on a slicer, so it has to be read before the next one.
 */
using System.Numerics;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Tests.Cutting;

public class MeshSlicerTests
{
    /// <summary>
    /// Builds the plane whose signed distance is zero at the given point. For the point (0, 0.3, 0)
    /// and the normal (0, 2, 0), n is (0, 1, 0) and D is -0.3, so a vertex at y = 0.5 measures 0.2.
    /// </summary>
    private static Plane Through(Vector3 point, Vector3 normal)
    {
        // With a unit normal, Plane.DotCoordinate returns a distance in mesh units, which
        // tolerances such as 1e-5 depend on. A zero normal would turn into NaN here.
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Solids and planes, including planes that pass exactly through vertices, edges and seams.</summary>
    private static (Mesh mesh, Plane plane) Case(string name) => name switch
    {
        "cube through the middle" => (Solids.Cube(), new Plane(Vector3.UnitY, 0f)),
        "cube at a slant" => (Solids.Cube(), Through(new Vector3(0.1f, 0f, 0f), new Vector3(1f, 2f, 0.5f))),
        "cube through four of its corners" => (Solids.Cube(), Through(Vector3.Zero, new Vector3(1f, 0f, -1f))),
        "icosphere at a slant" => (Solids.IcoSphere(3), Through(new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 1f, -0.4f))),
        "seamed sphere across its seam" => (Solids.UvSphere(24, 16), Through(new Vector3(0f, 0f, -0.3f), new Vector3(1f, 0.2f, -0.1f))),
        "seamed sphere along its seam and through both poles" => (Solids.UvSphere(24, 16), new Plane(Vector3.UnitX, 0f)),
        "torus flat through its middle" => (Solids.Torus(1f, 0.35f, 48, 24), new Plane(Vector3.UnitY, 0f)),
        "torus tilted" => (Solids.Torus(1f, 0.35f, 48, 24), Through(new Vector3(0.1f, 0.05f, 0f), new Vector3(0.2f, 1f, 0.1f))),
        "two boxes by one plane" => (Solids.TwoBoxes(), Through(new Vector3(0f, 0.1f, 0f), new Vector3(0.05f, 1f, 0.02f))),
        "box of six sub-meshes at a slant" => (Solids.FacePerSubMeshBox(new Vector3(1f, 2f, 0.5f)), Through(new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 1f, 0.7f))),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each name here must have an arm in Case, or the theory stops with an ArgumentException. A
    /// new solid therefore needs an entry in both places.
    /// </summary>
    public static TheoryData<string> ClosedCuts => new()
    {
        "cube through the middle",
        "cube at a slant",
        "cube through four of its corners",
        "icosphere at a slant",
        "seamed sphere across its seam",
        "seamed sphere along its seam and through both poles",
        "torus flat through its middle",
        "torus tilted",
        "two boxes by one plane",
        "box of six sub-meshes at a slant",
    };

    [Theory]
    [MemberData(nameof(ClosedCuts))]
    public void A_closed_solid_falls_into_two_closed_pieces_on_their_own_sides_whose_volumes_add_up(string name)
    {
        var (mesh, plane) = Case(name);
        // Measured on the uncut mesh as the reference for the sum below. It must be positive
        // because the permitted error is a fraction of it: a cube of volume 1 may lose or gain at
        // most 0.001.
        double whole = MeshChecks.Volume(mesh);
        Assert.True(whole > 0.0);

        Assert.True(new MeshSlicer().Slice(mesh, plane, out var above, out var below));

        // An edge used by only one triangle would show up as open, so an empty result means the
        // cap meets the cut surface all the way round, even where the plane runs through existing
        // vertices.
        Assert.Empty(MeshChecks.OpenEdges(above));
        Assert.Empty(MeshChecks.OpenEdges(below));
        // The volume sum alone would not notice geometry left on the wrong side, so each piece is
        // also held to its own half-space, with 1e-5 allowed for rounding.
        Assert.InRange(MeshChecks.WorstOvershoot(above, plane, above: true), 0f, 1e-5f);
        Assert.InRange(MeshChecks.WorstOvershoot(below, plane, above: false), 0f, 1e-5f);
        double va = MeshChecks.Volume(above), vb = MeshChecks.Volume(below);
        Assert.True(va > 0.0 && vb > 0.0, $"volumes {va} and {vb}");
        Assert.True(Math.Abs(va + vb - whole) <= 1e-3 * whole, $"{va} + {vb} != {whole}");
    }

    [Fact]
    public void A_cube_halved_through_the_middle_gives_two_half_cubes_capped_by_a_unit_square()
    {
        Assert.True(new MeshSlicer().Slice(Solids.Cube(), new Plane(Vector3.UnitY, 0f), out var above, out var below));
        foreach (var piece in new[] { above, below })
        {
            // The unit cube spans -0.5 to 0.5, so each half is 1 × 1 × 0.5 = 0.5, and the cap in
            // sub-mesh 1 is 1 × 1 = 1. Both are compared to five decimals.
            Assert.Equal(0.5, MeshChecks.Volume(piece), 5);
            Assert.Equal(1.0, MeshChecks.Area(piece, 1), 5);
        }
    }

    [Fact]
    public void Each_piece_keeps_the_sources_sub_meshes_in_order_and_adds_its_cap_last_facing_out_of_the_cut()
    {
        var (mesh, plane) = Case("box of six sub-meshes at a slant");
        Assert.True(new MeshSlicer().Slice(mesh, plane, out var above, out var below));

        // The piece above lies on the normal's side, so its cut face looks back against the
        // normal, and the lower piece's cut face looks along it.
        foreach (var (piece, outward) in new[] { (above, -plane.Normal), (below, plane.Normal) })
        {
            // Six source faces and one cap. The count holds for both pieces even if the plane
            // leaves one of them nothing of some face.
            Assert.Equal(7, piece.SubMeshes.Count);
            // Sub-mesh k still holds only triangles of the source's face k.
            for (int face = 0; face < 6; face++)
            {
                // A box face is flat, so the normal of the first vertex it indexes stands for the
                // whole face.
                var faceNormal = mesh.Normals[mesh.SubMeshes[face][0]];
                // These are index counts. An uncut triangle goes whole to one piece, while one
                // split into a triangle and a quad needs three triangles, so 3 indices become 9. A
                // smaller sum would mean lost surface.
                Assert.True(above.SubMeshes[face].Count + below.SubMeshes[face].Count >= mesh.SubMeshes[face].Count);
                foreach (var n in TriangleNormals(piece, face)) Near(faceNormal, n, 1e-4f);
            }

            var cap = piece.SubMeshes[6];
            Assert.NotEmpty(cap);
            foreach (var n in TriangleNormals(piece, 6)) Near(outward, n, 1e-4f);
            // Collects the vertex indices used by the six faces. A vertex holds one normal, so
            // sharing it between face and cap would spoil the shading of one of them at the cut's
            // sharp edge.
            var surface = new HashSet<int>(Enumerable.Range(0, 6).SelectMany(k => piece.SubMeshes[k]));
            foreach (int v in cap)
            {
                Assert.DoesNotContain(v, surface); // cap vertices are its own
                Near(outward, piece.Normals[v], 1e-6f);
                Assert.InRange(MathF.Abs(Plane.DotCoordinate(plane, piece.Positions[v])), 0f, 1e-5f);
            }
        }
    }

    [Fact]
    public void Cap_texture_coordinates_are_the_position_on_the_plane_in_mesh_units()
    {
        // Cut flat at y = 0: on the cap, moving one unit across the plane moves one unit in the picture.
        Assert.True(new MeshSlicer().Slice(Solids.Cube(2f), new Plane(Vector3.UnitY, 0f), out var above, out _));
        // The source has one sub-mesh, so the cap is number 1. Distinct drops the repeats that
        // arise where cap triangles share a vertex.
        var cap = above.SubMeshes[1].Distinct().ToList();
        // Comparing all pairs fixes the scale while leaving the picture free to be shifted or
        // turned. The cut square has side 2, so opposite corners are about 2.828 apart in both
        // spaces; coordinates stretched to 0..1 would give 1.414.
        foreach (int a in cap)
        {
            foreach (int b in cap)
            {
                float across = Vector3.Distance(above.Positions[a], above.Positions[b]);
                Assert.Equal(across, Vector2.Distance(above.TexCoords[a], above.TexCoords[b]), 4);
            }
        }
    }

    [Fact]
    public void Cut_points_carry_the_normal_texture_coordinate_and_colour_interpolated_along_their_edge()
    {
        // The sphere's fields are radial (normals) and linear (texture coordinates, colours) in the
        // position, so a point interpolated along an edge must carry the field's value where it lies.
        var mesh = Solids.IcoSphere(2, 1.5f);
        var plane = Through(new Vector3(0.2f, 0.1f, 0f), new Vector3(0.5f, 1f, 0.2f));
        Assert.True(new MeshSlicer().Slice(mesh, plane, out var above, out var below));

        // Counts surface vertices lying on the plane, over both pieces, so that the field checks
        // below are known to have met real cut points and not just untouched source vertices.
        int onPlane = 0;
        foreach (var piece in new[] { above, below })
        {
            Assert.True(piece.HasColors);
            // Only the surface is examined, because cap vertices carry the plane's normal and
            // planar texture coordinates, which do not follow the sphere's fields.
            foreach (int v in piece.SubMeshes[0].Distinct())
            {
                var p = piece.Positions[v];
                if (MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-5f) onPlane++;
                // A cut point lies on a straight edge, slightly inside the sphere. Normals at both
                // ends are position / 1.5, so interpolating them gives the direction of the
                // interpolated position, which normalising p yields as well.
                Near(Vector3.Normalize(p), piece.Normals[v], 1e-5f);
                Assert.True(Vector2.Distance(Solids.LinearTexCoord(p), piece.TexCoords[v]) < 1e-5f, $"texture coordinate at {p}");
                var c = piece.Colors[v];
                var expected = Solids.LinearColor(p);
                Assert.True(MathF.Abs(c.R - expected.R) + MathF.Abs(c.G - expected.G) + MathF.Abs(c.B - expected.B) < 3e-5f, $"colour at {p}");
            }
        }
        Assert.True(onPlane > 20, $"only {onPlane} cut points");
    }

    [Fact]
    public void A_texture_seam_stays_a_seam_on_both_pieces_while_the_cut_closes_across_it()
    {
        var (mesh, plane) = Case("seamed sphere across its seam");
        Assert.True(new MeshSlicer().Slice(mesh, plane, out var above, out var below));
        foreach (var piece in new[] { above, below })
        {
            // Where the cut crosses the seam there are two surface vertices, one with u = 0, one with u = 1.
            var seamCuts = piece.SubMeshes[0].Distinct()
                .Where(v => MathF.Abs(Plane.DotCoordinate(plane, piece.Positions[v])) < 1e-5f && MathF.Abs(piece.Positions[v].X) < 1e-4f && piece.Positions[v].Z < 0f)
                .ToList();
            // The filter keeps the back meridian (x near 0, z below 0), where UvSphere starts and
            // ends its columns; without the z test the front meridian, at u = 0.5, would match
            // too. A seam welded by the slicer would lose one of the two u values.
            Assert.Contains(seamCuts, v => piece.TexCoords[v].X < 1e-4f);
            Assert.Contains(seamCuts, v => piece.TexCoords[v].X > 1f - 1e-4f);
        }
    }

    [Fact]
    public void Two_separate_boxes_cut_by_one_plane_give_each_piece_a_cap_of_two_separate_loops()
    {
        var (mesh, plane) = Case("two boxes by one plane");
        var slicer = new MeshSlicer();
        Assert.True(slicer.Slice(mesh, plane, out var above, out var below));

        // Each box contributes one closed outline. A hole would mean one outline was taken to lie
        // inside the other, and an open chain would mean cut segments that did not join into a
        // loop.
        Assert.Equal(2, slicer.LastStats.OuterLoops);
        Assert.Equal(0, slicer.LastStats.Holes);
        Assert.Equal(0, slicer.LastStats.OpenChains);
        // Checks the triangles as well as the statistics: a cap bridging the gap between the boxes
        // would count as one connected part.
        Assert.Equal(2, MeshChecks.ConnectedParts(above, 1));
        Assert.Equal(2, MeshChecks.ConnectedParts(below, 1));
    }

    /// <summary>
    /// The plane is y = height. At 0 it passes exactly through two rings of tube vertices; at 0.1
    /// it falls between rings, the nearest lying at about 0.091 and 0.175, and so crosses edges
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_torus_cut_flat_gets_a_ring_shaped_cap_whose_hole_is_left_open(float height)
    {
        const float major = 1f, minor = 0.35f;
        var slicer = new MeshSlicer();
        Assert.True(slicer.Slice(Solids.Torus(major, minor, 48, 24), new Plane(Vector3.UnitY, -height), out var above, out var below));

        Assert.Equal(1, slicer.LastStats.OuterLoops);
        Assert.Equal(1, slicer.LastStats.Holes);
        foreach (var piece in new[] { above, below })
        {
            // The cap covers exactly what the cut surface encloses: the outer loop less the inner one.
            double enclosed = Math.Abs(EnclosedArea(piece));
            double cap = MeshChecks.Area(piece, 1);
            Assert.Equal(enclosed, cap, 5);
            // And that is the ring where the plane meets the tube, to within the tube's facets.
            double half = Math.Sqrt(minor * minor - height * height);
            // At height 0, half is 0.35 and the ring is π(1.35² - 0.65²), about 4.398; at height
            // 0.1, half is about 0.335 and the ring about 4.215.
            double ring = Math.PI * (Math.Pow(major + half, 2) - Math.Pow(major - half, 2));
            // The facets are chords of the true circles, so the cap can only be smaller than the
            // ring. Replacing circles by 48-sided polygons alone brings it to about 0.997 of the
            // ring.
            Assert.InRange(cap, ring * 0.98, ring);
        }
    }

    /// <summary>The signed area, in the xz plane, that the open edges of a piece's surface (the cut's loops) go round.</summary>
    private static double EnclosedArea(Mesh piece)
    {
        // Sums the shoelace terms, each twice the signed area of the triangle between an edge and
        // the origin. The edge from (1, 0) to (0, 1) in x and z adds 1, which is an area of 0.5.
        double twice = 0.0;
        // Leaving the cap out of the search turns the edges it closes into open ones, and those
        // are exactly the loops of the cut.
        foreach (var (from, to, forward, backward) in MeshChecks.OpenEdges(piece, s => s == 0))
        {
            // Each edge must be used once, in one direction only. The inner loop then runs
            // opposite to the outer one, so its area is subtracted without having to tell the
            // loops apart.
            Assert.Equal((1, 0), (forward, backward));
            twice += (double)from.X * to.Z - (double)to.X * from.Z;
        }
        return twice / 2.0;
    }

    /// <summary>
    /// The cube spans -0.5 to 0.5 and a plane (UnitY, d) lies at y = -d, so d = -2 is above it and
    /// d = -0.5 coincides with its top face. A touching plane leaves every vertex on one side or on
    /// the plane.
    /// </summary>
    public static TheoryData<string, Plane> Misses => new()
    {
        { "above it", new Plane(Vector3.UnitY, -2f) },
        { "below it", new Plane(Vector3.UnitY, 2f) },
        { "touching its top face", new Plane(Vector3.UnitY, -0.5f) },
        { "touching its bottom face", new Plane(Vector3.UnitY, 0.5f) },
        { "touching its bottom face, facing down", new Plane(-Vector3.UnitY, -0.5f) },
        { "with no direction", new Plane(Vector3.Zero, 0f) },
        { "not a number", new Plane(new Vector3(float.NaN, 1f, 0f), 0f) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_misses_or_only_touches_the_mesh_cuts_nothing(string what, Plane plane)
    {
        var slicer = new MeshSlicer();
        // Makes a successful cut first, so that the last assertion proves a failed call resets
        // LastStats. On a slicer that had never cut, that check could pass by itself.
        Assert.True(slicer.Slice(Solids.Cube(), new Plane(Vector3.UnitX, 0f), out _, out _));
        Assert.False(slicer.Slice(Solids.Cube(), plane, out var above, out var below), what);
        Assert.Null(above);
        Assert.Null(below);
        Assert.Equal(default, slicer.LastStats);
    }

    [Fact]
    public void Meshes_without_triangles_or_with_broken_positions_cut_nothing()
    {
        var slicer = new MeshSlicer();
        Assert.False(slicer.Slice(new Mesh(), new Plane(Vector3.UnitY, 0f), out _, out _));
        var broken = Solids.Cube();
        // A single vertex that is not a number is enough to refuse the whole mesh.
        broken.Positions[3] = new Vector3(float.NaN, 0f, 0f);
        Assert.False(slicer.Slice(broken, new Plane(Vector3.UnitY, 0f), out _, out _));
        var pointsOnly = Solids.Cube();
        // Removes the triangles but keeps the vertices, which differs from the empty mesh above:
        // positions on both sides of the plane are no cut without triangles.
        pointsOnly.SubMeshes[0].Clear();
        Assert.False(slicer.Slice(pointsOnly, new Plane(Vector3.UnitY, 0f), out _, out _));
    }

    [Fact]
    public void A_plane_between_two_separate_shells_sorts_them_without_caps()
    {
        var slicer = new MeshSlicer();
        // The boxes are centred at x = -1 and 1 with side 1, so the plane x = 0 runs through the
        // empty gap. Slice still succeeds, since each side receives a whole box.
        Assert.True(slicer.Slice(Solids.TwoBoxes(), new Plane(Vector3.UnitX, 0f), out var above, out var below));
        Assert.Equal(1.0, MeshChecks.Volume(above), 5);
        Assert.Equal(1.0, MeshChecks.Volume(below), 5);
        // The cap's sub-mesh exists even with nothing to fill it, so code that looks up the cap by
        // its index keeps working.
        Assert.Empty(above.SubMeshes[1]);
        Assert.True(above.Positions.All(p => p.X > 0f));
        Assert.Equal(0, slicer.LastStats.SplitTriangles);
    }

    [Fact]
    public void One_slicer_cuts_again_and_again_with_the_same_results()
    {
        // The working buffers are reused: a small cut after a large one must not see the large one's leftovers.
        var slicer = new MeshSlicer();
        var plane = Through(new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 1f, 0.3f));
        Assert.True(slicer.Slice(Solids.Cube(), plane, out var first, out _));
        Assert.True(slicer.Slice(Solids.IcoSphere(4), plane, out _, out _));
        Assert.True(slicer.Slice(Solids.Cube(), plane, out var again, out var below));
        // Compared exactly and in order, with no tolerance: the same input must give the same
        // vertices and cap indices whatever was cut in between.
        Assert.Equal(first.Positions, again.Positions);
        Assert.Equal(first.SubMeshes[1], again.SubMeshes[1]);
        Assert.Empty(MeshChecks.OpenEdges(below));
    }

    /// <summary>
    /// Yields one unit normal per triangle, taken from the winding and not from the stored vertex
    /// normals, so a triangle wound the wrong way shows up as a reversed direction.
    /// </summary>
    private static IEnumerable<Vector3> TriangleNormals(Mesh mesh, int subMesh)
    {
        var tris = mesh.SubMeshes[subMesh];
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = mesh.Positions[tris[t]];
            var cross = Vector3.Cross(mesh.Positions[tris[t + 1]] - a, mesh.Positions[tris[t + 2]] - a);
            // The cross product's length is twice the triangle's area, so this drops areas under
            // 5e-8 before they are normalised.
            if (cross.Length() < 1e-7f) continue; // a sliver's direction means nothing
            yield return Vector3.Normalize(cross);
        }
    }

    /// <summary>
    /// A result that is not a number fails as well, because comparing NaN with the tolerance gives
    /// false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
