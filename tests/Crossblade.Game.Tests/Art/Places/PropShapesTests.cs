/*
 * Builds the props of the kits and measures their meshes against the limits each shape states for
 * itself. KitProps turns the near and far entries of every kit into one case per variant, so a
 * prop added to a kit is tested without a change here. The other tests look up a kit by theme and
 * check its torch flame and the colours its palette gives to named blocks.
 */
using System.Numerics;
using Crossblade.Game.Art.Places.Props;

namespace Crossblade.Game.Tests.Art.Places;

/// <summary>Every prop of every kit: low poly, painted, and inside the foot and height it claims.</summary>
public class PropShapesTests
{
    public static TheoryData<string, PropKind, int> KitProps
    {
        get
        {
            var cases = new TheoryData<string, PropKind, int>();
            foreach (var kit in PropKits.All)
                foreach (var entry in kit.Near.Concat(kit.Far))
                    for (int v = 0; v < entry.Variants; v++) cases.Add(kit.Theme, entry.Kind, v);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(KitProps))]
    public void A_prop_keeps_within_its_foot_and_height_and_to_a_low_triangle_count(string theme, PropKind kind, int variant)
    {
        var shape = PropShapes.Build(kind, variant, PropKits.For(theme)!.Palette);
        var mesh = shape.Mesh;
        // Twelve triangles are what a plain box needs.
        Assert.InRange(mesh.TriangleCount, 12, 160);
        Assert.True(mesh.HasColors, $"{kind} is not painted");
        // There is one submesh per surface, so a surface's constant indexes the mesh's submeshes
        // as well as the material list.
        Assert.Equal(PropSurfaces.Count, mesh.SubMeshes.Count);
        foreach (var p in mesh.Positions)
        {
            // The foot is round about a line along x; the scatter keeps that clear of the road.
            float along = Math.Clamp(p.X, -shape.HalfLength, shape.HalfLength);
            // Gives the distance to the nearest point of the foot's centre line. With a half
            // length of 1, a vertex at x = 1.5, z = 0 is clamped to 1 and lies 0.5 off; at x = 0.4
            // just its z counts.
            float off = new Vector2(p.X - along, p.Z).Length();
            Assert.True(off <= shape.Radius + 0.05f, $"{theme} {kind} {variant}: a vertex at {p} lies {off:0.00} m off a foot of {shape.Radius}");
            // Stones sit sunk into the ground, never deeper than a ground block is thick.
            Assert.InRange(p.Y, -0.6f, shape.Height + 0.05f);
        }
    }

    [Fact]
    public void Every_place_has_a_kit_and_torches_glow()
    {
        foreach (var theme in Crossblade.Game.Content.LevelThemes.Names) Assert.NotNull(PropKits.For(theme));
        var torch = PropShapes.Build(PropKind.Torch, 0, PropKits.For("dusk")!.Palette);
        Assert.NotEmpty(torch.Mesh.SubMeshes[PropSurfaces.Flame]);
        Assert.True(PropSurfaces.Materials()[PropSurfaces.Flame].Emission.R > 0.5f);
    }

    [Theory]
    [InlineData("Rock-3", "stone")]
    [InlineData("Pillar-1", "stone")]
    [InlineData("Trunk-7", "wood")]
    [InlineData("crate-2", "wood")]
    [InlineData("Crown-7", "leaves")]
    [InlineData("Bush-5", "leaves")]
    [InlineData("Marker", "authored")]
    public void A_levels_own_block_takes_the_places_colour_for_what_its_name_says_it_is(string name, string expected)
    {
        // Matching must ignore the number after the dash and accept the lower-case "crate"; a name
        // that fits no material keeps the authored grey.
        var palette = PropKits.For("canyon")!.Palette;
        var authored = new Crossblade.Platform.Maths.Color(0.5f, 0.5f, 0.5f);
        var want = expected switch
        {
            "stone" => palette.Stone,
            "wood" => palette.Wood,
            "leaves" => palette.Foliage[0],
            _ => authored,
        };
        Assert.Equal(want, palette.ForBlock(name, authored));
    }
}
