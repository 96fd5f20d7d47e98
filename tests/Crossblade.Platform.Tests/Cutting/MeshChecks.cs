using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Tests.Cutting;

/// <summary>
/// Measurements of meshes made independently of the cutter: volumes by the divergence theorem,
/// closedness by counting how often each edge is used, and which side of a plane the vertices are on.
/// Vertices are compared by position (to within <see cref="Weld"/>), since cap and surface vertices
/// at one place are separate vertices.
/// </summary>
public static class MeshChecks
{
    /// <summary>Positions closer than this are the same point.</summary>
    public const float Weld = 1e-5f;

    /// <summary>Signed volume of the triangles of the given sub-meshes (all when null), in double precision.</summary>
    public static double Volume(Mesh mesh, Func<int, bool>? subMeshes = null)
    {
        double volume = 0.0;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if (subMeshes != null && !subMeshes(s)) continue;
            var tris = mesh.SubMeshes[s];
            for (int t = 0; t < tris.Count; t += 3)
            {
                var a = ToDouble(mesh.Positions[tris[t]]);
                var b = ToDouble(mesh.Positions[tris[t + 1]]);
                var c = ToDouble(mesh.Positions[tris[t + 2]]);
                volume += Dot(a, Cross(b, c)) / 6.0;
            }
        }
        return volume;
    }

    /// <summary>Centre of mass of a closed mesh of uniform density.</summary>
    public static Vector3 Centroid(Mesh mesh)
    {
        double volume = 0.0, x = 0.0, y = 0.0, z = 0.0;
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Count; t += 3)
            {
                var a = ToDouble(mesh.Positions[tris[t]]);
                var b = ToDouble(mesh.Positions[tris[t + 1]]);
                var c = ToDouble(mesh.Positions[tris[t + 2]]);
                double v = Dot(a, Cross(b, c)) / 6.0;
                volume += v;
                x += v * (a.x + b.x + c.x) / 4.0;
                y += v * (a.y + b.y + c.y) / 4.0;
                z += v * (a.z + b.z + c.z) / 4.0;
            }
        }
        return new Vector3((float)(x / volume), (float)(y / volume), (float)(z / volume));
    }

    /// <summary>Area of the triangles of one sub-mesh.</summary>
    public static double Area(Mesh mesh, int subMesh)
    {
        double area = 0.0;
        var tris = mesh.SubMeshes[subMesh];
        for (int t = 0; t < tris.Count; t += 3)
        {
            var a = ToDouble(mesh.Positions[tris[t]]);
            var b = ToDouble(mesh.Positions[tris[t + 1]]);
            var c = ToDouble(mesh.Positions[tris[t + 2]]);
            var n = Cross(Sub(b, a), Sub(c, a));
            area += Math.Sqrt(Dot(n, n)) / 2.0;
        }
        return area;
    }

    /// <summary>Every vertex's index into a list of distinct positions (to within <see cref="Weld"/>).</summary>
    public static int[] WeldPositions(Mesh mesh, out List<Vector3> points)
    {
        points = new List<Vector3>();
        var ids = new int[mesh.Positions.Count];
        var order = Enumerable.Range(0, mesh.Positions.Count).OrderBy(i => mesh.Positions[i].X).ToArray();
        var idOf = new int[mesh.Positions.Count];
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var p = mesh.Positions[i];
            int found = -1;
            for (int j = k - 1; j >= 0 && p.X - mesh.Positions[order[j]].X <= Weld; j--)
            {
                if (Vector3.Distance(mesh.Positions[order[j]], p) <= Weld)
                {
                    found = idOf[order[j]];
                    break;
                }
            }
            if (found < 0)
            {
                found = points.Count;
                points.Add(p);
            }
            idOf[i] = found;
            ids[i] = found;
        }
        return ids;
    }

    /// <summary>
    /// The edges, by position, that are not used exactly once in each direction: empty for a closed,
    /// consistently wound surface. A triangle with two corners at one place counts as a defect too.
    /// </summary>
    public static List<(Vector3 from, Vector3 to, int forward, int backward)> OpenEdges(Mesh mesh, Func<int, bool>? subMeshes = null)
    {
        var ids = WeldPositions(mesh, out var points);
        var directed = new Dictionary<(int, int), int>();
        var defects = new List<(Vector3, Vector3, int, int)>();
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if (subMeshes != null && !subMeshes(s)) continue;
            var tris = mesh.SubMeshes[s];
            for (int t = 0; t < tris.Count; t += 3)
            {
                int a = ids[tris[t]], b = ids[tris[t + 1]], c = ids[tris[t + 2]];
                if (a == b || b == c || a == c)
                {
                    defects.Add((points[a], points[b], -1, -1));
                    continue;
                }
                Count(a, b);
                Count(b, c);
                Count(c, a);
            }
        }
        foreach (var ((a, b), forward) in directed)
        {
            directed.TryGetValue((b, a), out int backward);
            if (forward != 1 || backward != 1)
            {
                if (a < b || !directed.ContainsKey((b, a))) defects.Add((points[a], points[b], forward, backward));
            }
        }
        return defects;

        void Count(int a, int b) => directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
    }

    /// <summary>The vertex used by the given sub-meshes that lies furthest on the wrong side of the plane (0 when none does).</summary>
    public static float WorstOvershoot(Mesh mesh, Plane plane, bool above)
    {
        float worst = 0f;
        foreach (var tris in mesh.SubMeshes)
        {
            foreach (int i in tris)
            {
                float d = Plane.DotCoordinate(plane, mesh.Positions[i]);
                worst = MathF.Max(worst, above ? -d : d);
            }
        }
        return worst;
    }

    /// <summary>Groups of triangles of one sub-mesh that share an edge (by position), counted.</summary>
    public static int ConnectedParts(Mesh mesh, int subMesh)
    {
        var ids = WeldPositions(mesh, out var points);
        var parent = Enumerable.Range(0, points.Count).ToArray();
        int Find(int x) => parent[x] == x ? x : parent[x] = Find(parent[x]);
        var used = new HashSet<int>();
        var tris = mesh.SubMeshes[subMesh];
        for (int t = 0; t < tris.Count; t += 3)
        {
            int a = ids[tris[t]], b = ids[tris[t + 1]], c = ids[tris[t + 2]];
            used.Add(a);
            parent[Find(a)] = Find(b);
            parent[Find(b)] = Find(c);
        }
        return used.Select(Find).Distinct().Count();
    }

    private static (double x, double y, double z) ToDouble(Vector3 v) => (v.X, v.Y, v.Z);

    private static (double x, double y, double z) Sub((double x, double y, double z) a, (double x, double y, double z) b) => (a.x - b.x, a.y - b.y, a.z - b.z);

    private static double Dot((double x, double y, double z) a, (double x, double y, double z) b) => a.x * b.x + a.y * b.y + a.z * b.z;

    private static (double x, double y, double z) Cross((double x, double y, double z) a, (double x, double y, double z) b) =>
        (a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
}
