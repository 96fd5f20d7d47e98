using System.Numerics;
using Crossblade.Platform.Maths;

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

    /// <summary>
    /// Appends a copy of <paramref name="source"/> to <paramref name="target"/>, moved by
    /// <paramref name="transform"/> (normals follow its rotation and scale), its sub-mesh k going into
    /// the target's sub-mesh k (added when missing). Vertex colours are carried when both meshes keep
    /// one per vertex, so many static pieces can share one mesh and draw in a few calls. Call
    /// <see cref="Mesh.MarkChanged"/> on the target when done.
    /// </summary>
    public static void Append(Mesh target, Mesh source, Matrix4x4 transform)
    {
        int start = target.Positions.Count;
        // Colours go on while the target keeps one per vertex; a source without them counts as white.
        bool colors = target.Colors.Count == start && (source.HasColors || start > 0);
        // Normals transform by the inverse transpose, so a squashed copy still lights correctly.
        var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (int i = 0; i < source.Positions.Count; i++)
        {
            target.Positions.Add(Vector3.Transform(source.Positions[i], transform));
            var n = i < source.Normals.Count ? Vector3.TransformNormal(source.Normals[i], normalTransform) : Vector3.UnitY;
            target.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            target.TexCoords.Add(i < source.TexCoords.Count ? source.TexCoords[i] : Vector2.Zero);
            if (colors) target.Colors.Add(source.HasColors ? source.Colors[i] : Color.White);
        }
        // A mirroring transform turns the winding over; swap two corners to keep fronts outside.
        bool mirrored = transform.GetDeterminant() < 0f;
        while (target.SubMeshes.Count < source.SubMeshes.Count) target.SubMeshes.Add(new List<int>());
        for (int k = 0; k < source.SubMeshes.Count; k++)
        {
            var from = source.SubMeshes[k];
            var into = target.SubMeshes[k];
            for (int t = 0; t + 2 < from.Count; t += 3)
            {
                into.Add(start + from[t]);
                into.Add(start + from[mirrored ? t + 2 : t + 1]);
                into.Add(start + from[mirrored ? t + 1 : t + 2]);
            }
        }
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
