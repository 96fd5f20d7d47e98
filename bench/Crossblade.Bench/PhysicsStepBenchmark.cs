using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Platform;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Bench;

/// <summary>
/// One physics step of a busy duel: 40 kinematic capsules in pairs that close in and part again
/// (contacts found by our own pass, with begin reports), and 20 dynamic hulls that fall on a static
/// ground; each hull is lifted back up every two seconds, so some are always falling or landing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int CapsulePairs = 20;
    private const int Hulls = 20;
    private const int LiftEvery = 120;
    private const float Frame = 1f / 60f;

    private readonly List<Node> _left = new();
    private readonly List<Node> _right = new();
    private readonly List<RigidBody> _hulls = new();
    private readonly List<Vector3> _hullStarts = new();
    private Engine _engine = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 3 });
        var scene = _engine.Scene;
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });

        for (int i = 0; i < CapsulePairs; i++)
        {
            _left.Add(Capsule(scene, $"L{i}"));
            _right.Add(Capsule(scene, $"R{i}"));
        }

        var random = new Random(11);
        for (int i = 0; i < Hulls; i++)
        {
            var node = scene.CreateNode($"Piece{i}");
            var start = new Vector3(-6 + 3 * (i % 5), 1.5f + 0.5f * (i / 5), -6 + 3 * (i / 5));
            node.Position = start;
            _hullStarts.Add(start);
            _hulls.Add(node.AddComponent(new RigidBody { Mass = 2f }));
            node.AddComponent(new ConvexHullCollider { Points = Cloud(random, 200) });
        }
        // Past the first landings, into the steady mix of falling, landing and resting pieces.
        for (int i = 0; i < 3 * LiftEvery; i++) Step();
    }

    private static Node Capsule(SceneTree scene, string name)
    {
        var node = scene.CreateNode(name);
        node.AddComponent(new RigidBody { IsKinematic = true });
        node.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        node.AddComponent<ContactCounter>();
        return node;
    }

    private static List<Vector3> Cloud(Random random, int count)
    {
        var points = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            points.Add(d * new Vector3(0.5f, 0.3f, 0.4f) * (0.7f + 0.3f * random.NextSingle()));
        }
        return points;
    }

    [Benchmark]
    public void Step()
    {
        _frame++;
        float close = 0.4f * MathF.Sin(_frame * 0.05f);
        for (int i = 0; i < CapsulePairs; i++)
        {
            // Pairs 1.1 m apart, closing to 0.7 m (touching) and parting to 1.5 m; each pair out of phase.
            float phase = 0.4f * MathF.Sin(_frame * 0.05f + i);
            var centre = new Vector3(-15 + 1.5f * i, 1.05f, 12 + (i % 2) * 3);
            _left[i].Position = centre - new Vector3(0.55f - phase, 0, 0);
            _right[i].Position = centre + new Vector3(0.55f - phase, 0, 0);
        }
        int lifted = _frame % LiftEvery;
        if (lifted < Hulls)
        {
            _hulls[lifted].SetPose(_hullStarts[lifted] + new Vector3(0, 1 + close, 0), Quaternion.Identity);
            _hulls[lifted].Velocity = Vector3.Zero;
        }
        _engine.Step(Frame);
    }

    /// <summary>Counts contact begins, the way a game handler would react to them: without allocating.</summary>
    public sealed class ContactCounter : Component, IContactBeginHandler
    {
        public int Count { get; private set; }

        public void OnContactBegin(ContactReport report) => Count++;
    }
}
