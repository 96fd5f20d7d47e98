using System.Numerics;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>Splitting meshes for raylib's 16-bit indices, checked with a small vertex limit.</summary>
public sealed class MeshChunkerTests
{
    /// <summary>A strip of quads with two sub-meshes: even quads in the first, odd ones in the second.</summary>
    private static Mesh Strip(int quads, bool withNormals = true)
    {
        var mesh = new Mesh("Strip");
        mesh.SubMeshes.Add(new List<int>());
        for (int q = 0; q <= quads; q++)
        {
            mesh.Positions.Add(new Vector3(q, 0, 0));
            mesh.Positions.Add(new Vector3(q, 1, 0));
            if (withNormals) { mesh.Normals.Add(-Vector3.UnitZ); mesh.Normals.Add(-Vector3.UnitZ); }
        }
        for (int q = 0; q < quads; q++)
        {
            int a = 2 * q, b = a + 1, c = a + 2, d = a + 3;
            mesh.SubMeshes[q % 2].AddRange(new[] { a, c, b, b, c, d });
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The triangles the plan draws, per sub-mesh, in source vertex indices.</summary>
    private static List<(int, int, int)>[] Replay(MeshChunker chunker, int subMeshes)
    {
        var result = new List<(int, int, int)>[subMeshes];
        for (int k = 0; k < subMeshes; k++) result[k] = new();
        var sources = chunker.SourceVertices.ToArray();
        var indices = chunker.Indices.ToArray();
        foreach (var chunk in chunker.Chunks)
        {
            for (int i = 0; i < chunk.IndexCount; i += 3)
            {
                int Src(int j) => sources[chunk.VertexStart + indices[chunk.IndexStart + i + j]];
                result[chunk.SubMesh].Add((Src(0), Src(1), Src(2)));
            }
        }
        return result;
    }

    [Theory]
    [InlineData(3, 64)]     // everything fits: one chunk per sub-mesh
    [InlineData(100, 64)]   // each sub-mesh needs several chunks
    [InlineData(40, 3)]     // the smallest limit: one triangle per chunk
    public void Every_triangle_is_kept_in_chunks_within_the_vertex_limit(int quads, int limit)
    {
        var mesh = Strip(quads);
        var chunker = new MeshChunker(limit);
        chunker.Plan(mesh);

        Assert.All(chunker.Chunks, c => Assert.InRange(c.VertexCount, 1, limit));
        Assert.All(chunker.Chunks, c => Assert.All(chunker.Indices.Slice(c.IndexStart, c.IndexCount).ToArray(), i => Assert.InRange(i, 0, c.VertexCount - 1)));
        var replayed = Replay(chunker, 2);
        for (int k = 0; k < 2; k++)
        {
            var original = mesh.SubMeshes[k].Chunk(3).Select(t => (t[0], t[1], t[2])).ToList();
            Assert.Equal(original, replayed[k]);
        }
        if (quads * 2 + 2 <= limit) Assert.Equal(2, chunker.Chunks.Count);
    }

    [Fact]
    public void A_full_sized_mesh_splits_at_sixty_five_thousand_vertices()
    {
        var mesh = Strip(40_000); // 80,002 vertices
        var chunker = new MeshChunker();
        chunker.Plan(mesh);
        Assert.All(chunker.Chunks, c => Assert.True(c.VertexCount <= ushort.MaxValue));
        Assert.Equal(mesh.TriangleCount * 3, chunker.Chunks.Sum(c => c.IndexCount));
    }

    [Fact]
    public void Triangles_pointing_outside_the_vertex_list_are_skipped()
    {
        var mesh = Strip(2);
        mesh.SubMeshes[0].AddRange(new[] { 0, 1, 99, -1, 0, 1 });
        var chunker = new MeshChunker();
        chunker.Plan(mesh);
        Assert.Equal(2 * 6, chunker.Chunks.Sum(c => c.IndexCount));
    }

    [Fact]
    public void Missing_normals_are_made_from_the_faces_around_each_vertex()
    {
        var mesh = Strip(2, withNormals: false);
        var chunker = new MeshChunker();
        chunker.Plan(mesh);
        // The strip's triangles wind counter-clockwise seen from +z, so every face points at +z.
        Assert.All(chunker.Normals.ToArray(), n => Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-5f, $"normal {n}"));
    }

    [Theory]
    [InlineData(6, 64)]    // the whole group fits one chunk
    [InlineData(60, 40)]   // the group spills over several chunks
    [InlineData(12, 3)]    // one triangle a chunk
    public void A_group_draws_its_sub_meshes_together_and_each_vertex_remembers_its_own(int quads, int limit)
    {
        // Three sub-meshes in turn along the strip: neighbours share the vertices of their common edge.
        var mesh = Strip(quads);
        mesh.SubMeshes.Add(new List<int>());
        for (int k = 0; k < 2; k++) mesh.SubMeshes[k].Clear();
        for (int q = 0; q < quads; q++)
        {
            int a = 2 * q, b = a + 1, c = a + 2, d = a + 3;
            mesh.SubMeshes[q % 3].AddRange(new[] { a, c, b, b, c, d });
        }
        var chunker = new MeshChunker(limit);
        chunker.Plan(mesh, new[] { 0, 1, 0 });

        // Sub-meshes 0 and 2 share chunks named after 0; sub-mesh 1 keeps chunks of its own.
        Assert.All(chunker.Chunks, c => Assert.Equal(c.SubMesh == 0, c.Merged));
        Assert.Equal(new[] { 0, 1 }, chunker.Chunks.Select(c => c.SubMesh).Distinct().OrderBy(k => k));
        Assert.All(chunker.Chunks, c => Assert.InRange(c.VertexCount, 1, limit));
        var sources = chunker.SourceVertices.ToArray();
        var slots = chunker.Slots.ToArray();
        var indices = chunker.Indices.ToArray();
        var drawn = new List<(int, int, int)>[3] { new(), new(), new() };
        foreach (var chunk in chunker.Chunks)
        {
            for (int i = 0; i < chunk.IndexCount; i += 3)
            {
                int V(int j) => chunk.VertexStart + indices[chunk.IndexStart + i + j];
                int slot = slots[V(0)];
                // A triangle's three corners all come from one sub-mesh, even where two sub-meshes meet.
                Assert.Equal(slot, slots[V(1)]);
                Assert.Equal(slot, slots[V(2)]);
                drawn[slot].Add((sources[V(0)], sources[V(1)], sources[V(2)]));
            }
        }
        for (int k = 0; k < 3; k++)
            Assert.Equal(mesh.SubMeshes[k].Chunk(3).Select(t => (t[0], t[1], t[2])), drawn[k]);
    }
}
