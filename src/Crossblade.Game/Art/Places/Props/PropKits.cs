/*
 * Keeps the fixed table of prop kits and looks one up by its theme's name. Each kit pairs a
 * palette with two weighted rows, near and far, whose variant counts have to match what
 * PropShapes.Build does with a variant number. The static fields are filled in the order they are
 * written, so the snow colours must stay above the kits and the kits above the list that gathers
 * them.
 */
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>The prop kit of each themed place; a place without a theme has none.</summary>
public static class PropKits
{
    /// <summary>
    /// Zero alpha is what PropShapes.Rock tests to leave the snow cap off a boulder.
    /// </summary>
    private static readonly Color NoSnow = Color.Clear;
    private static readonly Color Snow = new(0.94f, 0.96f, 1f);

    /// <summary>
    /// Weights count within their own row: near the road a fence has 5 parts in 5 + 3 + 2, so half
    /// the picks. The tree's 3 variants match the three foliage colours.
    /// </summary>
    private static readonly PropKit Meadow = new("meadow",
        new PropPalette(new Color(0.55f, 0.55f, 0.52f), new Color(0.5f, 0.34f, 0.2f),
            [new Color(0.3f, 0.58f, 0.22f), new Color(0.38f, 0.64f, 0.25f), new Color(0.24f, 0.5f, 0.2f)], NoSnow),
        Near: [new(PropKind.Fence, 5), new(PropKind.Rock, 3), new(PropKind.Crate, 2, 2)],
        Far: [new(PropKind.LeafyTree, 6, 3), new(PropKind.Boulder, 2)]);

    private static readonly PropKit Canyon = new("canyon",
        new PropPalette(new Color(0.72f, 0.45f, 0.3f), new Color(0.52f, 0.36f, 0.22f),
            [new Color(0.36f, 0.52f, 0.28f)], NoSnow),
        Near: [new(PropKind.Rock, 5), new(PropKind.Crate, 2, 2)],
        Far: [new(PropKind.Cactus, 4), new(PropKind.Boulder, 4), new(PropKind.RuinedWall, 2), new(PropKind.BrokenColumn, 2, 2)]);

    private static readonly PropKit SnowField = new("snow",
        new PropPalette(new Color(0.5f, 0.52f, 0.56f), new Color(0.42f, 0.3f, 0.2f),
            [new Color(0.16f, 0.36f, 0.26f)], Snow),
        Near: [new(PropKind.Fence, 4), new(PropKind.Rock, 3), new(PropKind.Torch, 2)],
        Far: [new(PropKind.SnowyConifer, 7), new(PropKind.Boulder, 2)]);

    private static readonly PropKit Autumn = new("autumn",
        new PropPalette(new Color(0.52f, 0.5f, 0.46f), new Color(0.46f, 0.3f, 0.18f),
            [new Color(0.86f, 0.42f, 0.12f), new Color(0.75f, 0.2f, 0.12f), new Color(0.9f, 0.68f, 0.18f)], NoSnow),
        Near: [new(PropKind.Fence, 4), new(PropKind.Rock, 3), new(PropKind.Banner, 2, PropPalette.Banners.Length)],
        Far: [new(PropKind.AutumnTree, 7, 3), new(PropKind.Boulder, 1)]);

    private static readonly PropKit Dusk = new("dusk",
        new PropPalette(new Color(0.5f, 0.47f, 0.5f), new Color(0.4f, 0.28f, 0.2f),
            [new Color(0.25f, 0.4f, 0.25f)], NoSnow),
        Near: [new(PropKind.Torch, 4), new(PropKind.Banner, 3, PropPalette.Banners.Length), new(PropKind.Crate, 2, 2)],
        Far: [new(PropKind.CastleWall, 5, 2), new(PropKind.RuinedWall, 2), new(PropKind.BrokenColumn, 1, 2)]);

    public static IReadOnlyList<PropKit> All { get; } = [Meadow, Canyon, SnowField, Autumn, Dusk];

    /// <summary>The kit of a theme, or null for no theme or one without a kit.</summary>
    public static PropKit? For(string? theme)
    {
        // No theme is an ordinary case, not an error. The match below is case-sensitive, so
        // "Meadow" finds nothing.
        if (theme == null) return null;
        foreach (var kit in All)
            if (string.Equals(kit.Theme, theme, StringComparison.Ordinal)) return kit;
        return null;
    }
}
