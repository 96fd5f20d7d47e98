/*
 * Turns a prop kind, a variant and a palette into a mesh with its footprint. Build picks one
 * builder per kind; each fills a fresh PropSketch with tubes, blobs, boxes and cloth, then calls
 * Finish for the mesh. The radius, half length and height passed to PropShape are written by hand
 * beside the geometry, not measured from it. Change a part's size or place and those figures must
 * follow, since PropShape's Bulky and Tall are worked out from them. The builders share no
 * changing state.
 */
using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>
/// Builds the props, low poly (a tree is about a hundred triangles), each standing on the origin
/// with its long side, if any, along x. A variant picks among a prop's looks (a banner's colours,
/// a tree's shade, a crate stack).
/// </summary>
public static class PropShapes
{
    private static readonly Color Iron = new(0.18f, 0.17f, 0.17f);
    private static readonly Color Gold = new(0.9f, 0.72f, 0.25f);

    /// <summary>
    /// Kinds that differ only in colour, snow or size share a builder. A new PropKind needs an arm
    /// here, or it throws. Builders that take no variant look the same for every number.
    /// </summary>
    public static PropShape Build(PropKind kind, int variant, PropPalette palette) => kind switch
    {
        PropKind.LeafyTree or PropKind.AutumnTree => LeafyTree(kind, variant, palette),
        PropKind.Conifer or PropKind.SnowyConifer => Conifer(kind, palette),
        PropKind.Rock => Rock(kind, 0.75f, palette),
        PropKind.Boulder => Rock(kind, 1.5f, palette),
        PropKind.Fence => Fence(palette),
        PropKind.Crate => Crate(variant, palette),
        PropKind.Banner => Banner(variant, palette),
        PropKind.Torch => Torch(palette),
        PropKind.RuinedWall => RuinedWall(palette),
        PropKind.BrokenColumn => BrokenColumn(variant, palette),
        PropKind.CastleWall => CastleWall(variant, palette),
        PropKind.Cactus => Cactus(palette),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such prop"),
    };

    /// <summary>
    /// Multiplies the colour channels and keeps alpha. Nothing is clamped, so a factor above 1 can
    /// push a bright channel past 1.
    /// </summary>
    private static Color Shade(Color c, float by) => new(c.R * by, c.G * by, c.B * by, c.A);

    /// <summary>
    /// Wraps any variant into the array, negatives too: with 3 colours, 4 gives 1 and -1 gives 2.
    /// The array must not be empty, or the remainder divides by zero.
    /// </summary>
    private static Color Pick(Color[] colors, int variant) => colors[(variant % colors.Length + colors.Length) % colors.Length];

