using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// Builds a simple sword: a diamond-section blade with a point, a cross guard, a wrapped grip and
/// a pommel. The grip is centred on the origin (where a hand holds it) and the blade points along +z;
/// sub-mesh 0 is the blade, 1 the guard and pommel, 2 the grip.
/// </summary>
public static class SwordBuilder
{
    public const int BladeMaterial = 0;
    public const int GuardMaterial = 1;
    public const int GripMaterial = 2;

    /// <param name="bladeLength">From the guard to the point, in metres.</param>
    /// <param name="bladeWidth">Across the flat of the blade, in metres.</param>
    public static Mesh Build(float bladeLength = 0.9f, float bladeWidth = 0.07f)
    {
        bladeLength = Math.Clamp(bladeLength, 0.1f, 5f);
        bladeWidth = Math.Clamp(bladeWidth, 0.01f, 0.5f);
        var mesh = new Mesh("Sword");
        var w = new SkinnedMeshWriter(mesh, 3, skinned: false);
        var none = BoneWeight4.Rigid(0);
        float guardAt = 0.09f;
        float shoulder = guardAt + bladeLength * 0.84f;
        float tip = guardAt + bladeLength;
        float half = bladeWidth * 0.5f;
        float thickness = Math.Max(bladeWidth * 0.22f, 0.006f);
        // Four flat sides whose corners lie on the edges (x) and the ridge (y): a diamond section.
        w.Tube(BladeMaterial, new Vector3(0f, 0f, guardAt), new Vector3(0f, 0f, shoulder), half, half * 0.85f, 4, none, none,
            capStart: true, capEnd: false, aspect: thickness / half * 0.5f, across: Vector3.UnitX, flat: true);
        w.Tube(BladeMaterial, new Vector3(0f, 0f, shoulder), new Vector3(0f, 0f, tip), half * 0.85f, 0f, 4, none, none,
            capStart: false, capEnd: false, aspect: thickness / half * 0.5f, across: Vector3.UnitX, flat: true);
        w.Box(GuardMaterial, new Vector3(0f, 0f, guardAt - 0.02f), new Vector3(Math.Max(0.11f, bladeWidth * 1.6f), 0.018f, 0.02f), Quaternion.Identity, none);
        w.Tube(GripMaterial, new Vector3(0f, 0f, -0.12f), new Vector3(0f, 0f, guardAt - 0.04f), 0.019f, 0.017f, 8, none, none);
        w.Ellipsoid(GuardMaterial, new Vector3(0f, 0f, -0.14f), new Vector3(0.028f), 8, 5, none);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Materials for a sword mesh, in sub-mesh order.</summary>
    public static List<Material> Materials(Color? blade = null, Color? guard = null, Color? grip = null) => new()
    {
        new Material("Blade", blade ?? new Color(0.82f, 0.85f, 0.9f)),
        new Material("Guard", guard ?? new Color(0.85f, 0.68f, 0.25f)),
        new Material("Grip", grip ?? new Color(0.35f, 0.2f, 0.12f)),
    };
}
