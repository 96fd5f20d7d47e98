/*
 * Builds small meshes with chosen materials, runs DrawGrouping.Assign on them and compares the
 * group number written for each part with a hand-written list. A group number is the index of the
 * group's first part, so a part that draws alone holds its own index. The rows of Cases feed the
 * theory through M, which gives its materials one base colour so that a row varies only what it
 * names; a separate fact covers a part without triangles.
 */
using System.Numerics;
using Crossblade.Desktop.Window;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>Which parts of a renderer share a draw: only those one palette draw shows exactly as their own draws would.</summary>
public sealed class DrawGroupingTests
{
    private static readonly Picture s_face = new("Face", 2, 2);
    private static readonly Picture s_other = new("Other", 2, 2);

    /// <summary>
    /// A row holds a label, the materials, the number of parts, whether the mesh has vertex
    /// colours, and the expected groups. In { 0, 1, 2, 0, 2 } parts 0 and 3 share, parts 2 and 4
    /// share, and part 1 is alone. With 18 plain parts the first 16 join group 0, while 16 and 17
    /// keep their own indices.
    /// </summary>
    public static TheoryData<string, Material[], int, bool, int[]> Cases => new()
    {
        { "plain colours share one draw", new[] { M(), M(), M() }, 3, false, new[] { 0, 0, 0 } },
        { "a painted face keeps its own", new[] { M(), M(picture: s_face), M() }, 3, false, new[] { 0, 1, 0 } },
        { "parts painted with one picture share", new[] { M(picture: s_face), M(), M(picture: s_face) }, 3, false, new[] { 0, 1, 0 } },
        { "two pictures never share", new[] { M(picture: s_face), M(picture: s_other) }, 2, false, new[] { 0, 1 } },
        { "see-through and hidden parts stay apart", new[] { M(), M(alpha: 0.5f), M(alpha: 0f), M() }, 4, false, new[] { 0, 1, 2, 0 } },
        { "additive parts stay apart", new[] { M(), M(additive: true), M() }, 3, false, new[] { 0, 1, 0 } },
        { "unlit and two-sided parts group among themselves", new[] { M(unlit: true), M(), M(twoSided: true), M(unlit: true), M(twoSided: true) }, 5, false, new[] { 0, 1, 2, 0, 2 } },
        { "parts past the list draw in its last material", new[] { M(), M(alpha: 0.5f) }, 4, false, new[] { 0, 1, 2, 3 } },
        { "parts past the list share when the last is plain", new[] { M(alpha: 0.5f), M() }, 4, false, new[] { 0, 1, 1, 1 } },
        { "vertex colours keep every part apart", new[] { M(), M() }, 2, true, new[] { 0, 1 } },
        { "parts past the palette draw alone", Enumerable.Range(0, 18).Select(_ => M()).ToArray(), 18, false,
            Enumerable.Repeat(0, 16).Concat(new[] { 16, 17 }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_share_a_draw_only_when_their_materials_differ_in_colour_alone(string what, Material[] materials, int subMeshes, bool vertexColours, int[] expected)
    {
        var mesh = new Mesh("Parts");
        for (int k = 0; k < subMeshes; k++)
        {
            mesh.Positions.Add(new Vector3(k, 0, 0));
            mesh.Positions.Add(new Vector3(k, 1, 0));
            mesh.Positions.Add(new Vector3(k + 1, 0, 0));
            // A new mesh already has its first sub-mesh, so a list is added only from the second
            // part on.
            if (k > 0) mesh.SubMeshes.Add(new List<int>());
            // Parts share no vertices: part 2 uses 6, 7 and 8.
            mesh.SubMeshes[k].AddRange(new[] { 3 * k, 3 * k + 1, 3 * k + 2 });
        }
        // White throughout, so it is the presence of vertex colours that separates the parts, not
        // a difference between them.
        if (vertexColours) foreach (var _ in mesh.Positions) mesh.Colors.Add(Color.White);
        var groups = new int[subMeshes];

        DrawGrouping.Assign(mesh, materials.ToList(), groups);

        Assert.True(expected.SequenceEqual(groups), $"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", groups)}]");
    }

    [Fact]
    public void An_empty_part_is_never_the_one_a_group_is_named_after()
    {
        // The chunker names a group's chunks after its first part; an empty first part would leave the group without a material to set up the draw.
        var mesh = new Mesh("Parts");
        mesh.Positions.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        // The mesh's own first sub-mesh stays empty, which makes these two lists parts 1 and 2.
        // All three materials match, yet part 2 must join group 1 and not group 0.
        mesh.SubMeshes.Add(new List<int> { 0, 1, 2 });
        mesh.SubMeshes.Add(new List<int> { 0, 2, 1 });
        var groups = new int[3];
        DrawGrouping.Assign(mesh, new List<Material> { M(), M(), M() }, groups);
        Assert.Equal(new[] { 0, 1, 1 }, groups);
    }

    private static Material M(float alpha = 1f, Picture? picture = null, bool unlit = false, bool twoSided = false, bool additive = false) =>
        new("Part", new Color(0.5f, 0.4f, 0.3f, alpha))
        {
            Picture = picture,
            Unlit = unlit,
            DoubleSided = twoSided,
            Blend = additive ? BlendMode.Additive : BlendMode.Alpha,
        };
}
