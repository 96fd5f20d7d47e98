using System.Numerics;
using System.Runtime.InteropServices;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// Picks a small set of points on the convex hull of a piece: the farthest vertex in each of a fixed
/// set of directions spread evenly over the sphere. A hull from these few points is built quickly by
/// the physics engine and follows a piece's outline closely enough for it to tumble and land.
/// </summary>
internal static class HullPointSampler
{
    /// <summary>Directions sampled, and so the most points a sample holds (a multiple of every SIMD width).</summary>
    public const int Directions = 64;

    private static readonly int s_blocks = Directions / Vector<float>.Count;
    private static readonly Vector<float>[] s_x = new Vector<float>[s_blocks];
    private static readonly Vector<float>[] s_y = new Vector<float>[s_blocks];
    private static readonly Vector<float>[] s_z = new Vector<float>[s_blocks];

    static HullPointSampler()
    {
        // A spherical Fibonacci lattice: near-even directions without clumps at the poles.
        Span<float> x = stackalloc float[Directions];
        Span<float> y = stackalloc float[Directions];
        Span<float> z = stackalloc float[Directions];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < Directions; i++)
        {
            float h = 1f - (2f * i + 1f) / Directions;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - h * h));
            x[i] = MathF.Cos(golden * i) * r;
            y[i] = h;
            z[i] = MathF.Sin(golden * i) * r;
        }
        int width = Vector<float>.Count;
        for (int b = 0; b < s_blocks; b++)
        {
            s_x[b] = new Vector<float>(x.Slice(b * width, width));
            s_y[b] = new Vector<float>(y.Slice(b * width, width));
            s_z[b] = new Vector<float>(z.Slice(b * width, width));
        }
    }

    /// <summary>
    /// Appends to <paramref name="into"/> the distinct extreme points of <paramref name="positions"/>
    /// (at most <see cref="Directions"/>), in direction order.
    /// </summary>
    public static void Sample(List<Vector3> positions, List<Vector3> into)
    {
        var points = CollectionsMarshal.AsSpan(positions);
        if (points.Length == 0) return;
        int blocks = s_blocks;
        Span<Vector<float>> reach = stackalloc Vector<float>[blocks];
        Span<Vector<int>> best = stackalloc Vector<int>[blocks];
        reach.Fill(new Vector<float>(float.NegativeInfinity));
        best.Clear();
        var xs = s_x;
        var ys = s_y;
        var zs = s_z;
        // All directions at once for each vertex: one pass over the piece, a few vector operations per vertex.
        for (int i = 0; i < points.Length; i++)
        {
            var px = new Vector<float>(points[i].X);
            var py = new Vector<float>(points[i].Y);
            var pz = new Vector<float>(points[i].Z);
            var index = new Vector<int>(i);
            for (int b = 0; b < blocks; b++)
            {
                var d = xs[b] * px + ys[b] * py + zs[b] * pz;
                var further = Vector.GreaterThan(d, reach[b]);
                reach[b] = Vector.ConditionalSelect(further, d, reach[b]);
                best[b] = Vector.ConditionalSelect(further, index, best[b]);
            }
        }
        int start = into.Count;
        for (int b = 0; b < blocks; b++)
        {
            for (int lane = 0; lane < Vector<int>.Count; lane++)
            {
                var p = points[best[b][lane]];
                bool seen = false;
                for (int j = start; j < into.Count && !seen; j++) seen = into[j] == p;
                if (!seen) into.Add(p);
            }
        }
    }
}
