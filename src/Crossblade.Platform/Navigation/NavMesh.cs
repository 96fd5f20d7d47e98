using System.Numerics;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// A navigation mesh: walkable convex polygons in world space, joined where their edges touch, and
/// jump links between points that no ground joins. Built once from a <see cref="NavMeshData"/> and
/// read-only afterwards, except for the search scratch it keeps, so that queries allocate nothing
/// in steady state. Queries are not thread-safe: run them on the frame's thread.
/// </summary>
/// <remarks>
/// <para>Distances are world units, y is up. Polygons are convex vertex loops, counter-clockwise
/// seen from above (a clockwise loop is turned round); each vertex keeps its own height, and the
/// height inside a polygon is interpolated over a fan of triangles from its first vertex.</para>
/// <para>Two polygons are joined where an edge of one and an edge of the other lie on one line
/// (within <see cref="EdgeTolerance"/>), run in opposite directions, overlap by more than
/// <see cref="EdgeTolerance"/> and agree in height within <see cref="MaxStepHeight"/>. The overlap
/// is the portal between them, so rectangles laid end to end or side by side join without sharing
/// vertices.</para>
/// <para>A jump link leaves from the polygon nearest its start and lands on the polygon nearest its
/// end, each within <see cref="LinkSnapDistance"/>; a link with an end that finds no polygon joins
/// nothing. Links are one-way unless bidirectional.</para>
/// </remarks>
public sealed partial class NavMesh
{
    /// <summary>How far apart (across the line) two edges may be and still count as touching.</summary>
    internal const float EdgeTolerance = 0.01f;

    /// <summary>The largest height difference between touching edges that still joins them.</summary>
    internal const float MaxStepHeight = 0.3f;

    /// <summary>How far from the mesh a jump link's end may be and still join it.</summary>
    public const float LinkSnapDistance = 0.5f;

    /// <summary>How far from the mesh the end points of <see cref="CalculatePath"/> are searched.</summary>
    internal const float DefaultSearchDistance = 10f;

    // Tolerance of the inside-polygon tests, so that points on a shared edge count for both sides.
    private const float InsideTolerance = 1e-4f;

    private readonly Vector3[] _vertices;
    private readonly int[] _polyFirst;
    private readonly int[] _polyCount;
    private readonly NavBounds[] _bounds;
    private readonly bool[] _edgeJoined;

    private readonly NavPortal[] _portals;
    private readonly int[] _portalFirst; // portals of polygon i: [_portalFirst[i], _portalFirst[i + 1])

    private readonly OffMeshLink[] _links;
    private readonly int[] _linkStartPoly;
    private readonly int[] _linkEndPoly;
    private readonly Vector3[] _linkStartOnMesh;
    private readonly Vector3[] _linkEndOnMesh;
    private readonly int[] _linkEdges; // link * 2, or link * 2 + 1 when crossed end to start
    private readonly int[] _linkEdgeFirst;

    /// <summary>Builds the mesh; throws <see cref="ArgumentException"/> for a polygon that is not convex or has no area.</summary>
    public NavMesh(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int polyCount = data.Polygons.Count;
        int vertexCount = 0;
        foreach (var loop in data.Polygons) vertexCount += loop.Length;

        _vertices = new Vector3[vertexCount];
        _polyFirst = new int[polyCount];
        _polyCount = new int[polyCount];
        _bounds = new NavBounds[polyCount];
        _edgeJoined = new bool[vertexCount];
        int at = 0;
        for (int p = 0; p < polyCount; p++)
        {
            var loop = data.Polygons[p];
            CheckPolygon(loop, p, out bool clockwise);
            _polyFirst[p] = at;
            _polyCount[p] = loop.Length;
            for (int i = 0; i < loop.Length; i++)
                _vertices[at + i] = clockwise ? loop[loop.Length - 1 - i] : loop[i];
            at += loop.Length;
            _bounds[p] = BoundsOf(p);
        }

        (_portals, _portalFirst) = BuildPortals();

        int linkCount = data.Links.Count;
        _links = new OffMeshLink[linkCount];
        _linkStartPoly = new int[linkCount];
        _linkEndPoly = new int[linkCount];
        _linkStartOnMesh = new Vector3[linkCount];
        _linkEndOnMesh = new Vector3[linkCount];
        for (int l = 0; l < linkCount; l++)
        {
            var link = data.Links[l];
            _links[l] = link;
            _linkStartPoly[l] = FindNearestPolygon(link.Start, LinkSnapDistance, out _linkStartOnMesh[l]);
            _linkEndPoly[l] = FindNearestPolygon(link.End, LinkSnapDistance, out _linkEndOnMesh[l]);
        }
        (_linkEdges, _linkEdgeFirst) = BuildLinkEdges();

        AllocateSearch(polyCount);
    }

