using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art;

/// <summary>
/// The path of a coming strike: the band the blade will sweep from the strike's start pose to its
/// target pose, strongest along the tip's path and towards the end of the swing, with an arrowhead
/// where the tip finishes. Written in place into a mesh made once, in world space.
/// </summary>
internal static class StrikeArcMesh
{
    /// <summary>Steps along the swing.</summary>
    public const int Steps = 12;

    public const int Vertices = 2 * (Steps + 1) + 3;

    /// <summary>Gives <paramref name="mesh"/> the band's triangles and room for its vertices.</summary>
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
        var triangles = mesh.SubMeshes[0];
        triangles.Clear();
        for (int i = 0; i < Steps; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;   // a, c inner; b, d outer
            triangles.Add(a); triangles.Add(b); triangles.Add(d);
            triangles.Add(a); triangles.Add(d); triangles.Add(c);
        }
        int head = 2 * (Steps + 1);
        triangles.Add(head); triangles.Add(head + 1); triangles.Add(head + 2);
        mesh.MarkChanged();
    }

    /// <summary>
    /// Writes the band of a blade swept from grip pose (<paramref name="fromGrip"/>, <paramref name="fromTurn"/>)
    /// to (<paramref name="toGrip"/>, <paramref name="toTurn"/>), between <paramref name="inner"/> and
    /// <paramref name="outer"/> metres along the blade (the node's −z axis), in <paramref name="color"/>
    /// whose alpha scales the whole band.
    /// </summary>
    public static void Write(Mesh mesh, Vector3 fromGrip, Quaternion fromTurn, Vector3 toGrip, Quaternion toTurn, float inner, float outer, Color color)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        var blade = -Vector3.UnitZ;
        for (int i = 0; i <= Steps; i++)
        {
            float u = i / (float)Steps;
            var grip = Vector3.Lerp(fromGrip, toGrip, u);
            var turn = Quaternion.Slerp(fromTurn, toTurn, u);
            var along = Vector3.Transform(blade, turn);
            positions[2 * i] = grip + along * inner;
            positions[2 * i + 1] = grip + along * outer;
            // Faint where the swing starts, strong where it ends; the tip's edge brighter than the grip's.
            float strength = color.A * (0.25f + 0.75f * u);
            colors[2 * i] = color.WithAlpha(strength * 0.1f);
            colors[2 * i + 1] = color.WithAlpha(strength);
        }
        // The arrowhead: past the tip's last point, along the way the tip was going.
        var tip = positions[2 * Steps + 1];
        var before = positions[2 * Steps - 1];
        var heading = tip - before;
        var bladeEnd = Vector3.Normalize(positions[2 * Steps + 1] - positions[2 * Steps]);
        heading = heading.LengthSquared() > 1e-10f ? Vector3.Normalize(heading) : bladeEnd;
        int head = 2 * (Steps + 1);
        float size = 0.2f;
        positions[head] = tip + heading * (size * 1.6f);
        positions[head + 1] = tip + bladeEnd * size;
        positions[head + 2] = tip - bladeEnd * size;
        colors[head] = colors[head + 1] = colors[head + 2] = color.WithAlpha(color.A);
        var normal = Vector3.Cross(heading, bladeEnd);
        normals.Fill(normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : Vector3.UnitY);
        mesh.MarkChanged();
    }

    /// <summary>Hides the band by writing it clear.</summary>
    public static void Clear(Mesh mesh)
    {
        CollectionsMarshal.AsSpan(mesh.Colors).Fill(Color.Clear);
        mesh.MarkChanged();
    }
}
