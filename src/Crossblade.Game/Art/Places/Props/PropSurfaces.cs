using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>
/// The kinds of surface a prop is made of, one sub-mesh each: solid lit parts, cloth seen from both
/// sides, and glowing flames. Colours ride on the vertices, so these few materials serve every prop.
/// </summary>
public static class PropSurfaces
{
    public const int Solid = 0;
    public const int Cloth = 1;
    public const int Flame = 2;
    public const int Count = 3;

    /// <summary>Materials in sub-mesh order, made afresh for one merged mesh.</summary>
    public static List<Material> Materials() => new()
    {
        new Material("PropSolid", Color.White),
        new Material("PropCloth", Color.White) { DoubleSided = true },
        new Material("PropFlame", new Color(1f, 0.75f, 0.35f)) { Emission = new Color(1f, 0.55f, 0.15f) },
    };
}
