using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// Splits a closed triangle mesh in two along a plane, closing each half with a flat cap.
/// </summary>
/// <remarks>
/// <para>Every sub-mesh is cut. Triangles wholly on one side go to that side; a triangle the plane
/// crosses is split, its normals, texture coordinates and colours interpolated at the cut points.
/// Each piece keeps the source's sub-meshes in order (so the source's material k still draws
/// sub-mesh k) and gets one more, last sub-mesh: its cap.</para>
/// <para>"Above" is the side the plane's normal points to. A vertex within a hair's breadth of the
/// plane counts as above. Cap vertices are separate from the surface's: their normal is the outward
/// one (−normal on the piece above, +normal on the piece below) and their texture coordinates are
/// their position on the plane, in mesh units, one repeat per unit.</para>
/// <para>The caps stay closed because each cut point is keyed by the mesh edge it lies on, after
/// vertices at the same position (texture seams, hard edges) have been welded, so both triangles of
/// an edge share one cut point. The cut segments are chained into loops; loops with the solid on
/// their left in the cap's frame are outlines, the others holes; each hole is bridged into the
/// outline around it and the result ear-clipped. Pieces of a mesh of several closed shells are
/// closed shell by shell; a chain that does not close (an open surface) gets no cap.</para>
/// <para>Pieces are plain meshes in the source's space: no bone weights or bind poses. One slicer
/// reuses its working buffers from cut to cut and is not safe to share between threads.</para>
/// </remarks>
public sealed class MeshSlicer
{
    // Positions closer than this fraction of the mesh's size are one vertex: texture seams and
    // split normals put vertices at the same place that must share their cut points.
    private const float WeldFraction = 1e-6f;

    // Vertices closer to the plane than this fraction of the mesh's size count as lying on it.
    private const float PlaneFraction = 1e-6f;

    // Weld cells are this many weld distances wide, so most vertices look in one cell only.
    private const float CellsPerWeld = 16f;

    private readonly PieceBuilder _above = new();
    private readonly PieceBuilder _below = new();
    private readonly CapTriangulator _cap = new();
    private readonly CellTable _cells = new();
    private readonly Dictionary<long, int> _cutByWeldedEdge = new();
    private readonly Dictionary<long, int> _cornerBySourceEdge = new();
    private readonly List<int> _capTriangles = new();
    private readonly List<int> _loop = new();

    // Per source vertex.
    private int[] _weld = Array.Empty<int>();

    // Per welded vertex.
    private Vector3[] _weldPosition = Array.Empty<Vector3>();
    private int[] _cellNext = Array.Empty<int>();
    private float[] _distance = Array.Empty<float>();
    private int _weldCount;

    // Per cut point (one per welded edge the plane crosses).
    private Vector3[] _cutPosition = Array.Empty<Vector3>();
    private float[] _cutT = Array.Empty<float>();
    private int[] _cutKey = Array.Empty<int>();
    private int[] _cutNext = Array.Empty<int>();
    private bool[] _cutHasPrevious = Array.Empty<bool>();
    private bool[] _cutVisited = Array.Empty<bool>();
    private int[] _capAbove = Array.Empty<int>();
    private int[] _capBelow = Array.Empty<int>();
    private int _cutCount;

    // Per surface corner at a cut point (one per source edge crossed: a seam edge has two).
    private int[] _cornerCut = Array.Empty<int>();
    private int[] _cornerAbove = Array.Empty<int>();
    private int[] _cornerBelow = Array.Empty<int>();
    private Vector3[] _cornerNormal = Array.Empty<Vector3>();
    private Vector2[] _cornerTexCoord = Array.Empty<Vector2>();
    private Color[] _cornerColor = Array.Empty<Color>();
    private int _cornerCount;

    private Mesh _source = null!;
    private bool _hasNormals;
    private bool _hasTexCoords;
    private bool _hasColors;
    private int _splitTriangles;

    /// <summary>What the last cut found; all zero after a cut that failed.</summary>
    public SliceStats LastStats { get; private set; }

