using System.Numerics;
using Crossblade.Platform.Cutting;
using Xunit.Abstractions;

namespace Crossblade.Platform.Tests.Cutting;

/// <summary>
/// Cutting bodies made as a game makes them (<see cref="CutFigure"/>). A body is many shells (torso,
/// limbs, head, gear), most of them closed but some open on purpose (the face decal, a hair cap, a
/// cowl), so a piece is closed shell by shell: every edge of a piece that is not shared by two
/// triangles must lie along an edge that was already open in the body.
/// </summary>
public class BodyCutTests
{
    private readonly ITestOutputHelper _output;

    public BodyCutTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<string, string> Cuts => new()
    {
        { "plain", "chest" },
        { "plain", "head" },
        { "cloaked", "chest" },
        { "cloaked", "head" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_bent_body_cut_apart_keeps_every_closed_shell_closed(string name, string through)
    {
        var at = new Vector3(3f, 0f, -2f);
        var body = CutBodies.Bent(name == "cloaked", at);
        var shape = body.AddComponent<CutTarget>().BakeCurrentShape();
        var (point, normal) = through == "chest" ? CutBodies.ChestCut(at) : CutBodies.HeadCut(at);
        var plane = new Plane(normal, -Vector3.Dot(normal, point));
        var slicer = new MeshSlicer();

        Assert.True(slicer.Slice(shape, plane, out var above, out var below));

        Assert.InRange(MeshChecks.WorstOvershoot(above, plane, above: true), 0f, 1e-5f);
        Assert.InRange(MeshChecks.WorstOvershoot(below, plane, above: false), 0f, 1e-5f);
        double whole = MeshChecks.Volume(shape), va = MeshChecks.Volume(above), vb = MeshChecks.Volume(below);
        Assert.True(Math.Abs(va + vb - whole) <= 1e-3 * whole, $"{va} + {vb} != {whole}");
        Assert.True(va > 0.0 && vb > 0.0, $"{va} and {vb} of {whole}");

        var bodyOpen = MeshChecks.OpenEdges(shape);
        var stats = slicer.LastStats;
        _output.WriteLine($"{name}, {through}: {shape.TriangleCount} triangles, {bodyOpen.Count} open edges in the body; " +
            $"split {stats.SplitTriangles}, capped {stats.OuterLoops} outlines and {stats.Holes} holes, {stats.OpenChains} open chains left uncapped");
        foreach (var piece in new[] { above, below })
        {
            var open = MeshChecks.OpenEdges(piece);
            bool OnPlane(Vector3 p) => MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-5f;
            bool OnBorder(Vector3 p) => bodyOpen.Any(b => OnSegment(p, b.from, b.to));

            // Off the plane, the only open edges are the body's own borders (or parts of them).
            var stray = open.Where(e => !(OnPlane(e.from) && OnPlane(e.to)))
                .Where(e => !bodyOpen.Any(b => OnSegment(e.from, b.from, b.to) && OnSegment(e.to, b.from, b.to))).ToList();
            Assert.True(stray.Count == 0, $"{stray.Count} edges opened by the cut, first {(stray.Count > 0 ? stray[0] : default)}");

            // On the plane, open edges are where an open sheet was cut: chains from border to border,
            // never a closed loop left without its cap.
            var uncapped = open.Where(e => OnPlane(e.from) && OnPlane(e.to)).ToList();
            var degree = new Dictionary<Vector3, int>();
            var parent = new Dictionary<Vector3, Vector3>();
            Vector3 Root(Vector3 v) => parent[v] == v ? v : parent[v] = Root(parent[v]);
            foreach (var (from, to, _, _) in uncapped)
            {
                foreach (var v in new[] { from, to })
                {
                    degree[v] = degree.GetValueOrDefault(v) + 1;
                    parent.TryAdd(v, v);
                }
                parent[Root(from)] = Root(to);
            }
            var ends = degree.Where(d => d.Value == 1).Select(d => d.Key).ToList();
            Assert.All(ends, end => Assert.True(OnBorder(end), $"an uncapped cut ends at {end}, inside a closed surface"));
            var chainsWithEnds = ends.Select(Root).ToHashSet();
            Assert.All(degree.Keys, v => Assert.True(chainsWithEnds.Contains(Root(v)), $"an uncapped closed loop through {v}"));
        }
        if (through == "chest")
        {
            // The torso and the arm hanging beside it are closed where the plane crosses them, so they get caps.
            Assert.True(stats.OuterLoops >= 2, $"{stats.OuterLoops} outlines");
        }
        else
        {
            // The head is capped; the face decal and the hair or hood over it are open sheets and are not.
            Assert.True(stats.OuterLoops >= 1, $"{stats.OuterLoops} outlines");
            Assert.True(stats.OpenChains >= 2, $"{stats.OpenChains} open chains");
        }
    }

    private static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + ab * t, p) <= 2 * MeshChecks.Weld;
    }
}