    public int PolygonCount => _polyCount.Length;

    public IReadOnlyList<OffMeshLink> Links => _links;

    internal int GetVertexCount(int polygon) => _polyCount[polygon];

    /// <summary>A vertex of a polygon, in its counter-clockwise order seen from above.</summary>
    internal Vector3 GetVertex(int polygon, int index) => _vertices[_polyFirst[polygon] + index];

    /// <summary>Whether two polygons share a portal.</summary>
    internal bool AreJoined(int a, int b)
    {
        for (int i = _portalFirst[a]; i < _portalFirst[a + 1]; i++)
            if (_portals[i].To == b) return true;
        return false;
    }

    /// <summary>
    /// The points where a link meets the mesh (its start and end moved onto the polygons they join);
    /// false when the link is not part of this mesh or one of its ends found no polygon.
    /// </summary>
    public bool TryGetLinkEnds(OffMeshLink link, out Vector3 start, out Vector3 end)
    {
        int l = Array.IndexOf(_links, link);
        if (l < 0 || _linkStartPoly[l] < 0 || _linkEndPoly[l] < 0)
        {
            start = end = default;
            return false;
        }
        start = _linkStartOnMesh[l];
        end = _linkEndOnMesh[l];
        return true;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="position"/> (straight-line distance), if one
    /// lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onMesh) =>
        FindNearestPolygon(position, maxDistance, out onMesh) >= 0;

    /// <summary>
    /// The polygon nearest to <paramref name="position"/> within <paramref name="maxDistance"/> and the
    /// nearest point on it; -1 when there is none. A point above a polygon finds the point below it.
    /// </summary>
    internal int FindNearestPolygon(Vector3 position, float maxDistance, out Vector3 onMesh)
    {
        onMesh = position;
        if (!(maxDistance >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return -1;
        float bestSq = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance;
        int best = -1;
        for (int p = 0; p < _polyCount.Length; p++)
        {
            if (_bounds[p].DistanceSquared(position) > bestSq) continue;
            var q = ClosestPointOnPolygon(p, position);
            float d = Vector3.DistanceSquared(q, position);
            if (d < bestSq || (best < 0 && d <= bestSq))
            {
                bestSq = d;
                best = p;
                onMesh = q;
            }
        }
        return best;
    }

    /// <summary>
    /// The height of the mesh straight below or above <paramref name="position"/>; where polygons lie
    /// over one another, the surface nearest the point's own height. False off the mesh.
    /// </summary>
    internal bool TryGetHeight(Vector3 position, out float height)
    {
        height = 0f;
        float bestGap = float.PositiveInfinity;
        for (int p = 0; p < _polyCount.Length; p++)
        {
            var b = _bounds[p];
            if (position.X < b.MinX - InsideTolerance || position.X > b.MaxX + InsideTolerance ||
                position.Z < b.MinZ - InsideTolerance || position.Z > b.MaxZ + InsideTolerance) continue;
            if (!ContainsXz(p, position)) continue;
            float h = HeightInPolygon(p, position.X, position.Z);
            float gap = MathF.Abs(h - position.Y);
            if (gap < bestGap)
            {
                bestGap = gap;
                height = h;
            }
        }
        return bestGap < float.PositiveInfinity;
    }

    /// <summary>Whether a polygon's edge (from vertex <paramref name="index"/> to the next) opens onto a neighbour.</summary>
    internal bool IsEdgeJoined(int polygon, int index) => _edgeJoined[_polyFirst[polygon] + index];

    internal int LinkCount => _links.Length;

    internal int LinkStartPolygon(int link) => _linkStartPoly[link];

    internal int LinkEndPolygon(int link) => _linkEndPoly[link];

    internal Vector3 LinkStartOnMesh(int link) => _linkStartOnMesh[link];

    internal Vector3 LinkEndOnMesh(int link) => _linkEndOnMesh[link];

    // ---------------------------------------------------------------- building

    private static void CheckPolygon(Vector3[] loop, int index, out bool clockwise)
    {
        foreach (var v in loop)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"Polygon {index} has a vertex that is not finite.");
        // Measured from the first vertex, so that a small polygon far from the origin keeps the
        // precision of its own size rather than that of its distance.
        float area = 0f;
        float scale = 0f;
        var origin = loop.Length > 0 ? loop[0] : Vector3.Zero;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i] - origin;
            var b = loop[(i + 1) % loop.Length] - origin;
            area += a.Z * b.X - a.X * b.Z;
            scale = MathF.Max(scale, MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Z)));
        }
        float tiny = 1e-6f * MathF.Max(1f, scale * scale);
        if (MathF.Abs(area) <= tiny) throw new ArgumentException($"Polygon {index} has no area seen from above.");
        clockwise = area < 0f;
        float sign = clockwise ? -1f : 1f;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            var c = loop[(i + 2) % loop.Length];
            float turn = Side(a, b, c) * sign;
            float lengths = MathF.Sqrt(DistanceSqXz(a, b) * DistanceSqXz(b, c));
            if (turn < -1e-4f * lengths) throw new ArgumentException($"Polygon {index} is not convex at vertex {(i + 1) % loop.Length}.");
        }
    }

    private NavBounds BoundsOf(int p)
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _polyCount[p]; i++)
        {
            var v = _vertices[_polyFirst[p] + i];
            minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y); minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y); maxZ = MathF.Max(maxZ, v.Z);
        }
        return new NavBounds(minX, minY, minZ, maxX, maxY, maxZ);
    }

    private (NavPortal[] portals, int[] first) BuildPortals()
    {
        int n = _polyCount.Length;
        var byPoly = new List<NavPortal>[n];
        for (int p = 0; p < n; p++) byPoly[p] = new List<NavPortal>();
        for (int a = 0; a < n; a++)
        {
            for (int b = a + 1; b < n; b++)
            {
                if (!_bounds[a].Overlaps(_bounds[b], EdgeTolerance, MaxStepHeight)) continue;
                for (int ea = 0; ea < _polyCount[a]; ea++)
                {
                    var a0 = GetVertex(a, ea);
                    var a1 = GetVertex(a, (ea + 1) % _polyCount[a]);
                    for (int eb = 0; eb < _polyCount[b]; eb++)
                    {
                        var b0 = GetVertex(b, eb);
                        var b1 = GetVertex(b, (eb + 1) % _polyCount[b]);
                        if (!TryOverlap(a0, a1, b0, b1, out var right, out var left)) continue;
                        // Leaving a through a0→a1, a1's end is on the left. b's edge runs the other
                        // way, so the same two points swap sides, with b's own heights.
                        byPoly[a].Add(new NavPortal(a, b, ea, left, right));
                        byPoly[b].Add(new NavPortal(b, a, eb, OnEdge(b0, b1, right), OnEdge(b0, b1, left)));
                        _edgeJoined[_polyFirst[a] + ea] = true;
                        _edgeJoined[_polyFirst[b] + eb] = true;
                    }
                }
            }
        }
        var first = new int[n + 1];
        var all = new List<NavPortal>();
        for (int p = 0; p < n; p++)
        {
            first[p] = all.Count;
            all.AddRange(byPoly[p]);
        }
        first[n] = all.Count;
        return (all.ToArray(), first);
    }

    /// <summary>
    /// Whether edge a0→a1 and edge b0→b1 lie on one line, run opposite ways and overlap; the overlap
    /// runs from <paramref name="nearA0"/> to <paramref name="nearA1"/> along a, with a's heights.
    /// </summary>
    private static bool TryOverlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 nearA0, out Vector3 nearA1)
    {
        nearA0 = nearA1 = default;
        float dx = a1.X - a0.X, dz = a1.Z - a0.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        if (length <= EdgeTolerance) return false;
        float ux = dx / length, uz = dz / length;
        // Distance of b's ends from a's line.
        float offB0 = (b0.X - a0.X) * uz - (b0.Z - a0.Z) * ux;
        float offB1 = (b1.X - a0.X) * uz - (b1.Z - a0.Z) * ux;
        if (MathF.Abs(offB0) > EdgeTolerance || MathF.Abs(offB1) > EdgeTolerance) return false;
        float tb0 = (b0.X - a0.X) * ux + (b0.Z - a0.Z) * uz;
        float tb1 = (b1.X - a0.X) * ux + (b1.Z - a0.Z) * uz;
        if (tb1 >= tb0) return false; // same direction: the polygons overlap instead of touching
        float lo = MathF.Max(0f, tb1);
        float hi = MathF.Min(length, tb0);
        if (hi - lo <= EdgeTolerance) return false;
        nearA0 = Vector3.Lerp(a0, a1, lo / length);
        nearA1 = Vector3.Lerp(a0, a1, hi / length);
        float span = tb0 - tb1;
        float heightB0 = b0.Y + (b1.Y - b0.Y) * ((tb0 - lo) / span);
        float heightB1 = b0.Y + (b1.Y - b0.Y) * ((tb0 - hi) / span);
        return MathF.Abs(nearA0.Y - heightB0) <= MaxStepHeight && MathF.Abs(nearA1.Y - heightB1) <= MaxStepHeight;
    }

    /// <summary>The point of edge e0→e1 at the same place along it as <paramref name="p"/>, with the edge's height there.</summary>
    private static Vector3 OnEdge(Vector3 e0, Vector3 e1, Vector3 p)
    {
        float dx = e1.X - e0.X, dz = e1.Z - e0.Z;
        float lengthSq = dx * dx + dz * dz;
        float t = lengthSq > 0f ? Math.Clamp(((p.X - e0.X) * dx + (p.Z - e0.Z) * dz) / lengthSq, 0f, 1f) : 0f;
        return new Vector3(p.X, e0.Y + (e1.Y - e0.Y) * t, p.Z);
    }

    private (int[] edges, int[] first) BuildLinkEdges()
    {
        int n = _polyCount.Length;
        var byPoly = new List<int>[n];
        for (int p = 0; p < n; p++) byPoly[p] = new List<int>();
        for (int l = 0; l < _links.Length; l++)
        {
            if (_linkStartPoly[l] < 0 || _linkEndPoly[l] < 0) continue;
            byPoly[_linkStartPoly[l]].Add(l * 2);
            if (_links[l].Bidirectional) byPoly[_linkEndPoly[l]].Add(l * 2 + 1);
        }
        var first = new int[n + 1];
        var all = new List<int>();
        for (int p = 0; p < n; p++)
        {
            first[p] = all.Count;
            all.AddRange(byPoly[p]);
        }
        first[n] = all.Count;
        return (all.ToArray(), first);
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>
    /// Positive when <paramref name="p"/> is to the left of a→b seen from above (a→b→p turns
    /// counter-clockwise), negative to the right; twice the triangle's area.
    /// </summary>
    internal static float Side(Vector3 a, Vector3 b, Vector3 p) =>
        (b.Z - a.Z) * (p.X - a.X) - (b.X - a.X) * (p.Z - a.Z);

    internal static float DistanceSqXz(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    internal bool ContainsXz(int p, Vector3 point)
    {
        int first = _polyFirst[p], count = _polyCount[p];
        for (int i = 0; i < count; i++)
        {
            var a = _vertices[first + i];
            var b = _vertices[first + (i + 1) % count];
            float length = MathF.Sqrt(DistanceSqXz(a, b));
            if (Side(a, b, point) < -InsideTolerance * length) return false;
        }
        return true;
    }

    /// <summary>The nearest point of a polygon to <paramref name="point"/> seen from above, at the polygon's height there.</summary>
    internal Vector3 ClosestPointOnPolygon(int p, Vector3 point)
    {
        float x = point.X, z = point.Z;
        if (!ContainsXz(p, point))
        {
            int first = _polyFirst[p], count = _polyCount[p];
            float best = float.PositiveInfinity;
            for (int i = 0; i < count; i++)
            {
                var c = ClosestOnSegmentXz(_vertices[first + i], _vertices[first + (i + 1) % count], point);
                float d = DistanceSqXz(c, point);
                if (d < best)
                {
                    best = d;
                    x = c.X;
                    z = c.Z;
                }
            }
        }
        return new Vector3(x, HeightInPolygon(p, x, z), z);
    }

    internal static Vector3 ClosestOnSegmentXz(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float lengthSq = dx * dx + dz * dz;
        float t = lengthSq > 0f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / lengthSq, 0f, 1f) : 0f;
        return new Vector3(a.X + dx * t, a.Y + (b.Y - a.Y) * t, a.Z + dz * t);
    }

    /// <summary>The polygon's height at (x, z), interpolated over the fan triangle that holds the point.</summary>
    internal float HeightInPolygon(int p, float x, float z)
    {
        int first = _polyFirst[p], count = _polyCount[p];
        var a = _vertices[first];
        float bestHeight = a.Y;
        float bestWeight = float.NegativeInfinity;
        for (int i = 1; i + 1 < count; i++)
        {
            var b = _vertices[first + i];
            var c = _vertices[first + i + 1];
            float e1x = b.X - a.X, e1z = b.Z - a.Z;
            float e2x = c.X - a.X, e2z = c.Z - a.Z;
            float px = x - a.X, pz = z - a.Z;
            float det = e1x * e2z - e1z * e2x;
            if (MathF.Abs(det) < 1e-12f) continue;
            float u = (px * e2z - pz * e2x) / det;
            float v = (e1x * pz - e1z * px) / det;
            float w = 1f - u - v;
            float least = MathF.Min(w, MathF.Min(u, v));
            if (least > bestWeight)
            {
                // The triangle the point is most inside; on the polygon's boundary that is the one
                // that holds it, give or take rounding.
                bestWeight = least;
                bestHeight = a.Y * w + b.Y * u + c.Y * v;
                if (least >= 0f) break;
            }
        }
        return bestHeight;
    }
}
