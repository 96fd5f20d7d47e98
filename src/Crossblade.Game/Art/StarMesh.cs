using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art;

/// <summary>
/// Four-pointed stars turned to the eye: each a centre and eight points round it, long and short in
/// turn, as a glint of light or a little cartoon star. Written in place into a mesh made once for a
/// fixed number of stars, in world space.
/// </summary>
internal static class StarMesh
{
    public const int VerticesPerStar = 9;

    /// <summary>Gives <paramref name="mesh"/> the triangles of <paramref name="stars"/> stars and room for their vertices.</summary>
    public static void Prepare(Mesh mesh, int stars)
    {
        mesh.Positions.Clear();
        mesh.Colors.Clear();
        mesh.Normals.Clear();
        for (int i = 0; i < stars * VerticesPerStar; i++)
        {
            mesh.Positions.Add(Vector3.Zero);
            mesh.Colors.Add(Color.Clear);
            mesh.Normals.Add(Vector3.UnitY);
        }
        var triangles = mesh.SubMeshes[0];
        triangles.Clear();
        for (int s = 0; s < stars; s++)
        {
            int c = s * VerticesPerStar;
            for (int k = 0; k < 8; k++)
            {
                triangles.Add(c);
                triangles.Add(c + 1 + k);
                triangles.Add(c + 1 + (k + 1) % 8);
            }
        }
        mesh.MarkChanged();
    }

    /// <summary>The right and up of a picture plane at <paramref name="at"/> that faces <paramref name="eye"/>.</summary>
    public static (Vector3 Right, Vector3 Up, Vector3 Facing) Facing(Vector3 at, Vector3 eye)
    {
        var toEye = eye - at;
        var forward = toEye.LengthSquared() > 1e-10f ? Vector3.Normalize(toEye) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        return (right, Vector3.Cross(forward, right), forward);
    }

    /// <summary>
    /// Writes star <paramref name="index"/> at <paramref name="at"/> in the plane of <paramref name="right"/>
    /// and <paramref name="up"/>, its long points <paramref name="longRadius"/> and short ones
    /// <paramref name="shortRadius"/> from the centre, turned by <paramref name="turn"/> radians.
    /// </summary>
    public static void Write(Mesh mesh, int index, Vector3 at, Vector3 right, Vector3 up, Vector3 facing,
        float longRadius, float shortRadius, float turn, Color centre, Color points)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        int c = index * VerticesPerStar;
        positions[c] = at;
        colors[c] = centre;
        normals[c] = facing;
        for (int k = 0; k < 8; k++)
        {
            float r = k % 2 == 0 ? longRadius : shortRadius;
            var (sin, cos) = MathF.SinCos(turn + k * MathF.PI / 4f);
            positions[c + 1 + k] = at + (right * cos + up * sin) * r;
            colors[c + 1 + k] = points;
            normals[c + 1 + k] = facing;
        }
        mesh.MarkChanged();
    }

    /// <summary>Writes star <paramref name="index"/> clear, drawing nothing.</summary>
    public static void Hide(Mesh mesh, int index)
    {
        CollectionsMarshal.AsSpan(mesh.Colors).Slice(index * VerticesPerStar, VerticesPerStar).Fill(Color.Clear);
        mesh.MarkChanged();
    }
}
