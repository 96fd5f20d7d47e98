using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art;

/// <summary>
/// The streak a cut leaves in the air: a long, pointed lens lying along the cut and turned to the
/// eye, bright along its middle line and clear at its sides and points. Written in place into a
/// mesh of eight vertices, so redrawing it each frame allocates nothing.
/// </summary>
internal static class SlashMesh
{
    public const int Vertices = 8;

    // Middle line: 0 and 3 the points, 1 and 2 the shoulders; 4 to 7 the sides beside the shoulders.
    private static readonly int[] s_triangles =
    {
        0, 4, 1, 0, 1, 5,
        1, 4, 6, 1, 6, 2,
        1, 2, 7, 1, 7, 5,
        2, 6, 3, 2, 3, 7,
    };

    /// <summary>Gives <paramref name="mesh"/> the streak's triangles and room for its vertices.</summary>
    public static void Prepare(Mesh mesh)
    {
        mesh.Positions.Clear();
        mesh.Colors.Clear();
        mesh.Normals.Clear();
        for (int i = 0; i < Vertices; i++)
        {
            mesh.Positions.Add(Vector3.Zero);
            mesh.Colors.Add(Color.Clear);
            mesh.Normals.Add(Vector3.UnitY);
        }
        mesh.SubMeshes[0].Clear();
        mesh.SubMeshes[0].AddRange(s_triangles);
        mesh.MarkChanged();
    }

    /// <summary>
    /// Writes the streak centred on <paramref name="centre"/>, running along <paramref name="along"/>
    /// (a unit direction), its flat side turned towards <paramref name="eye"/>, in world space.
    /// </summary>
    public static void Write(Mesh mesh, Vector3 centre, Vector3 along, Vector3 eye, float halfLength, float halfWidth, Color color)
    {
        var toEye = eye - centre;
        var across = Vector3.Cross(along, toEye);
        across = across.LengthSquared() > 1e-10f ? Vector3.Normalize(across) * halfWidth : Vector3.Zero;
        var shoulder = along * (halfLength * 0.45f);
        var point = along * halfLength;
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        positions[0] = centre - point;
        positions[1] = centre - shoulder;
        positions[2] = centre + shoulder;
        positions[3] = centre + point;
        positions[4] = centre - shoulder + across;
        positions[5] = centre - shoulder - across;
        positions[6] = centre + shoulder + across;
        positions[7] = centre + shoulder - across;
        colors[0] = colors[3] = color.WithAlpha(color.A * 0.2f);
        colors[1] = colors[2] = color;
        colors[4] = colors[5] = colors[6] = colors[7] = color.WithAlpha(0f);
        var normal = toEye.LengthSquared() > 1e-10f ? Vector3.Normalize(toEye) : Vector3.UnitY;
        normals.Fill(normal);
        mesh.MarkChanged();
    }
}
