/*
 * Skins a stack of elliptical rings into a tube of quads, appended to the mesh behind the writer.
 * Loft writes the side vertices row by row, then finds them again by index arithmetic, so nothing
 * else may add vertices between those two passes. LoftCap closes the ends afterwards with vertices
 * of its own. Each vertex takes its ring's bone weights.
 */
using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Bodies;

/// <summary>The lofted parts of a body (torso, belt, breastplate, cowl, crown band) written through a <see cref="SkinnedMeshWriter"/>.</summary>
internal static class SkinnedMeshLoft
{
    /// <summary>A vertical loft through horizontal elliptical rings (bottom to top), with smooth sides.</summary>
    public static void Loft(this SkinnedMeshWriter w, int subMesh, ReadOnlySpan<LoftRing> rings, int sides, bool capBottom = true, bool capTop = true)
    {
        int count = rings.Length;
        // One ring has no side to span, and the v coordinate below would divide by zero.
        if (count < 2) return;
        int start = w.Mesh.Positions.Count;
        for (int r = 0; r < count; r++)
        {
            var ring = rings[r];
            // End rings stand in for their missing neighbour, so their slope is one-sided.
            var below = rings[Math.Max(0, r - 1)];
            var above = rings[Math.Min(count - 1, r + 1)];
            float dy = above.Centre.Y - below.Centre.Y;
            for (int k = 0; k < sides; k++)
            {
                // The half step puts +z midway between two vertices and mirrors the ring in x:
                // four sides give 45, 135, 225 and 315 degrees.
                float a = MathF.PI * 2f * (k + 0.5f) / sides;
                float cx = MathF.Sin(a), cz = MathF.Cos(a);
                var p = ring.Centre + new Vector3(cx * ring.HalfX, 0f, cz * ring.HalfZ);
                // Ellipse normal in the plane, tilted by how the ring widens or narrows upwards.
                var flatNormal = Vector3.Normalize(new Vector3(cx / Math.Max(ring.HalfX, 1e-4f), 0f, cz / Math.Max(ring.HalfZ, 1e-4f)));
                float widening = 0f;
                // Rings at equal height have no finite slope; their normal stays horizontal.
                if (MathF.Abs(dy) > 1e-5f)
                {
                    float ra = MathF.Sqrt(Sq(cx * above.HalfX) + Sq(cz * above.HalfZ));
                    float rb = MathF.Sqrt(Sq(cx * below.HalfX) + Sq(cz * below.HalfZ));
                    // Radius gained per unit of height along this direction: 0.1 to 0.2 over a
                    // rise of 0.1 gives 1, tilting the normal 45 degrees down.
                    widening = (ra - rb) / dy;
                }
                var n = Vector3.Normalize(flatNormal - Vector3.UnitY * widening);
                w.Vertex(p, n, new Vector2((float)k / sides, (float)r / (count - 1)), ring.Weight);
            }
        }
        for (int r = 0; r + 1 < count; r++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a0 = start + r * sides + k;
                // The modulo joins the last column back to the first.
                int b0 = start + r * sides + (k + 1) % sides;
                w.Quad(subMesh, a0, b0, b0 + sides, a0 + sides);
            }
        }
        if (capBottom) LoftCap(w, subMesh, rings[0], sides, -Vector3.UnitY);
        if (capTop) LoftCap(w, subMesh, rings[count - 1], sides, Vector3.UnitY);
    }

    private static void LoftCap(SkinnedMeshWriter w, int subMesh, LoftRing ring, int sides, Vector3 normal)
    {
        // Rim positions are repeated rather than shared with the sides, so the cap shades flat
        // with a hard edge.
        int middle = w.Vertex(ring.Centre, normal, new Vector2(0.5f, 0.5f), ring.Weight);
        int first = w.Mesh.Positions.Count;
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.PI * 2f * (k + 0.5f) / sides;
            w.Vertex(ring.Centre + new Vector3(MathF.Sin(a) * ring.HalfX, 0f, MathF.Cos(a) * ring.HalfZ), normal, new Vector2(0.5f, 0.5f), ring.Weight);
        }
        for (int k = 0; k < sides; k++) w.Triangle(subMesh, middle, first + k, first + (k + 1) % sides);
    }

    private static float Sq(float v) => v * v;
}