    private static PropShape LeafyTree(PropKind kind, int variant, PropPalette palette)
    {
        var s = new PropSketch(kind.ToString());
        var leaves = Pick(palette.Foliage, variant);
        // The trunk runs up to 1.7 while the main crown starts at about 2.4 - 1.0 = 1.4, so the
        // two overlap and no gap shows.
        s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 1.7f, 0), 0.2f, 0.13f, 6, palette.Wood);
        s.Blob(PropSurfaces.Solid, new Vector3(0, 2.4f, 0), new Vector3(1.15f, 1.0f, 1.1f), 7, 4, leaves);
        s.Blob(PropSurfaces.Solid, new Vector3(0.5f, 2.0f, 0.25f), new Vector3(0.7f, 0.62f, 0.7f), 6, 3, Shade(leaves, 0.85f));
        s.Blob(PropSurfaces.Solid, new Vector3(-0.35f, 3.05f, -0.2f), new Vector3(0.6f, 0.55f, 0.6f), 6, 3, Shade(leaves, 1.1f));
        // The height is the top blob's centre plus its half height, 3.05 + 0.55. The radius is set
        // by the crown, not the trunk: the side blob reaches 0.5 + 0.7 = 1.2 along x.
        return new PropShape(kind, s.Finish(), 1.25f, 0f, 3.6f);
    }

    private static PropShape Conifer(PropKind kind, PropPalette palette)
    {
        var s = new PropSketch(kind.ToString());
        bool snowy = kind == PropKind.SnowyConifer;
        var needles = Pick(palette.Foliage, 0);
        s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 0.8f, 0), 0.17f, 0.14f, 6, palette.Wood);
        // Each tier starts below the tip of the one under it (1.45 against 0.6 + 1.5 = 2.1), so
        // the cones overlap into one tree.
        ReadOnlySpan<(float Base, float Radius, float Height)> tiers = [(0.6f, 1.25f, 1.5f), (1.45f, 0.98f, 1.3f), (2.2f, 0.68f, 1.2f)];
        for (int i = 0; i < tiers.Length; i++)
        {
            var (b, r, h) = tiers[i];
            s.Tube(PropSurfaces.Solid, new Vector3(0, b, 0), new Vector3(0, b + h, 0), r, 0f, 7, Shade(needles, 1f - 0.08f * i));
            // Snow lies on the upper half of each tier.
            if (snowy) s.Tube(PropSurfaces.Solid, new Vector3(0, b + h * 0.5f, 0), new Vector3(0, b + h + 0.04f, 0), r * 0.56f, 0f, 7, palette.Snow);
        }
        return new PropShape(kind, s.Finish(), 1.3f, 0f, 3.45f);
    }

    /// <summary>
    /// Every measure scales with size, so a rock (0.75) and a boulder (1.5) are one shape: the
    /// boulder's radius is 1.575 and its height 1.125.
    /// </summary>
    private static PropShape Rock(PropKind kind, float size, PropPalette palette)
    {
        var s = new PropSketch(kind.ToString());
        // Half sunk, leaning pieces read as stone rather than as balls.
        s.Blob(PropSurfaces.Solid, new Vector3(0, 0.18f * size, 0), new Vector3(0.75f, 0.55f, 0.62f) * size, 6, 4, palette.Stone);
        s.Blob(PropSurfaces.Solid, new Vector3(0.55f, 0.1f, 0.35f) * size, new Vector3(0.38f, 0.3f, 0.34f) * size, 5, 3, Shade(palette.Stone, 0.85f));
        // Only a boulder passes the size test, so small rocks stay bare even in snow. A clear snow
        // colour, as in the kits without snow, adds no cap.
        if (palette.Snow.A > 0f && palette.Snow != palette.Stone && size > 1f)
            s.Blob(PropSurfaces.Solid, new Vector3(0, 0.6f * size, 0), new Vector3(0.5f, 0.14f, 0.42f) * size, 6, 2, palette.Snow);
        return new PropShape(kind, s.Finish(), 1.05f * size, 0f, 0.75f * size);
    }

    private static PropShape Fence(PropPalette palette)
    {
        var s = new PropSketch("Fence");
        var wood = palette.Wood;
        s.Box(PropSurfaces.Solid, new Vector3(-1.4f, 0.5f, 0), new Vector3(0.14f, 1.0f, 0.14f), Shade(wood, 0.9f));
        s.Box(PropSurfaces.Solid, new Vector3(1.4f, 0.5f, 0), new Vector3(0.14f, 1.0f, 0.14f), Shade(wood, 0.9f));
        // Set forward by 0.06, the rails reach z 0.085 where the posts end at 0.07, so their faces
        // don't coincide.
        s.Box(PropSurfaces.Solid, new Vector3(0, 0.45f, 0.06f), new Vector3(3.0f, 0.11f, 0.05f), wood);
        s.Box(PropSurfaces.Solid, new Vector3(0, 0.82f, 0.06f), new Vector3(3.0f, 0.11f, 0.05f), wood);
        // The foot's line of 1.45 plus its radius of 0.15 covers the rails, which end at 1.5.
        return new PropShape(PropKind.Fence, s.Finish(), 0.15f, 1.45f, 1.0f);
    }

    private static PropShape Crate(int variant, PropPalette palette)
    {
        var s = new PropSketch("Crate");
        // Places one crate with the middle of its underside at the given point, so stacking only
        // needs the height of the crate below.
        void One(Vector3 at, float size, float yaw)
        {
            s.Box(PropSurfaces.Solid, at + new Vector3(0, size / 2f, 0), new Vector3(size), palette.Wood, yaw);
            // Darker bands around the boards.
            s.Box(PropSurfaces.Solid, at + new Vector3(0, size * 0.2f, 0), new Vector3(size * 1.04f, size * 0.12f, size * 1.04f), Shade(palette.Wood, 0.65f), yaw);
            s.Box(PropSurfaces.Solid, at + new Vector3(0, size * 0.8f, 0), new Vector3(size * 1.04f, size * 0.12f, size * 1.04f), Shade(palette.Wood, 0.65f), yaw);
        }
        One(Vector3.Zero, 0.9f, 0f);
        float height = 0.9f;
        // Variant 1 is a stack: a second crate on the ground and a third at 0.9, the top of the
        // first, which makes the height 0.9 + 0.7 = 1.6.
        if (variant % 2 == 1)
        {
            One(new Vector3(0.95f, 0, 0.1f), 0.8f, 12f);
            One(new Vector3(0.4f, 0.9f, 0.05f), 0.7f, -8f);
            height = 1.6f;
        }
        // The stack spreads along x, so it takes a longer foot, reaching 0.5 + 1.0 = 1.5 either
        // side.
        return new PropShape(PropKind.Crate, s.Finish(), variant % 2 == 1 ? 1.0f : 0.7f, variant % 2 == 1 ? 0.5f : 0f, height);
    }

    private static PropShape Banner(int variant, PropPalette palette)
    {
        var s = new PropSketch("Banner");
        // Wraps as Pick does, but over pairs, so a cloth keeps its own band.
        var (cloth, band) = PropPalette.Banners[(variant % PropPalette.Banners.Length + PropPalette.Banners.Length) % PropPalette.Banners.Length];
        s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 3.4f, 0), 0.07f, 0.06f, 6, palette.Wood);
        s.Blob(PropSurfaces.Solid, new Vector3(0, 3.48f, 0), new Vector3(0.1f), 4, 2, Gold);
        s.Box(PropSurfaces.Solid, new Vector3(0, 3.2f, 0.12f), new Vector3(0.95f, 0.06f, 0.06f), palette.Wood);
        s.Cloth(PropSurfaces.Cloth, new Vector3(0, 3.17f, 0.16f), new Vector3(0.85f, 0, 0), new Vector3(0, -1.05f, 0.02f), cloth);
        // The band hangs from where the main cloth ends: 3.17 - 1.05 = 2.12 in height, and 0.16 +
        // 0.02 = 0.18 forward. Move one and the other must follow.
        s.Cloth(PropSurfaces.Cloth, new Vector3(0, 2.12f, 0.18f), new Vector3(0.85f, 0, 0), new Vector3(0, -0.4f, 0.02f), band);
        return new PropShape(PropKind.Banner, s.Finish(), 0.55f, 0f, 3.6f);
    }

    private static PropShape Torch(PropPalette palette)
    {
        var s = new PropSketch("Torch");
        s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 1.6f, 0), 0.08f, 0.07f, 6, Shade(palette.Wood, 0.8f));
        s.Tube(PropSurfaces.Solid, new Vector3(0, 1.55f, 0), new Vector3(0, 1.82f, 0), 0.09f, 0.22f, 6, Iron);
        // Flames start below the iron bowl's rim at 1.82, so they rise from inside it.
        s.Tube(PropSurfaces.Flame, new Vector3(0, 1.75f, 0), new Vector3(0, 2.35f, 0), 0.17f, 0f, 6, new Color(1f, 0.6f, 0.15f));
        s.Tube(PropSurfaces.Flame, new Vector3(0, 1.8f, 0), new Vector3(0, 2.15f, 0), 0.1f, 0f, 5, new Color(1f, 0.95f, 0.6f));
        // Taller than 1.8 but only 0.25 in radius, so the torch counts as Tall and not as Bulky.
        return new PropShape(PropKind.Torch, s.Finish(), 0.25f, 0f, 2.35f);
    }

    private static PropShape RuinedWall(PropPalette palette)
    {
        var s = new PropSketch("RuinedWall");
        var stone = palette.Stone;
        s.Box(PropSurfaces.Solid, new Vector3(0, 0.8f, 0), new Vector3(3.0f, 1.6f, 0.55f), stone);
        // Both upper pieces rest on the main block's top at 1.6. Their unequal heights make the
        // broken outline, and this one sets the prop's height: 1.95 + 0.35 = 2.3.
        s.Box(PropSurfaces.Solid, new Vector3(-0.85f, 1.95f, 0), new Vector3(1.3f, 0.7f, 0.55f), Shade(stone, 0.92f));
        s.Box(PropSurfaces.Solid, new Vector3(0.25f, 1.75f, 0), new Vector3(0.7f, 0.3f, 0.55f), Shade(stone, 1.05f));
        s.Box(PropSurfaces.Solid, new Vector3(0.9f, 0.2f, 0.3f), new Vector3(0.6f, 0.4f, 0.4f), Shade(stone, 0.85f), 25f, 8f);
        return new PropShape(PropKind.RuinedWall, s.Finish(), 0.65f, 1.5f, 2.3f);
    }

    private static PropShape BrokenColumn(int variant, PropPalette palette)
    {
        var s = new PropSketch("BrokenColumn");
        var stone = palette.Stone;
        // Even variants are a whole column with a capital; odd ones a stump with a fallen piece
        // beside it.
        float height = variant % 2 == 0 ? 2.8f : 1.5f;
        s.Box(PropSurfaces.Solid, new Vector3(0, 0.15f, 0), new Vector3(0.95f, 0.3f, 0.95f), Shade(stone, 0.9f));
        s.Tube(PropSurfaces.Solid, new Vector3(0, 0.3f, 0), new Vector3(0, height, 0), 0.34f, 0.3f, 8, stone);
        if (variant % 2 == 0) s.Box(PropSurfaces.Solid, new Vector3(0, height + 0.12f, 0), new Vector3(0.85f, 0.24f, 0.85f), Shade(stone, 0.9f));
        else s.Tube(PropSurfaces.Solid, new Vector3(0.55f, 0.28f, 0.2f), new Vector3(1.0f, 0.28f, 0.45f), 0.28f, 0.28f, 8, Shade(stone, 0.95f));
        // With the 0.25 added the stump comes to 1.75, just under the 1.8 limit of Tall and Bulky;
        // the whole column is over it.
        return new PropShape(PropKind.BrokenColumn, s.Finish(), variant % 2 == 0 ? 0.7f : 1.45f, 0f, height + 0.25f);
    }

    private static PropShape CastleWall(int variant, PropPalette palette)
    {
        var s = new PropSketch("CastleWall");
        var stone = palette.Stone;
        if (variant % 2 == 1)
        {
            // A round tower with a dark cone roof.
            s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 4.4f, 0), 1.25f, 1.15f, 8, stone);
            s.Tube(PropSurfaces.Solid, new Vector3(0, 4.4f, 0), new Vector3(0, 6.2f, 0), 1.45f, 0f, 8, new Color(0.28f, 0.16f, 0.2f));
            // At this height the tower's radius is about 1.18, so the lit window sits half in the
            // wall and half out.
            s.Box(PropSurfaces.Flame, new Vector3(0, 3.2f, 1.18f), new Vector3(0.3f, 0.5f, 0.06f), new Color(1f, 0.7f, 0.3f));
            return new PropShape(PropKind.CastleWall, s.Finish(), 1.45f, 0f, 6.2f);
        }
        s.Box(PropSurfaces.Solid, new Vector3(0, 1.4f, 0), new Vector3(4.0f, 2.8f, 0.8f), stone);
        // Four battlements, one per metre from -1.5 to 1.5, standing on the wall's top at 2.8. The
        // space at each end is half a gap, so walls set end to end keep the spacing.
        for (int i = 0; i < 4; i++)
            s.Box(PropSurfaces.Solid, new Vector3(-1.5f + i, 3.05f, 0), new Vector3(0.55f, 0.5f, 0.8f), Shade(stone, 0.94f));
        return new PropShape(PropKind.CastleWall, s.Finish(), 0.5f, 2.0f, 3.3f);
    }

    private static PropShape Cactus(PropPalette palette)
    {
        var s = new PropSketch("Cactus");
        var green = Pick(palette.Foliage, 0);
        s.Tube(PropSurfaces.Solid, Vector3.Zero, new Vector3(0, 2.4f, 0), 0.3f, 0.26f, 7, green, flat: false);
        // Rounds off the trunk: its half width equals the tube's top radius, 0.26, and its top
        // gives the height of 2.6.
        s.Blob(PropSurfaces.Solid, new Vector3(0, 2.4f, 0), new Vector3(0.26f, 0.2f, 0.26f), 7, 2, green);
        s.Tube(PropSurfaces.Solid, new Vector3(0.2f, 1.1f, 0), new Vector3(0.65f, 1.15f, 0), 0.17f, 0.17f, 6, Shade(green, 0.92f));
        // Starts a little below the end of the sideways piece so the elbow closes. This arm
        // reaches furthest, 0.65 + 0.17 = 0.82, and sets the radius.
        s.Tube(PropSurfaces.Solid, new Vector3(0.65f, 1.1f, 0), new Vector3(0.65f, 1.9f, 0), 0.17f, 0.15f, 6, Shade(green, 0.92f));
        s.Tube(PropSurfaces.Solid, new Vector3(-0.2f, 0.8f, 0), new Vector3(-0.55f, 0.85f, 0), 0.15f, 0.15f, 6, Shade(green, 0.88f));
        s.Tube(PropSurfaces.Solid, new Vector3(-0.55f, 0.8f, 0), new Vector3(-0.55f, 1.45f, 0), 0.15f, 0.13f, 6, Shade(green, 0.88f));
        return new PropShape(PropKind.Cactus, s.Finish(), 0.85f, 0f, 2.6f);
    }
}
