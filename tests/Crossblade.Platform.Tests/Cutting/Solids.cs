using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Tests.Cutting;

/// <summary>Closed test solids with known volumes, wound counter-clockwise seen from outside.</summary>
public static class Solids
{
    public static Mesh Cube(float size = 1f) => MeshBuilder.Box(new Vector3(size));

    /// <summary>A box whose six faces are six sub-meshes, in MeshBuilder's face order (+x, −x, +y, −y, +z, −z).</summary>
    public static Mesh FacePerSubMeshBox(Vector3 size)
    {
        var box = MeshBuilder.Box(size);
        var mesh = new Mesh("Faces");
        mesh.Positions.AddRange(box.Positions);
        mesh.Normals.AddRange(box.Normals);
        mesh.TexCoords.AddRange(box.TexCoords);
        mesh.SubMeshes.Clear();
        var all = box.SubMeshes[0];
        for (int face = 0; face < 6; face++) mesh.SubMeshes.Add(all.GetRange(face * 6, 6));
        return mesh;
    }

    /// <summary>Two unit boxes side by side along x, two apart, in one mesh and one sub-mesh.</summary>
    public static Mesh TwoBoxes()
    {
        var mesh = new Mesh("TwoBoxes");
        foreach (float x in new[] { -1f, 1f })
        {
            var box = MeshBuilder.Box(Vector3.One);
            int start = mesh.Positions.Count;
            foreach (var p in box.Positions) mesh.Positions.Add(p + new Vector3(x, 0f, 0f));
            mesh.Normals.AddRange(box.Normals);
            mesh.TexCoords.AddRange(box.TexCoords);
            foreach (int i in box.SubMeshes[0]) mesh.SubMeshes[0].Add(start + i);
        }
        return mesh;
    }

    /// <summary>
    /// An icosphere of <paramref name="radius"/> with shared vertices, normals pointing out from the
    /// centre, and texture coordinates and colours that are linear in the position (so a correctly
    /// interpolated cut point carries exactly the value of the field where it lies).
    /// </summary>
    public static Mesh IcoSphere(int subdivisions, float radius = 1f)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                cache[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var mesh = new Mesh("IcoSphere");
        foreach (var v in verts)
        {
            var p = v * radius;
            mesh.Positions.Add(p);
            mesh.Normals.Add(v);
            mesh.TexCoords.Add(LinearTexCoord(p));
            mesh.Colors.Add(LinearColor(p));
        }
        foreach (var (a, b, c) in faces) Triangle(mesh, 0, a, b, c);
        return mesh;
    }

    public static Vector2 LinearTexCoord(Vector3 p) => new(0.5f + 0.3f * p.X - 0.2f * p.Y, 0.5f + 0.25f * p.Z + 0.1f * p.X);

    public static Color LinearColor(Vector3 p) => new(0.5f + 0.4f * p.X, 0.5f + 0.4f * p.Y, 0.5f + 0.4f * p.Z, 1f);

    /// <summary>
    /// A latitude-longitude sphere with a texture seam: the first and last column of every ring are
    /// separate vertices at the same place with different texture coordinates, and every pole is a ring
    /// of separate vertices, as a modelling tool exports them.
    /// </summary>
    public static Mesh UvSphere(int segments, int rings, float radius = 1f)
    {
        var mesh = new Mesh("UvSphere");
        for (int r = 0; r <= rings; r++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = -MathF.PI + 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                mesh.Positions.Add(n * radius);
                mesh.Normals.Add(n);
                mesh.TexCoords.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                if (r > 0) Triangle(mesh, 0, a, b, c);
                if (r < rings - 1) Triangle(mesh, 0, a, c, d);
            }
        }
        return mesh;
    }

    /// <summary>
    /// A torus about the y axis, tube centre at <paramref name="major"/>, tube radius
    /// <paramref name="minor"/>, with seams in both directions (duplicated rows and columns).
    /// Tube rings 0 and <paramref name="sides"/>/2 lie in the plane y = 0.
    /// </summary>
    public static Mesh Torus(float major, float minor, int segments, int sides)
    {
        var mesh = new Mesh("Torus");
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = 2f * MathF.PI * j / sides;
                var n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                mesh.Positions.Add(radial * major + n * minor);
                mesh.Normals.Add(n);
                mesh.TexCoords.Add(new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                Triangle(mesh, 0, a, b, c);
                Triangle(mesh, 0, a, c, d);
            }
        }
        return mesh;
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertex normals point.</summary>
    private static void Triangle(Mesh mesh, int subMesh, int a, int b, int c)
    {
        var p = mesh.Positions;
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f) (b, c) = (c, b);
        mesh.SubMeshes[subMesh].AddRange(new[] { a, b, c });
    }
}
