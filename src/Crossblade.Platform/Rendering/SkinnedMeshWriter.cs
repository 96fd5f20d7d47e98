using System.Numerics;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Appends low-poly solids (boxes, tubes, ellipsoid shells and patches) to a mesh, each
/// vertex with its bone weights, each triangle in a chosen sub-mesh. Triangles are wound counter-
/// clockwise seen from the side their normals face, whichever way a shape lists its corners.
/// </summary>
public sealed class SkinnedMeshWriter
{
    private readonly Mesh _mesh;
    private readonly bool _skinned;

    public SkinnedMeshWriter(Mesh mesh, int subMeshCount, bool skinned = true)
    {
        _mesh = mesh;
        _skinned = skinned;
        while (mesh.SubMeshes.Count < subMeshCount) mesh.SubMeshes.Add(new List<int>());
    }

    public Mesh Mesh => _mesh;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, BoneWeight4 weight)
    {
        _mesh.Positions.Add(position);
        _mesh.Normals.Add(normal);
        _mesh.TexCoords.Add(uv);
        if (_skinned) _mesh.BoneWeights.Add(weight);
        return _mesh.Positions.Count - 1;
    }

    public void Triangle(int subMesh, int a, int b, int c)
    {
        var p = _mesh.Positions;
        var n = _mesh.Normals;
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole or a point
        var tris = _mesh.SubMeshes[subMesh];
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    public void Quad(int subMesh, int a, int b, int c, int d)
    {
        Triangle(subMesh, a, b, c);
        Triangle(subMesh, a, c, d);
    }

    /// <summary>A box with flat faces, turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(int subMesh, Vector3 centre, Vector3 half, Quaternion rotation, BoneWeight4 weight)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                var c = n * half;
                var du = u * half;
                var dv = v * half;
                var wn = Vector3.Transform(n, rotation);
                int i0 = Vertex(centre + Vector3.Transform(c - du - dv, rotation), wn, new Vector2(0, 1), weight);
                int i1 = Vertex(centre + Vector3.Transform(c + du - dv, rotation), wn, new Vector2(1, 1), weight);
                int i2 = Vertex(centre + Vector3.Transform(c + du + dv, rotation), wn, new Vector2(1, 0), weight);
                int i3 = Vertex(centre + Vector3.Transform(c - du + dv, rotation), wn, new Vector2(0, 0), weight);
                Quad(subMesh, i0, i1, i2, i3);
            }
        }
    }

    /// <summary>
    /// A tapered tube from <paramref name="from"/> (radius <paramref name="r0"/>) to <paramref name="to"/>
    /// (radius <paramref name="r1"/>; 0 makes a cone), with an elliptical section squashed by
    /// <paramref name="aspect"/> across <paramref name="across"/>. Smooth sides, or flat ones with <paramref name="flat"/>.
    /// </summary>
    public void Tube(int subMesh, Vector3 from, Vector3 to, float r0, float r1, int sides, BoneWeight4 w0, BoneWeight4 w1,
        bool capStart = true, bool capEnd = true, float aspect = 1f, Vector3? across = null, bool flat = false, float twistDeg = 0f)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f) return;
        var d = axis / length;
        var u = across.HasValue ? Vector3.Normalize(across.Value - d * Vector3.Dot(across.Value, d)) : Perpendicular(d);
        var v = Vector3.Cross(d, u);
        float twist = twistDeg * MathF.PI / 180f;
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = twist + MathF.PI * 2f * k / sides;
            ring[k] = u * MathF.Cos(a) + v * (MathF.Sin(a) * aspect);
        }
        // The slope of a tapered side tilts its normals toward the narrow end.
        float slope = (r0 - r1) / length;
        if (flat)
        {
            for (int k = 0; k < sides; k++)
            {
                var ra = ring[k];
                var rb = ring[(k + 1) % sides];
                var outward = Vector3.Normalize(Vector3.Normalize(ra + rb) + d * slope);
                int a0 = Vertex(from + ra * r0, outward, new Vector2(0, 0), w0);
                int b0 = Vertex(from + rb * r0, outward, new Vector2(1, 0), w0);
                int b1 = Vertex(to + rb * r1, outward, new Vector2(1, 1), w1);
                int a1 = Vertex(to + ra * r1, outward, new Vector2(0, 1), w1);
                Quad(subMesh, a0, b0, b1, a1);
            }
        }
        else
        {
            int start = _mesh.Positions.Count;
            for (int k = 0; k < sides; k++)
            {
                float a = twist + MathF.PI * 2f * k / sides;
                var radial = Vector3.Normalize(u * MathF.Cos(a) + v * (MathF.Sin(a) / Math.Max(aspect, 1e-3f)));
                var n = Vector3.Normalize(radial + d * slope);
                Vertex(from + ring[k] * r0, n, new Vector2((float)k / sides, 0), w0);
                Vertex(to + ring[k] * r1, n, new Vector2((float)k / sides, 1), w1);
            }
            for (int k = 0; k < sides; k++)
            {
                int a0 = start + 2 * k, a1 = a0 + 1;
                int b0 = start + 2 * ((k + 1) % sides), b1 = b0 + 1;
                Quad(subMesh, a0, b0, b1, a1);
            }
        }
        if (capStart && r0 > 0f) Cap(subMesh, from, ring, r0, -d, w0);
        if (capEnd && r1 > 0f) Cap(subMesh, to, ring, r1, d, w1);
    }

    /// <summary>
    /// An ellipsoid, or the part of it whose cells <paramref name="keep"/> accepts (latitude and
    /// longitude of the cell centre in degrees; longitude 0 faces +z and 90 faces +x).
    /// </summary>
    public void Ellipsoid(int subMesh, Vector3 centre, Vector3 radii, int segments, int rings, BoneWeight4 weight, Func<float, float, bool>? keep = null)
    {
        int start = _mesh.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float lat = -90f + 180f * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = -180f + 360f * s / segments;
                var unit = Direction(lat, lon);
                var p = centre + unit * radii;
                var n = Vector3.Normalize(unit / radii);
                Vertex(p, n, new Vector2((float)s / segments, 1f - (float)r / rings), weight);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                if (keep != null)
                {
                    float lat = -90f + 180f * (r + 0.5f) / rings;
                    float lon = -180f + 360f * (s + 0.5f) / segments;
                    if (!keep(lat, lon)) continue;
                }
                int a = start + r * (segments + 1) + s;
                int b = a + 1;
                int c = b + segments + 1;
                int d = a + segments + 1;
                Quad(subMesh, a, b, c, d);
            }
        }
    }

    /// <summary>
    /// A grid on an ellipsoid over a range of longitudes and latitudes (degrees), with texture
    /// coordinates spanning it: u from the lowest longitude to the highest, v from the highest latitude (0) down.
    /// </summary>
    public void Patch(int subMesh, Vector3 centre, Vector3 radii, float lonMin, float lonMax, float latMin, float latMax, int columns, int rows, BoneWeight4 weight)
    {
        int start = _mesh.Positions.Count;
        for (int r = 0; r <= rows; r++)
        {
            float lat = latMax - (latMax - latMin) * r / rows;
            for (int c = 0; c <= columns; c++)
            {
                float lon = lonMin + (lonMax - lonMin) * c / columns;
                var unit = Direction(lat, lon);
                Vertex(centre + unit * radii, Vector3.Normalize(unit / radii), new Vector2((float)c / columns, (float)r / rows), weight);
            }
        }
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = start + r * (columns + 1) + c;
                Quad(subMesh, a, a + 1, a + columns + 2, a + columns + 1);
            }
        }
    }

    /// <summary>The unit direction at a latitude and longitude in degrees (longitude 0 is +z, 90 is +x).</summary>
    public static Vector3 Direction(float latDeg, float lonDeg)
    {
        float lat = latDeg * MathF.PI / 180f;
        float lon = lonDeg * MathF.PI / 180f;
        float c = MathF.Cos(lat);
        return new Vector3(c * MathF.Sin(lon), MathF.Sin(lat), c * MathF.Cos(lon));
    }

    private void Cap(int subMesh, Vector3 centre, ReadOnlySpan<Vector3> ring, float radius, Vector3 normal, BoneWeight4 weight)
    {
        int middle = Vertex(centre, normal, new Vector2(0.5f, 0.5f), weight);
        int first = _mesh.Positions.Count;
        for (int k = 0; k < ring.Length; k++) Vertex(centre + ring[k] * radius, normal, new Vector2(0.5f, 0.5f), weight);
        for (int k = 0; k < ring.Length; k++) Triangle(subMesh, middle, first + k, first + (k + 1) % ring.Length);
    }

    private static Vector3 Perpendicular(Vector3 d)
    {
        var p = Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
