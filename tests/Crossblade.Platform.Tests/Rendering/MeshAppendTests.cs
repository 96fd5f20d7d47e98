/*
 * Checks MeshBuilder.Append by merging small meshes into an empty target and reading back the
 * result. One test looks at geometry: winding and stored normals of a box after moving, squashing
 * and mirroring. The other looks at bookkeeping: index offsets, sub-meshes and the colour list,
 * including a piece that brings no colours.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Tests.Rendering;

/// <summary>Copies of a mesh merged into one: moved, their normals and windings kept right, their sub-meshes and colours kept apart.</summary>
public class MeshAppendTests
{
    /// <summary>
    /// Takes t as the position of a triangle's first index in the list, not its number. The normal
    /// comes from the winding alone, so it is independent of the normals the mesh stores.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, List<int> tris, int t)
    {
        var a = mesh.Positions[tris[t]];
        var b = mesh.Positions[tris[t + 1]];
        var c = mesh.Positions[tris[t + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>
    /// Matrices apply left to right: scale, then turn, then move. The mirror's negative scale
    /// reverses the order of a triangle's corners, so Append has to turn the winding back or the
    /// faces would point inwards.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "moved", Matrix4x4.CreateTranslation(5, 1, -2) },
        { "turned and squashed", Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 0, 0) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_copied_box_faces_outwards_wherever_it_is_put(string how, Matrix4x4 transform)
    {
        var target = new Mesh("Merged");
        MeshBuilder.Append(target, MeshBuilder.Box(Vector3.One), transform);
        var centre = Vector3.Transform(Vector3.Zero, transform);
        var tris = target.SubMeshes[0];
        Assert.Equal(12 * 3, tris.Count);
        for (int t = 0; t < tris.Count; t += 3)
        {
            var face = FaceNormal(target, tris, t);
            // A box is convex and holds its centre, so a face looks outwards exactly when its
            // normal points away from that centre. The 0.99 below also asks for length: a normal
            // left scaled by 0.5 would fail.
            var middle = (target.Positions[tris[t]] + target.Positions[tris[t + 1]] + target.Positions[tris[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{how}: triangle {t / 3} faces inwards");
            // The stored normals agree with the winding, so light falls on the side that is drawn.
            Assert.True(Vector3.Dot(face, target.Normals[tris[t]]) > 0.99f, $"{how}: normal of triangle {t / 3} is {target.Normals[tris[t]]}, the face {face}");
        }
    }

    [Fact]
    public void Copies_keep_their_sub_meshes_and_colours_and_index_their_own_vertices()
    {
        var piece = new Mesh("Piece");
        piece.Positions.AddRange([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY]);
        piece.Normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX]);
        piece.TexCoords.AddRange([Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        piece.Colors.AddRange([Color.White, Color.White, Color.White, Color.Black]);
        piece.SubMeshes[0].AddRange([0, 2, 1]);
        // The second sub-mesh alone uses the black vertex 3, so indices or colours that get mixed
        // up between copies show.
        piece.SubMeshes.Add(new List<int> { 0, 1, 3 });

        var target = new Mesh("Merged");
        MeshBuilder.Append(target, piece, Matrix4x4.Identity);
        MeshBuilder.Append(target, piece, Matrix4x4.CreateTranslation(10, 0, 0));

        Assert.Equal(8, target.VertexCount);
        Assert.True(target.HasColors);
        Assert.Equal(Color.Black, target.Colors[7]);
        Assert.Equal(2, target.SubMeshes.Count);
        // The second copy's indices are shifted by the four vertices already there, so 0, 2, 1
        // becomes 4, 6, 5, within the same sub-mesh as the first copy's.
        Assert.Equal(new[] { 0, 2, 1, 4, 6, 5 }, target.SubMeshes[0]);
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 7 }, target.SubMeshes[1]);
        Assert.Equal(new Vector3(11, 0, 0), target.Positions[5]);

        // A piece without colours joins a coloured mesh as white, so the colours stay one per vertex.
        MeshBuilder.Append(target, MeshBuilder.Box(Vector3.One), Matrix4x4.Identity);
        Assert.True(target.HasColors);
        Assert.Equal(Color.White, target.Colors[^1]);
    }
}
