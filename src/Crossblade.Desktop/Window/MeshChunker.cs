using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Plans how a mesh becomes raylib meshes: one or more chunks per sub-mesh, each with at most
/// <see cref="MaxVertices"/> vertices because raylib indexes with 16 bits. A chunk holds only the
/// vertices its triangles use, renumbered from zero. The buffers are kept and reused, so planning a
/// mesh that changes every frame allocates nothing once they have grown.
/// </summary>
internal sealed class MeshChunker
{
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<MeshChunk> _chunks = new();
    private int[] _sourceVertices = new int[256];
    private int[] _slots = new int[256];
    private ushort[] _indices = new ushort[256];
    private int[] _localIndex = new int[256];
    private int[] _stamp = new int[256];
    private Vector3[] _normals = new Vector3[256];
    private int _vertexCount;
    private int _indexCount;
    private int _normalCount;
    private int _currentStamp;

    public MeshChunker(int maxVertices = MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        Limit = maxVertices;
    }

    /// <summary>The vertex limit per chunk (lower than 65,535 only in tests).</summary>
    public int Limit { get; }

    public IReadOnlyList<MeshChunk> Chunks => _chunks;

    /// <summary>For each planned vertex, the index of the source vertex it copies.</summary>
    public ReadOnlySpan<int> SourceVertices => _sourceVertices.AsSpan(0, _vertexCount);

    /// <summary>For each planned vertex, the sub-mesh whose triangle brought it in.</summary>
    public ReadOnlySpan<int> Slots => _slots.AsSpan(0, _vertexCount);

    /// <summary>Chunk-local triangle indices, chunk after chunk.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>
    /// The normal of each source vertex: the mesh's own when it has one per vertex, otherwise the
    /// area-weighted mean of the faces around the vertex.
    /// </summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _normalCount);

    /// <summary>Plans <paramref name="mesh"/>, one sub-mesh a chunk. Triangles with an index outside the vertex list are skipped.</summary>
    public void Plan(Mesh mesh) => Plan(mesh, ReadOnlySpan<int>.Empty);

    /// <summary>
    /// Plans <paramref name="mesh"/> with sub-meshes drawn together: sub-mesh k joins the group named
    /// by <paramref name="groups"/>[k], the lowest sub-mesh of that group (its own index when alone,
    /// and for every k past the span). A group's triangles share chunks, lowest sub-mesh first, and
    /// each planned vertex remembers the sub-mesh it came from (<see cref="Slots"/>), so one draw can
    /// still colour every part by its own material. A vertex two sub-meshes share is planned once for each.
    /// </summary>
    public void Plan(Mesh mesh, ReadOnlySpan<int> groups)
    {
        _chunks.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        int n = mesh.Positions.Count;
        EnsurePerVertex(n);
        PlanNormals(mesh);
        int count = mesh.SubMeshes.Count;
        for (int k = 0; k < count; k++)
        {
            if (GroupOf(groups, k) != k) continue;
            int chunkVertexStart = _vertexCount;
            int chunkIndexStart = _indexCount;
            bool merged = false;
            for (int j = k + 1; j < count && !merged; j++) merged = GroupOf(groups, j) == k;
            for (int j = k; j < count; j++)
                if (GroupOf(groups, j) == k) PlanSubMesh(mesh, j, k, merged, ref chunkVertexStart, ref chunkIndexStart);
            Close(k, chunkVertexStart, chunkIndexStart, merged);
        }
    }

    private static int GroupOf(ReadOnlySpan<int> groups, int k) => k < groups.Length && (uint)groups[k] <= (uint)k ? groups[k] : k;

    private void PlanSubMesh(Mesh mesh, int subMesh, int group, bool merged, ref int chunkVertexStart, ref int chunkIndexStart)
    {
        var tris = mesh.SubMeshes[subMesh];
        int n = mesh.Positions.Count;
        NextStamp();
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            int fresh = (_stamp[a] != _currentStamp ? 1 : 0) + (_stamp[b] != _currentStamp && b != a ? 1 : 0)
                + (_stamp[c] != _currentStamp && c != a && c != b ? 1 : 0);
            if (_vertexCount - chunkVertexStart + fresh > Limit)
            {
                Close(group, chunkVertexStart, chunkIndexStart, merged);
                chunkVertexStart = _vertexCount;
                chunkIndexStart = _indexCount;
                NextStamp();
            }
            EnsureIndexRoom(_indexCount + 3);
            _indices[_indexCount++] = Local(a, chunkVertexStart, subMesh);
            _indices[_indexCount++] = Local(b, chunkVertexStart, subMesh);
            _indices[_indexCount++] = Local(c, chunkVertexStart, subMesh);
        }
    }

    private ushort Local(int source, int chunkVertexStart, int subMesh)
    {
        if (_stamp[source] != _currentStamp)
        {
            _stamp[source] = _currentStamp;
            _localIndex[source] = _vertexCount - chunkVertexStart;
            EnsureVertexRoom(_vertexCount + 1);
            _slots[_vertexCount] = subMesh;
            _sourceVertices[_vertexCount++] = source;
        }
        return (ushort)_localIndex[source];
    }

    private void Close(int subMesh, int vertexStart, int indexStart, bool merged)
    {
        if (_indexCount == indexStart) return;
        _chunks.Add(new MeshChunk(subMesh, vertexStart, _vertexCount - vertexStart, indexStart, _indexCount - indexStart, merged));
    }

    private void NextStamp()
    {
        _currentStamp++;
        if (_currentStamp == int.MaxValue)
        {
            Array.Clear(_stamp);
            _currentStamp = 1;
        }
    }

    private void PlanNormals(Mesh mesh)
    {
        int n = mesh.Positions.Count;
        _normalCount = n;
        if (mesh.Normals.Count == n)
        {
            for (int i = 0; i < n; i++) _normals[i] = mesh.Normals[i];
            return;
        }
        Array.Clear(_normals, 0, n);
        var p = mesh.Positions;
        for (int k = 0; k < mesh.SubMeshes.Count; k++)
        {
            var tris = mesh.SubMeshes[k];
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                // The cross product's length is twice the area: larger faces weigh more.
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                _normals[a] += face;
                _normals[b] += face;
                _normals[c] += face;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var v = _normals[i];
            _normals[i] = v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;
        }
    }

    private void EnsurePerVertex(int n)
    {
        if (_stamp.Length >= n) return;
        int size = Grow(_stamp.Length, n);
        _stamp = new int[size];
        _localIndex = new int[size];
        _normals = new Vector3[size];
        _currentStamp = 0;
    }

    private void EnsureVertexRoom(int count)
    {
        if (_sourceVertices.Length >= count) return;
        int size = Grow(_sourceVertices.Length, count);
        Array.Resize(ref _sourceVertices, size);
        Array.Resize(ref _slots, size);
    }

    private void EnsureIndexRoom(int count)
    {
        if (_indices.Length < count) Array.Resize(ref _indices, Grow(_indices.Length, count));
    }

    private static int Grow(int current, int needed)
    {
        int size = Math.Max(current, 16);
        while (size < needed) size *= 2;
        return size;
    }
}
