using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// The volume and centre of mass of a closed mesh of uniform density, by the divergence theorem:
/// the signed tetrahedra from a reference point to every triangle add up to the solid.
/// </summary>
internal static class MeshMassProperties
{
    /// <summary>
    /// Volume (in cubic mesh units, positive for outward-facing triangles) and centre of mass. A mesh
    /// with next to no volume (flat, or open) gets the centre of its bounds and a volume of 0.
    /// </summary>
    public static (float volume, Vector3 centre) Compute(Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        // Measured from the middle of the piece, so that an open shell in it moves the result little,
        // and so that single precision keeps its digits far from the world's origin.
        var origin = (min + max) * 0.5f;
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        float volume = 0f;
        var moment = Vector3.Zero;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var tris = CollectionsMarshal.AsSpan(mesh.SubMeshes[s]);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = positions[tris[t]] - origin;
                var b = positions[tris[t + 1]] - origin;
                var c = positions[tris[t + 2]] - origin;
                float v = Vector3.Dot(a, Vector3.Cross(b, c));
                volume += v;
                moment += v * (a + b + c);
            }
        }
        // Six times the volume and twenty-four times its moment were summed above.
        volume /= 6f;
        var extent = max - min;
        float box = extent.X * extent.Y * extent.Z;
        if (!(volume > box * 1e-6f)) return (0f, origin);
        return (volume, origin + moment / (24f * volume));
    }
}
