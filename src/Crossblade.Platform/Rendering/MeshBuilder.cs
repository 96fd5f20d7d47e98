using System.Numerics;

namespace Crossblade.Platform.Rendering;

/// <summary>Builds simple solids for level geometry and placeholder bodies, centred on the origin.</summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box with flat-shaded faces and 0..1 texture coordinates on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var mesh = new Mesh(name);
        var h = size * 0.5f;
        // +x, -x, +y, -y, +z, -z faces: normal, then two axes spanning the face.
        AddFace(mesh, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(mesh, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(mesh, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        AddFace(mesh, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddFace(mesh, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddFace(mesh, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        mesh.MarkChanged();
        return mesh;
    }

    private static void AddFace(Mesh mesh, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        int start = mesh.Positions.Count;
        var c = normal * half;
        var du = u * half;
        var dv = v * half;
        mesh.Positions.Add(c - du - dv);
        mesh.Positions.Add(c + du - dv);
        mesh.Positions.Add(c + du + dv);
        mesh.Positions.Add(c - du + dv);
        for (int i = 0; i < 4; i++) mesh.Normals.Add(normal);
        mesh.TexCoords.Add(new Vector2(0, 1));
        mesh.TexCoords.Add(new Vector2(1, 1));
        mesh.TexCoords.Add(new Vector2(1, 0));
        mesh.TexCoords.Add(new Vector2(0, 0));
        // Counter-clockwise seen from outside (right-handed, front faces wind counter-clockwise).
        var tris = mesh.SubMeshes[0];
        var a = mesh.Positions[start];
        var b = mesh.Positions[start + 1];
        var cc = mesh.Positions[start + 2];
        bool ccw = Vector3.Dot(Vector3.Cross(b - a, cc - a), normal) > 0;
        if (ccw)
        {
            tris.Add(start); tris.Add(start + 1); tris.Add(start + 2);
            tris.Add(start); tris.Add(start + 2); tris.Add(start + 3);
        }
        else
        {
            tris.Add(start); tris.Add(start + 2); tris.Add(start + 1);
            tris.Add(start); tris.Add(start + 3); tris.Add(start + 2);
        }
    }
}