    /// <summary>
    /// Cuts <paramref name="source"/> by <paramref name="plane"/> (which need not be normalised).
    /// Returns false, with both pieces null, when the plane misses the mesh (every triangle on one
    /// side, or only touching the plane), the mesh has no triangles or non-finite positions, or the
    /// plane has no direction. Never throws for such input.
    /// </summary>
    public bool Slice(Mesh source, Plane plane, [NotNullWhen(true)] out Mesh? above, [NotNullWhen(true)] out Mesh? below)
    {
        above = null;
        below = null;
        LastStats = default;
        if (source == null) return false;
        var normal = plane.Normal;
        float length = normal.Length();
        if (!(length > 1e-20f) || !float.IsFinite(length) || !float.IsFinite(plane.D)) return false;
        normal /= length;
        float offset = plane.D / length;

        int n = source.Positions.Count;
        if (n == 0 || source.TriangleCount == 0) return false;
        if (!Measure(source, out float size)) return false;

        _source = source;
        _hasNormals = source.Normals.Count == n;
        _hasTexCoords = source.TexCoords.Count == n;
        _hasColors = source.HasColors;
        int subMeshCount = source.SubMeshes.Count;
        _above.Reset(n, subMeshCount + 1, _hasColors);
        _below.Reset(n, subMeshCount + 1, _hasColors);
        _cutByWeldedEdge.Clear();
        _cornerBySourceEdge.Clear();
        _cutCount = 0;
        _cornerCount = 0;
        _splitTriangles = 0;

        Weld(source, Math.Max(size * WeldFraction, 1e-12f));
        Classify(normal, offset, Math.Max(size * PlaneFraction, 1e-12f));
        SplitTriangles(source);

        bool cut = _above.ReachesOffPlane && _below.TriangleCount > 0 && _above.TriangleCount > 0;
        if (!cut)
        {
            _source = null!;
            return false;
        }

        int openChains = BuildCaps(normal, subMeshCount);
        LastStats = new SliceStats(_splitTriangles, _cap.OuterLoops, _cap.Holes, openChains, _cap.OrphanHoles);
        above = _above.ToMesh(source.Name + ".Above");
        below = _below.ToMesh(source.Name + ".Below");
        _source = null!;
        return true;
    }

    /// <summary>The largest extent of the mesh; false if a position is not finite.</summary>
    private static bool Measure(Mesh source, out float size)
    {
        var positions = CollectionsMarshal.AsSpan(source.Positions);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        var extent = max - min;
        size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        // NaN never wins a min or max, so check the corners and the size: an infinity or NaN anywhere shows in one.
        if (float.IsFinite(size) && float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return HasNoNaN(positions);
        return false;
    }

    private static bool HasNoNaN(ReadOnlySpan<Vector3> positions)
    {
        float sum = 0f;
        for (int i = 0; i < positions.Length; i++) sum += positions[i].X + positions[i].Y + positions[i].Z;
        return !float.IsNaN(sum);
    }

    /// <summary>
    /// Gives every source vertex the id of the first vertex within <paramref name="tolerance"/> of
    /// it, through a hash of small cells; a vertex near a cell's side also looks in the neighbour.
    /// </summary>
    private void Weld(Mesh source, float tolerance)
    {
        var positions = CollectionsMarshal.AsSpan(source.Positions);
        int n = positions.Length;
        EnsureWeldCapacity(n);
        _cells.Reset(n);
        _weldCount = 0;
        float cell = tolerance * CellsPerWeld;
        float inverse = 1f / cell;
        float band = tolerance * inverse;
        float toleranceSquared = tolerance * tolerance;
        var origin = positions[0];
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var g = (p - origin) * inverse;
            float fx = MathF.Floor(g.X), fy = MathF.Floor(g.Y), fz = MathF.Floor(g.Z);
            int cx = (int)fx, cy = (int)fy, cz = (int)fz;
            long key = CellKey(cx, cy, cz);
            int head = _cells.Find(key);
            int found = Near(head, p, toleranceSquared);
            if (found < 0)
            {
                float rx = g.X - fx, ry = g.Y - fy, rz = g.Z - fz;
                int dx = rx < band ? -1 : rx > 1f - band ? 1 : 0;
                int dy = ry < band ? -1 : ry > 1f - band ? 1 : 0;
                int dz = rz < band ? -1 : rz > 1f - band ? 1 : 0;
                if (dx != 0 || dy != 0 || dz != 0)
                {
                    for (int ox = Math.Min(dx, 0); ox <= Math.Max(dx, 0) && found < 0; ox++)
                        for (int oy = Math.Min(dy, 0); oy <= Math.Max(dy, 0) && found < 0; oy++)
                            for (int oz = Math.Min(dz, 0); oz <= Math.Max(dz, 0) && found < 0; oz++)
                                if (ox != 0 || oy != 0 || oz != 0) found = Near(_cells.Find(CellKey(cx + ox, cy + oy, cz + oz)), p, toleranceSquared);
                }
            }
            if (found < 0)
            {
                found = _weldCount++;
                _weldPosition[found] = p;
                _cellNext[found] = head;
                _cells.Set(key, found);
            }
            _weld[i] = found;
        }
    }

