using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art;

/// <summary>
/// The glowing band round the rim of a cut face: for every outer edge of the face's triangles, a
/// narrow strip lying on the face just inside the edge, opaque at the edge and clear on its inner
/// side. Built once per cut piece, in the piece mesh's own space.
/// </summary>
internal static class CapRimMesh
{
    // Lifted off the face a little so that the band is not lost in the face's own depth.
    private const float Lift = 0.003f;

    /// <summary>
    /// The band of the cut face that is sub-mesh <paramref name="subMesh"/> of <paramref name="piece"/>,
    /// <paramref name="width"/> metres wide; null when the face has no outer edge.
    /// </summary>
    public static Mesh? Build(Mesh piece, int subMesh, float width)
    {
        if (subMesh < 0 || subMesh >= piece.SubMeshes.Count) return null;
        var triangles = piece.SubMeshes[subMesh];
        var positions = piece.Positions;
        bool hasNormals = piece.Normals.Count == positions.Count;
        // An edge used by one triangle of the face only is on its rim.
        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t + 2 < triangles.Count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var key = Key(triangles[t + k], triangles[t + (k + 1) % 3]);
                uses[key] = uses.TryGetValue(key, out int n) ? n + 1 : 1;
            }

        var rim = new Mesh("CapRim");
        var band = rim.SubMeshes[0];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3], c = triangles[t + (k + 2) % 3];
                if (uses[Key(a, b)] != 1) continue;
                Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
                var face = Vector3.Cross(pb - pa, pc - pa);
                if (face.LengthSquared() < 1e-14f) continue;
                var normal = hasNormals && piece.Normals[a].LengthSquared() > 1e-8f ? Vector3.Normalize(piece.Normals[a]) : Vector3.Normalize(face);
                var edge = pb - pa;
                var inward = Vector3.Cross(normal, edge);
                if (inward.LengthSquared() < 1e-14f) continue;
                inward = Vector3.Normalize(inward);
                // Inward is the side the triangle's third corner lies on, whichever way the face winds.
                if (Vector3.Dot(inward, pc - pa) < 0f) inward = -inward;
                var lift = normal * Lift;
                int v = rim.Positions.Count;
                rim.Positions.Add(pa + lift);
                rim.Positions.Add(pb + lift);
                rim.Positions.Add(pb + lift + inward * width);
                rim.Positions.Add(pa + lift + inward * width);
                for (int i = 0; i < 4; i++) rim.Normals.Add(normal);
                rim.Colors.Add(Color.White);
                rim.Colors.Add(Color.White);
                rim.Colors.Add(Color.White.WithAlpha(0f));
                rim.Colors.Add(Color.White.WithAlpha(0f));
                band.Add(v); band.Add(v + 1); band.Add(v + 2);
                band.Add(v); band.Add(v + 2); band.Add(v + 3);
            }
        if (band.Count == 0) return null;
        rim.MarkChanged();
        return rim;
    }

    private static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);
}
