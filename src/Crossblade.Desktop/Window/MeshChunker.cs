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

    /// <summary>Chunk-local triangle indices, chunk after chunk.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>
    /// The normal of each source vertex: the mesh's own when it has one per vertex, otherwise the
    /// area-weighted mean of the faces around the vertex.
    /// </summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _normalCount);

    /// <summary>Plans <paramref name="mesh"/>. Triangles with an index outside the vertex list are skipped.</summary>
    public void Plan(Mesh mesh)
    {
        _chunks.Clear();
        _vertexCount = 0;
        _indexCount = 0;
        int n = mesh.Positions.Count;
        EnsurePerVertex(n);
        PlanNormals(mesh);
        for (int k = 0; k < mesh.SubMeshes.Count; k++) PlanSubMesh(mesh, k);
    }

    private void PlanSubMesh(Mesh mesh, int subMesh)
    {
        var tris = mesh.SubMeshes[subMesh];
        int n = mesh.Positions.Count;
        int chunkVertexStart = _vertexCount;
        int chunkIndexStart = _indexCount;
        NextStamp();
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            int fresh = (_stamp[a] != _currentStamp ? 1 : 0) + (_stamp[b] != _currentStamp && b != a ? 1 : 0)
                + (_stamp[c] != _currentStamp && c != a && c != b ? 1 : 0);
            if (_vertexCount - chunkVertexStart + fresh > Limit)
            {
                Close(subMesh, chunkVertexStart, chunkIndexStart);
                chunkVertexStart = _vertexCount;
                chunkIndexStart = _indexCount;
                NextStamp();
            }
            EnsureIndexRoom(_indexCount + 3);
            _indices[_indexCount++] = Local(a, chunkVertexStart);
            _indices[_indexCount++] = Local(b, chunkVertexStart);
            _indices[_indexCount++] = Local(c, chunkVertexStart);
        }
        Close(subMesh, chunkVertexStart, chunkIndexStart);
    }

    private ushort Local(int source, int chunkVertexStart)
    {
        if (_stamp[source] != _currentStamp)
        {
            _stamp[source] = _currentStamp;
            _localIndex[source] = _vertexCount - chunkVertexStart;
            EnsureVertexRoom(_vertexCount + 1);
            _sourceVertices[_vertexCount++] = source;
        }
        return (ushort)_localIndex[source];
    }

    private void Close(int subMesh, int vertexStart, int indexStart)
    {
        if (_indexCount == indexStart) return;
        _chunks.Add(new MeshChunk(subMesh, vertexStart, _vertexCount - vertexStart, indexStart, _indexCount - indexStart));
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
        if (_sourceVertices.Length < count) Array.Resize(ref _sourceVertices, Grow(_sourceVertices.Length, count));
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