    /// <summary>The first welded vertex in a cell's chain within tolerance of <paramref name="p"/>, or -1.</summary>
    private int Near(int w, Vector3 p, float toleranceSquared)
    {
        for (; w >= 0; w = _cellNext[w])
            if (Vector3.DistanceSquared(_weldPosition[w], p) <= toleranceSquared) return w;
        return -1;
    }

    // Cells are counted from the first vertex, so a mesh far from the origin still fits 21 bits a side
    // unless it is millions of weld distances across, where neighbouring cells merely share a key.
    private static long CellKey(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private void Classify(Vector3 normal, float offset, float tolerance)
    {
        for (int w = 0; w < _weldCount; w++)
        {
            float d = Vector3.Dot(normal, _weldPosition[w]) + offset;
            // On the plane is above, at distance 0: its cut points land on it exactly.
            _distance[w] = d > -tolerance && d < tolerance ? 0f : d;
        }
    }

    private void SplitTriangles(Mesh source)
    {
        int n = source.Positions.Count;
        for (int s = 0; s < source.SubMeshes.Count; s++)
        {
            var tris = source.SubMeshes[s];
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n) continue;
                bool u0 = _distance[_weld[i0]] >= 0f;
                bool u1 = _distance[_weld[i1]] >= 0f;
                bool u2 = _distance[_weld[i2]] >= 0f;
                if (u0 && u1 && u2)
                {
                    _above.Triangle(s, Surface(_above, i0), Surface(_above, i1), Surface(_above, i2));
                }
                else if (!u0 && !u1 && !u2)
                {
                    _below.Triangle(s, Surface(_below, i0), Surface(_below, i1), Surface(_below, i2));
                }
                else
                {
                    _splitTriangles++;
                    // Turn the corners so that the one alone on its side comes first, keeping the winding.
                    if (u0 == u1) Split(s, i2, i0, i1, u2);
                    else if (u0 == u2) Split(s, i1, i2, i0, u1);
                    else Split(s, i0, i1, i2, u0);
                }
            }
        }
    }

    /// <summary>
    /// Splits a triangle (a, b, c) whose corner a is alone on its side: a small triangle on a's side,
    /// a quad (two triangles) on the other, and one cut segment, oriented for the cap above.
    /// </summary>
    private void Split(int subMesh, int a, int b, int c, bool aloneAbove)
    {
        int ab = Corner(a, b);
        int ca = Corner(c, a);
        var lone = aloneAbove ? _above : _below;
        var rest = aloneAbove ? _below : _above;
        int wa = _weld[a], wb = _weld[b], wc = _weld[c];
        int kab = _cutKey[_cornerCut[ab]], kca = _cutKey[_cornerCut[ca]];

        // A triangle with two corners at one place (the plane through a vertex) is left out.
        if (wa != kab && kab != kca && wa != kca)
            lone.Triangle(subMesh, Surface(lone, a), CornerVertex(lone, ab), CornerVertex(lone, ca));
        if (kab != wb && wb != wc && kab != wc)
            rest.Triangle(subMesh, CornerVertex(rest, ab), Surface(rest, b), Surface(rest, c));
        if (kab != wc && wc != kca && kab != kca)
            rest.Triangle(subMesh, CornerVertex(rest, ab), Surface(rest, c), CornerVertex(rest, ca));

        // Walking the triangle's edges in order, the plane is entered (below to above) at one cut
        // point and left at the other; the cap above runs from the entry to the exit.
        if (aloneAbove) Link(_cornerCut[ca], _cornerCut[ab]);
        else Link(_cornerCut[ab], _cornerCut[ca]);
    }

    private void Link(int entry, int exit)
    {
        if (entry == exit) return;
        // More than two triangles on one edge, or a flipped triangle: the first link stands.
        if (_cutNext[entry] >= 0) return;
        _cutNext[entry] = exit;
        _cutHasPrevious[exit] = true;
    }

    /// <summary>The piece index of a source vertex, added on first use at its welded position.</summary>
    private int Surface(PieceBuilder piece, int source)
    {
        int index = piece.MappedSource(source);
        if (index >= 0) return index;
        int w = _weld[source];
        if (_distance[w] > 0f) piece.ReachesOffPlane = true;
        index = piece.AddVertex(
            _weldPosition[w],
            _hasNormals ? _source.Normals[source] : Vector3.Zero,
            _hasTexCoords ? _source.TexCoords[source] : Vector2.Zero,
            _hasColors ? _source.Colors[source] : Color.White);
        piece.MapSource(source, index);
        return index;
    }

    /// <summary>The surface corner at the cut point on source edge (u, v), made on first use.</summary>
    private int Corner(int u, int v)
    {
        long key = u < v ? ((long)u << 32) | (uint)v : ((long)v << 32) | (uint)u;
        if (_cornerBySourceEdge.TryGetValue(key, out int corner)) return corner;

        // Always interpolate from the vertex above to the one below, so that both sides of a seam
        // compute the same point.
        int up = _distance[_weld[u]] >= 0f ? u : v;
        int down = up == u ? v : u;
        int cut = CutPoint(_weld[up], _weld[down]);
        float t = _cutT[cut];

        corner = _cornerCount++;
        EnsureCornerCapacity(_cornerCount);
        _cornerCut[corner] = cut;
        _cornerAbove[corner] = -1;
        _cornerBelow[corner] = -1;
        if (_hasNormals)
        {
            var nu = _source.Normals[up];
            var nd = _source.Normals[down];
            var blended = Vector3.Lerp(nu, nd, t);
            float l = blended.LengthSquared();
            _cornerNormal[corner] = l > 1e-20f ? blended / MathF.Sqrt(l) : nu;
        }
        else
        {
            _cornerNormal[corner] = Vector3.Zero;
        }
        _cornerTexCoord[corner] = _hasTexCoords ? Vector2.Lerp(_source.TexCoords[up], _source.TexCoords[down], t) : Vector2.Zero;
        _cornerColor[corner] = _hasColors ? Color.Lerp(_source.Colors[up], _source.Colors[down], t) : Color.White;
        _cornerBySourceEdge.Add(key, corner);
        return corner;
    }

    private int CornerVertex(PieceBuilder piece, int corner)
    {
        bool isAbove = ReferenceEquals(piece, _above);
        int index = isAbove ? _cornerAbove[corner] : _cornerBelow[corner];
        if (index >= 0) return index;
        index = piece.AddVertex(_cutPosition[_cornerCut[corner]], _cornerNormal[corner], _cornerTexCoord[corner], _cornerColor[corner]);
        if (isAbove) _cornerAbove[corner] = index;
        else _cornerBelow[corner] = index;
        return index;
    }

    /// <summary>The cut point on welded edge (above, below), made on first use.</summary>
    private int CutPoint(int up, int down)
    {
        long key = ((long)up << 32) | (uint)down;
        if (_cutByWeldedEdge.TryGetValue(key, out int cut)) return cut;
        cut = _cutCount++;
        EnsureCutCapacity(_cutCount);
        float du = _distance[up], dd = _distance[down];
        float t = du / (du - dd);
        var pu = _weldPosition[up];
        _cutPosition[cut] = pu + (_weldPosition[down] - pu) * t;
        _cutT[cut] = t;
        // A cut point on a vertex that lies on the plane is that vertex, for telling corners apart.
        _cutKey[cut] = t == 0f ? up : _weldCount + cut;
        _cutNext[cut] = -1;
        _cutHasPrevious[cut] = false;
        _cutVisited[cut] = false;
        _capAbove[cut] = -1;
        _capBelow[cut] = -1;
        _cutByWeldedEdge.Add(key, cut);
        return cut;
    }

    /// <summary>Chains the cut segments into loops and caps both pieces; returns the chains that did not close.</summary>
    private int BuildCaps(Vector3 normal, int capSubMesh)
    {
        // The cap above faces −normal; its frame (u, v) turns counter-clockwise about that.
        var capNormal = -normal;
        var u = Perpendicular(normal);
        var v = Vector3.Cross(capNormal, u);
        var origin = _cutCount > 0 ? _cutPosition[0] : Vector3.Zero;

        _cap.Clear();
        int open = 0;
        // Chains with a start are open: walk them off first so that only closed loops remain.
        for (int c = 0; c < _cutCount; c++)
        {
            if (_cutVisited[c] || _cutHasPrevious[c]) continue;
            // A point no segment starts from either (on a collapsed source triangle) is no chain.
            if (_cutNext[c] >= 0) open++;
            for (int k = c; k >= 0 && !_cutVisited[k]; k = _cutNext[k]) _cutVisited[k] = true;
        }
        for (int c = 0; c < _cutCount; c++)
        {
            if (_cutVisited[c]) continue;
            _loop.Clear();
            int k = c;
            while (k >= 0 && !_cutVisited[k])
            {
                _cutVisited[k] = true;
                _loop.Add(k);
                k = _cutNext[k];
            }
            if (k != c)
            {
                open++;
                continue;
            }
            int start = _cap.PointCount;
            int lastKey = -1;
            for (int i = 0; i < _loop.Count; i++)
            {
                int cut = _loop[i];
                int key = _cutKey[cut];
                if (key == lastKey) continue;
                lastKey = key;
                var d = _cutPosition[cut] - origin;
                _cap.AddPoint(cut, key, Vector3.Dot(d, u), Vector3.Dot(d, v));
            }
            // The loop closes on itself: a last point at the first one's place is the same corner.
            if (_cap.PointCount - start > 1 && lastKey == _cutKey[_loop[0]]) _cap.TrimTo(_cap.PointCount - 1);
            _cap.EndLoop();
        }

        _capTriangles.Clear();
        _cap.Triangulate(_capTriangles);
        for (int t = 0; t + 2 < _capTriangles.Count; t += 3)
        {
            int a = _capTriangles[t], b = _capTriangles[t + 1], c = _capTriangles[t + 2];
            _above.Triangle(capSubMesh, CapVertex(_above, a, capNormal, u, v), CapVertex(_above, b, capNormal, u, v), CapVertex(_above, c, capNormal, u, v));
            _below.Triangle(capSubMesh, CapVertex(_below, a, normal, u, v), CapVertex(_below, c, normal, u, v), CapVertex(_below, b, normal, u, v));
        }
        return open;
    }

    private int CapVertex(PieceBuilder piece, int cut, Vector3 faceNormal, Vector3 u, Vector3 v)
    {
        bool isAbove = ReferenceEquals(piece, _above);
        int index = isAbove ? _capAbove[cut] : _capBelow[cut];
        if (index >= 0) return index;
        var p = _cutPosition[cut];
        float tu = Vector3.Dot(p, u);
        float tv = Vector3.Dot(p, v);
        // Seen from outside, the cap below turns the other way: flip v so that its picture is not mirrored.
        var texCoord = isAbove ? new Vector2(tu, tv) : new Vector2(tu, -tv);
        index = piece.AddVertex(p, faceNormal, texCoord, Color.White);
        if (isAbove) _capAbove[cut] = index;
        else _capBelow[cut] = index;
        return index;
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        var helper = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(n, helper));
    }

    private void EnsureWeldCapacity(int n)
    {
        if (_weld.Length >= n) return;
        int size = Math.Max(n, _weld.Length * 2);
        _weld = new int[size];
        _weldPosition = new Vector3[size];
        _cellNext = new int[size];
        _distance = new float[size];
    }

    private void EnsureCutCapacity(int n)
    {
        if (_cutPosition.Length >= n) return;
        int size = Math.Max(Math.Max(n, 64), _cutPosition.Length * 2);
        Array.Resize(ref _cutPosition, size);
        Array.Resize(ref _cutT, size);
        Array.Resize(ref _cutKey, size);
        Array.Resize(ref _cutNext, size);
        Array.Resize(ref _cutHasPrevious, size);
        Array.Resize(ref _cutVisited, size);
        Array.Resize(ref _capAbove, size);
        Array.Resize(ref _capBelow, size);
    }

    private void EnsureCornerCapacity(int n)
    {
        if (_cornerCut.Length >= n) return;
        int size = Math.Max(Math.Max(n, 64), _cornerCut.Length * 2);
        Array.Resize(ref _cornerCut, size);
        Array.Resize(ref _cornerAbove, size);
        Array.Resize(ref _cornerBelow, size);
        Array.Resize(ref _cornerNormal, size);
        Array.Resize(ref _cornerTexCoord, size);
        Array.Resize(ref _cornerColor, size);
    }
}
