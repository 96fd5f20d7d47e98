using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// A scene mesh as it lives on the GPU: one raylib mesh per planned chunk, each remembering the
/// sub-mesh it draws. When only the source's positions and normals change (a skinned body's new
/// pose: <see cref="Mesh.TopologyVersion"/> kept), the plan is kept and only those two buffers are
/// sent. Otherwise the mesh is planned again; when the new plan has the same shape (the same chunk
/// sizes) the buffers are rewritten in place, or else made again.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuCopy
{
    // raylib's default vertex buffer slots.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int TexCoord2Buffer = 5;
    private const int IndexBuffer = 6;

    private readonly List<RlMesh> _meshes = new();
    private readonly List<int> _subMeshes = new();
    private readonly List<bool> _merged = new();
    private readonly List<int> _chunkStarts = new();
    private int[] _groups = Array.Empty<int>();
    private int _groupCount;
    // The plan the buffers were written from: for each uploaded vertex, its source vertex.
    private int[] _planSources = Array.Empty<int>();
    private int _planTopology;
    private bool _planKept;

    public GpuMesh(Mesh source)
    {
        Source = source;
        Version = int.MinValue;
    }

    public Mesh Source { get; }

    /// <summary>The source version the buffers hold.</summary>
    public int Version { get; private set; }

    /// <summary>The frame this mesh was last drawn in; stale meshes are unloaded.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Centre of the source mesh's bounds, in its local space (for sorting see-through parts).</summary>
    public Vector3 LocalCentre { get; private set; }

    /// <summary>Half the diagonal of the source mesh's bounds: every vertex lies within it of <see cref="LocalCentre"/>.</summary>
    public float LocalRadius { get; private set; }

    public int ChunkCount => _meshes.Count;

    /// <summary>Whether the buffers carry the source's per-vertex colours.</summary>
    public bool HasColors { get; private set; }

    /// <summary>Whether any per-vertex colour is see-through, so the mesh must be drawn with the see-through surfaces.</summary>
    public bool HasTranslucentColors { get; private set; }

    public RlMesh GetChunk(int index) => _meshes[index];

    public int GetSubMesh(int index) => _subMeshes[index];

    /// <summary>
    /// Whether chunk <paramref name="index"/> draws several sub-meshes at once: each of its vertices
    /// then carries its sub-mesh's number in the second texture coordinate, for the shader's palette.
    /// </summary>
    public bool IsMerged(int index) => _merged[index];

    /// <summary>What the syncs of this copy have sent to the GPU so far.</summary>
    public GpuMeshUploads Uploads { get; private set; }

    /// <summary>Brings the GPU copy up to the source's version, one sub-mesh a chunk.</summary>
    public void Sync(MeshChunker chunker) => Sync(chunker, ReadOnlySpan<int>.Empty);

    /// <summary>
    /// Brings the GPU copy up to the source's version with its sub-meshes grouped as
    /// <paramref name="groups"/> says (see <see cref="MeshChunker.Plan(Mesh, ReadOnlySpan{int})"/>);
    /// a change of grouping plans the mesh again.
    /// </summary>
    public void Sync(MeshChunker chunker, ReadOnlySpan<int> groups)
    {
        bool sameGroups = SameGroups(groups);
        if (Version == Source.Version && sameGroups) return;
        var (min, max) = Source.Bounds();
        LocalCentre = (min + max) * 0.5f;
        LocalRadius = (max - min).Length() * 0.5f;
        if (sameGroups && _planKept && _planTopology == Source.TopologyVersion && HasOwnNormals(Source))
        {
            RewritePose();
            Version = Source.Version;
            return;
        }
        KeepGroups(groups);
        chunker.Plan(Source, groups);
        bool colors = Source.HasColors;
        if (colors == HasColors && SameShape(chunker)) Rewrite(chunker);
        else
        {
            HasColors = colors;
            Rebuild(chunker);
        }
        // A mesh that changes after its first upload is likely to change again (a pose a frame):
        // keep its plan then, and not for the many meshes that never change.
        if (Version != int.MinValue) KeepPlan(chunker);
        else _planKept = false;
        HasTranslucentColors = colors && AnyTranslucent(Source.Colors);
        Version = Source.Version;
    }

    // Normals the mesh does not carry are worked out from the faces by the planner, so they need
    // a new plan whenever the positions move.
    private static bool HasOwnNormals(Mesh mesh) => mesh.Normals.Count == mesh.Positions.Count;

    private void KeepPlan(MeshChunker chunker)
    {
        var sources = chunker.SourceVertices;
        if (_planSources.Length < sources.Length) _planSources = new int[Math.Max(sources.Length, _planSources.Length * 2)];
        sources.CopyTo(_planSources);
        _chunkStarts.Clear();
        var chunks = chunker.Chunks;
        for (int i = 0; i < chunks.Count; i++) _chunkStarts.Add(chunks[i].VertexStart);
        _planTopology = Source.TopologyVersion;
        _planKept = true;
    }

    /// <summary>Sends the source's new positions and normals through the kept plan; nothing else changed.</summary>
    private void RewritePose()
    {
        var positions = Source.Positions;
        var normals = Source.Normals;
        long bytes = 0;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            var sources = _planSources.AsSpan(_chunkStarts[i], mesh.VertexCount);
            var v = mesh.VerticesAs<Vector3>();
            var nn = mesh.NormalsAs<Vector3>();
            for (int j = 0; j < sources.Length; j++)
            {
                int s = sources[j];
                v[j] = positions[s];
                nn[j] = normals[s];
            }
            int size = mesh.VertexCount * 3 * sizeof(float);
            Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, size, 0);
            Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, size, 0);
            bytes += 2L * size;
        }
        Uploads = Uploads with { PoseRewrites = Uploads.PoseRewrites + 1, Bytes = Uploads.Bytes + bytes };
    }

    private bool SameGroups(ReadOnlySpan<int> groups)
    {
        int count = Source.SubMeshes.Count;
        if (count != _groupCount) return false;
        for (int k = 0; k < count; k++)
            if (GroupOf(groups, k) != _groups[k]) return false;
        return true;
    }

    private void KeepGroups(ReadOnlySpan<int> groups)
    {
        int count = Source.SubMeshes.Count;
        if (_groups.Length < count) _groups = new int[Math.Max(count, _groups.Length * 2)];
        for (int k = 0; k < count; k++) _groups[k] = GroupOf(groups, k);
        _groupCount = count;
    }

    private static int GroupOf(ReadOnlySpan<int> groups, int k) => k < groups.Length && (uint)groups[k] <= (uint)k ? groups[k] : k;

    private bool SameShape(MeshChunker chunker)
    {
        var chunks = chunker.Chunks;
        if (chunks.Count != _meshes.Count) return false;
        for (int i = 0; i < chunks.Count; i++)
            if (chunks[i].VertexCount != _meshes[i].VertexCount || chunks[i].IndexCount != _meshes[i].TriangleCount * 3
                || chunks[i].Merged != _merged[i]) return false;
        return true;
    }

    private void Rebuild(MeshChunker chunker)
    {
        Unload();
        long bytes = 0;
        var chunks = chunker.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var mesh = new RlMesh(chunk.VertexCount, chunk.IndexCount / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            if (HasColors) mesh.AllocColors();
            if (chunk.Merged) mesh.AllocTexCoords2();
            Fill(ref mesh, chunker, chunk);
            Raylib.UploadMesh(ref mesh, false);
            bytes += BufferBytes(mesh, chunk.Merged);
            _meshes.Add(mesh);
            _subMeshes.Add(chunk.SubMesh);
            _merged.Add(chunk.Merged);
        }
        Uploads = Uploads with { Rebuilds = Uploads.Rebuilds + 1, Bytes = Uploads.Bytes + bytes };
    }

    /// <summary>The bytes of every buffer of <paramref name="mesh"/>: what a whole upload or rewrite sends.</summary>
    private long BufferBytes(RlMesh mesh, bool merged)
    {
        long vertices = mesh.VertexCount;
        long bytes = vertices * (3 + 3 + 2) * sizeof(float) + mesh.TriangleCount * 3L * sizeof(ushort);
        if (HasColors) bytes += vertices * 4;
        if (merged) bytes += vertices * 2 * sizeof(float);
        return bytes;
    }

    private void Rewrite(MeshChunker chunker)
    {
        long bytes = 0;
        var chunks = chunker.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var mesh = _meshes[i];
            Fill(ref mesh, chunker, chunks[i]);
            Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, TexCoordBuffer, mesh.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
            if (HasColors) Raylib.UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, mesh.VertexCount * 4, 0);
            if (chunks[i].Merged) Raylib.UpdateMeshBuffer(mesh, TexCoord2Buffer, mesh.TexCoords2, mesh.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
            _subMeshes[i] = chunks[i].SubMesh;
            bytes += BufferBytes(mesh, chunks[i].Merged);
        }
        Uploads = Uploads with { Rewrites = Uploads.Rewrites + 1, Bytes = Uploads.Bytes + bytes };
    }

    private void Fill(ref RlMesh mesh, MeshChunker chunker, MeshChunk chunk)
    {
        var positions = Source.Positions;
        var uvs = Source.TexCoords;
        bool hasUv = uvs.Count == positions.Count;
        var normals = chunker.Normals;
        var sources = chunker.SourceVertices.Slice(chunk.VertexStart, chunk.VertexCount);
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < sources.Length; i++)
        {
            int s = sources[i];
            v[i] = positions[s];
            nn[i] = normals[s];
            t[i] = hasUv ? uvs[s] : Vector2.Zero;
        }
        chunker.Indices.Slice(chunk.IndexStart, chunk.IndexCount).CopyTo(mesh.IndicesAs<ushort>());
        if (chunk.Merged)
        {
            var slots = chunker.Slots.Slice(chunk.VertexStart, chunk.VertexCount);
            var t2 = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < slots.Length; i++) t2[i] = new Vector2(slots[i], 0f);
        }
        if (HasColors)
        {
            var colors = Source.Colors;
            var c = mesh.ColorsAs<RlColor>();
            for (int i = 0; i < sources.Length; i++) c[i] = RaylibConvert.ToRaylib(colors[sources[i]]);
        }
    }

    private static bool AnyTranslucent(List<Color> colors)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].A < 1f) return true;
        return false;
    }

    private void Unload()
    {
        for (int i = 0; i < _meshes.Count; i++) Raylib.UnloadMesh(_meshes[i]);
        _meshes.Clear();
        _subMeshes.Clear();
        _merged.Clear();
        _planKept = false;
    }

    public void Dispose() => Unload();
}
