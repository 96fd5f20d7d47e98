using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>The colours a place paints its props in.</summary>
public sealed record PropPalette(Color Stone, Color Wood, Color[] Foliage, Color Snow)
{
    /// <summary>
    /// Banner cloth in the colours the opponents carry on their flags: red, blue, gold, green and
    /// white, each with a darker band.
    /// </summary>
    public static readonly (Color Cloth, Color Band)[] Banners =
    {
        (new Color(0.78f, 0.12f, 0.14f), new Color(0.98f, 0.84f, 0.25f)),
        (new Color(0.12f, 0.28f, 0.7f), new Color(0.95f, 0.95f, 0.95f)),
        (new Color(0.95f, 0.75f, 0.15f), new Color(0.1f, 0.1f, 0.12f)),
        (new Color(0.1f, 0.5f, 0.25f), new Color(0.95f, 0.95f, 0.95f)),
        (new Color(0.95f, 0.95f, 0.93f), new Color(0.8f, 0.1f, 0.15f)),
    };

    /// <summary>
    /// The colour a level's own block prop takes in this place, by what its name says it is (a rock,
    /// a trunk, a crown...); a block whose name says nothing keeps its authored colour.
    /// </summary>
    public Color ForBlock(string name, Color authored)
    {
        static bool Is(string name, string what) => name.StartsWith(what, StringComparison.OrdinalIgnoreCase);
        if (Is(name, "Rock") || Is(name, "Pillar") || Is(name, "Stone") || Is(name, "Wall")) return Stone;
        if (Is(name, "Trunk") || Is(name, "Crate") || Is(name, "Pole") || Is(name, "Fence")) return Wood;
        if (Is(name, "Crown") || Is(name, "Bush")) return Foliage[0];
        if (Is(name, "Banner")) return Banners[0].Cloth;
        return authored;
    }
}
