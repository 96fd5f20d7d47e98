using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// Collects the vertices and triangles of one side of a cut in reusable buffers, then copies them
/// into a new mesh of exactly the right size. Source vertices are added once each (a map from source
/// index to piece index), new vertices (cut points and cap corners) as they come.
/// </summary>
internal sealed class PieceBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _texCoords = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new();
    private int[] _sourceMap = Array.Empty<int>();
    private int _subMeshCount;
    private bool _withColors;

    /// <summary>Triangles added since the last <see cref="Reset"/>.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Whether a vertex strictly off the plane on this piece's side has been added.</summary>
    public bool ReachesOffPlane { get; set; }

    public int VertexCount => _positions.Count;

    public void Reset(int sourceVertexCount, int subMeshCount, bool withColors)
    {
        _positions.Clear();
        _normals.Clear();
        _texCoords.Clear();
        _colors.Clear();
        if (_sourceMap.Length < sourceVertexCount) _sourceMap = new int[Math.Max(sourceVertexCount, _sourceMap.Length * 2)];
        Array.Fill(_sourceMap, -1, 0, sourceVertexCount);
        while (_subMeshes.Count < subMeshCount) _subMeshes.Add(new List<int>());
        for (int k = 0; k < subMeshCount; k++) _subMeshes[k].Clear();
        _subMeshCount = subMeshCount;
        _withColors = withColors;
        TriangleCount = 0;
        ReachesOffPlane = false;
    }

    /// <summary>The piece index of source vertex <paramref name="source"/>, or -1 if it has not been added.</summary>
    public int MappedSource(int source) => _sourceMap[source];

    public void MapSource(int source, int index) => _sourceMap[source] = index;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _texCoords.Add(texCoord);
        if (_withColors) _colors.Add(color);
        return _positions.Count - 1;
    }

    public void Triangle(int subMesh, int a, int b, int c)
    {
        var list = _subMeshes[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
        TriangleCount++;
    }

    /// <summary>A new mesh holding what was collected, its lists sized to fit.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        CopyInto(_positions, mesh.Positions);
        CopyInto(_normals, mesh.Normals);
        CopyInto(_texCoords, mesh.TexCoords);
        if (_withColors) CopyInto(_colors, mesh.Colors);
        while (mesh.SubMeshes.Count < _subMeshCount) mesh.SubMeshes.Add(new List<int>(_subMeshes[mesh.SubMeshes.Count].Count));
        for (int k = 0; k < _subMeshCount; k++) CopyInto(_subMeshes[k], mesh.SubMeshes[k]);
        mesh.MarkChanged();
        return mesh;
    }

    private static void CopyInto<T>(List<T> from, List<T> to)
    {
        // SetCount on an empty list allocates exactly the count, so a piece carries no slack.
        CollectionsMarshal.SetCount(to, from.Count);
        CollectionsMarshal.AsSpan(from).CopyTo(CollectionsMarshal.AsSpan(to));
    }
}
