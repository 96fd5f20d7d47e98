using System.Globalization;
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

/// <summary>
/// The contact pass in a crowd: many kinematic bodies walking through each other, over static
/// ground and through triggers. The closed-form overlap tests, and leaving untested the pairs that
/// nobody listens to, must leave every begin, enter and exit, and every point and normal, as
/// testing every pair with Jitter's own test alone gives them.
/// </summary>
public class ContactPassTests
{
    private const int Walkers = 24;
    private const int Frames = 240;

    public enum Crowd
    {
        Capsules,
        Spheres,
        Boxes,
        TurnedCapsules,
        Movers,
        Mixed,
    }

    [Theory]
    [InlineData(Crowd.Capsules)]
    [InlineData(Crowd.Spheres)]
    [InlineData(Crowd.Boxes)]
    [InlineData(Crowd.TurnedCapsules)]
    [InlineData(Crowd.Movers)]
    [InlineData(Crowd.Mixed)]
    public void ACrowdGetsTheSameReportsAsWithJittersTestAlone(Crowd crowd)
    {
        var jitterAlone = RunCrowd(crowd, closedForm: false, skipUnheard: false, fewListen: false);
        var withClosedForm = RunCrowd(crowd, closedForm: true, skipUnheard: false, fewListen: false);

        Assert.Equal(jitterAlone.Count, withClosedForm.Count);
        for (int i = 0; i < jitterAlone.Count; i++) Assert.Equal(jitterAlone[i], withClosedForm[i]);
        // The fixture does what it is for: touches of every kind, begun and ended many times.
        Assert.True(jitterAlone.Count(l => l.Contains(" begins ") && !l.Contains("Ground")) >= 40, "walker contacts");
        Assert.Contains(jitterAlone, l => l.Contains(" begins Ground"));
        Assert.True(jitterAlone.Count(l => l.Contains(" enters ")) >= 10, "trigger entries");
        Assert.True(jitterAlone.Count(l => l.Contains(" leaves ")) >= 10, "trigger exits");
    }

    [Theory]
    [InlineData(Crowd.Capsules)]
    [InlineData(Crowd.Boxes)]
    [InlineData(Crowd.TurnedCapsules)]
    [InlineData(Crowd.Movers)]
    [InlineData(Crowd.Mixed)]
    public void AFewListenersInACrowdGetWhatTheyGetWhenEveryPairIsTested(Crowd crowd)
    {
        var everyPair = RunCrowd(crowd, closedForm: true, skipUnheard: false, fewListen: true);
        var heardPairsOnly = RunCrowd(crowd, closedForm: true, skipUnheard: true, fewListen: true);

        Assert.Equal(everyPair.Count, heardPairsOnly.Count);
        for (int i = 0; i < everyPair.Count; i++) Assert.Equal(everyPair[i], heardPairsOnly[i]);
        // Listeners that came late or came back got begins, and the ground's listener heard walkers.
        Assert.True(everyPair.Count(l => l.StartsWith("@", StringComparison.Ordinal) && int.Parse(l[1..l.IndexOf(' ')], CultureInfo.InvariantCulture) > LateListenersFrom && l.Contains(" begins ")) >= 10, "late begins");
        Assert.Contains(everyPair, l => l.Contains("Ground begins W"));
        Assert.True(everyPair.Count(l => l.Contains(" enters ")) >= 4, "trigger entries");
        Assert.True(everyPair.Count(l => l.Contains(" leaves ")) >= 4, "trigger exits");
    }

    public enum Arrival
    {
        OnTheWalker,
        OnTheGround,
        OnTheWalkersBody,
    }

    [Theory]
    [InlineData(Arrival.OnTheWalker, true)]
    [InlineData(Arrival.OnTheGround, true)]
    [InlineData(Arrival.OnTheWalkersBody, true)]
    [InlineData(Arrival.OnTheWalker, false)]
    [InlineData(Arrival.OnTheGround, false)]
    [InlineData(Arrival.OnTheWalkersBody, false)]
    public void AListenerThatArrivesMidTouchHearsOnlyTheNextBegin(Arrival arrival, bool skipUnheard)
    {
        var engine = PhysicsScene.Create();
        engine.Physics().SkipUnheardPairs = skipUnheard;
        var ground = engine.Ground();
        // A kinematic body whose capsule hangs on a child node, standing in the ground, nobody listening.
        var walker = engine.Scene.CreateNode("Walker");
        walker.Position = new Vector3(0, 0.9f, 0);
        walker.AddComponent(new RigidBody { Mode = BodyMode.Kinematic });
        var capsuleNode = engine.Scene.CreateNode("Capsule", walker);
        capsuleNode.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2f });
        engine.Run(5);

        var recorder = (arrival switch
        {
            Arrival.OnTheWalker => capsuleNode,
            Arrival.OnTheGround => ground.Node,
            _ => walker,
        }).Record();
        engine.Run(5);
        Assert.Empty(recorder.Contacts);

        engine.Walk(walker, new Vector3(0, 0.5f, 0), 4);
        Assert.Empty(recorder.Contacts);
        engine.Walk(walker, new Vector3(0, -0.5f, 0), 4);
        var begin = Assert.Single(recorder.Contacts);
        Assert.Equal(arrival == Arrival.OnTheGround ? "Capsule" : "Ground", begin.OtherNode.Name);

        // Gone while touching, back after the pair has parted and met again: one more begin.
        engine.Scene.DestroyComponent(recorder);
        engine.Walk(walker, new Vector3(0, 0.5f, 0), 4);
        engine.Walk(walker, new Vector3(0, -0.5f, 0), 4);
        var again = (arrival == Arrival.OnTheGround ? ground.Node : recorder.Node).Record();
        engine.Run(3);
        Assert.Empty(again.Contacts);
        engine.Walk(walker, new Vector3(0, 0.5f, 0), 4);
        engine.Walk(walker, new Vector3(0, -0.5f, 0), 4);
        Assert.Single(again.Contacts);
    }

    [Fact]
    public void APointReadAfterTheBodiesMovedOnIsTheOneOfTheStepThatBeganTheTouch()
    {
        var engine = PhysicsScene.Create();
        var left = engine.Capsule("Left", new Vector3(-2, 1, 0));
        var right = engine.Capsule("Right", new Vector3(2, 1, 0));
        var leftLog = left.Record();
        var rightLog = right.Record();
        // The first handler throws both bodies far apart before anyone has read the point.
        leftLog.DuringContact = _ =>
        {
            left.Node.GetComponent<RigidBody>()!.SetPose(new Vector3(-40, 1, 0), Quaternion.Identity);
            right.Node.GetComponent<RigidBody>()!.SetPose(new Vector3(40, 5, 0), Quaternion.Identity);
        };

        for (int i = 0; i < 20 && leftLog.Contacts.Count == 0; i++)
        {
            left.Node.Position += new Vector3(0.1f, 0, 0);
            right.Node.Position -= new Vector3(0.1f, 0, 0);
            engine.Step(TestEngine.Frame);
        }
        engine.Run(10);

        var mine = Assert.Single(leftLog.Contacts);
        var theirs = Assert.Single(rightLog.Contacts);
        // Between the two capsules where they met (about 0.1 m deep), at their height.
        Assert.InRange(mine.Point.X, -0.2f, 0.2f);
        Assert.InRange(mine.Point.Y, 0f, 2f);
        Assert.InRange(mine.Point.Z, -0.5f, 0.5f);
        Assert.Equal(mine.Point, theirs.Point);
        Assert.Equal(mine.Point, mine.Point);
        Assert.True(mine.Normal.X < -0.9f, $"normal {mine.Normal}");
        Assert.Equal(-mine.Normal, theirs.Normal);
    }

    /// <summary>The frame after which listeners of a crowd of few listeners come, go and come back.</summary>
    private const int LateListenersFrom = 60;

    /// <summary>
    /// The crowd's reports, in delivery order, with points and normals to the last bit. Everyone
    /// listens, or (<paramref name="fewListen"/>) a few walkers and one gate from the start, and
    /// later listeners that arrive on walkers (touching the ground all the while), on the ground and
    /// on the sweeping trigger, and one that leaves and comes back.
    /// </summary>
    private static List<string> RunCrowd(Crowd crowd, bool closedForm, bool skipUnheard, bool fewListen)
    {
        var engine = PhysicsScene.Create();
        engine.Physics().ClosedFormOverlaps = closedForm;
        engine.Physics().SkipUnheardPairs = skipUnheard;
        var log = new List<string>();
        var scene = engine.Scene;

        // Static ground: a slab, a ramp turned about z and a post; static triggers across the way.
        var ground = engine.Ground(40f).Node;
        var ramp = engine.Box("Ramp", new Vector3(4, 0, 3), new Vector3(4, 0.4f, 3));
        ramp.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var post = engine.Box("Post", new Vector3(-3, 1, -2), new Vector3(0.5f, 2, 0.5f)).Node;
        var gateA = engine.Box("GateA", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 8), trigger: true).Node;
        var gateB = engine.Box("GateB", new Vector3(2, 1, 0), new Vector3(8, 2, 0.4f), trigger: true).Node;
        Listen(gateA, log);
        if (!fewListen)
        {
            foreach (var node in new[] { ground, ramp.Node, post, gateB }) Listen(node, log);
        }

        var walkers = new List<Node>();
        for (int i = 0; i < Walkers; i++)
        {
            var kind = crowd == Crowd.Mixed ? (Crowd)(i % (int)Crowd.Mixed) : crowd;
            var node = Walker(scene, $"W{i}", kind);
            if (!fewListen || i % 5 == 0) Listen(node, log);
            walkers.Add(node);
        }
        // A kinematic trigger sphere that sweeps through the crowd.
        var sweeper = scene.CreateNode("Sweeper");
        sweeper.AddComponent(new RigidBody { Mode = BodyMode.Kinematic });
        sweeper.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
        if (!fewListen) Listen(sweeper, log);

        for (int frame = 0; frame < Frames; frame++)
        {
            if (fewListen)
            {
                if (frame == LateListenersFrom) Listen(walkers[1], log);
                if (frame == LateListenersFrom + 20) Listen(ground, log);
                if (frame == LateListenersFrom + 30) Listen(sweeper, log);
                if (frame == LateListenersFrom + 40) scene.DestroyComponent(walkers[5].GetComponent<PairLog>());
                if (frame == LateListenersFrom + 50) Listen(walkers[2], log);
                if (frame == LateListenersFrom + 90) Listen(walkers[5], log);
                if (frame == LateListenersFrom + 100) scene.DestroyComponent(ground.GetComponent<PairLog>());
            }
            float time = frame * TestEngine.Frame;
            for (int i = 0; i < walkers.Count; i++)
            {
                // Each on its own loop through the middle, bobbing down into the ground and turning.
                float phase = i * 0.7f;
                float radius = 1.5f + 0.25f * (i % 7);
                var node = walkers[i];
                node.Position = new Vector3(radius * MathF.Cos(time * 1.3f + phase), 0.95f + 0.35f * MathF.Sin(time * 2.1f + phase), radius * MathF.Sin(time * 0.9f + phase));
                node.Rotation = Quaternion.CreateFromYawPitchRoll(time + phase, 0.3f * MathF.Sin(time + i), 0f);
            }
            sweeper.Position = new Vector3(4f * MathF.Sin(time * 0.8f), 1f, 0f);
            engine.Step(TestEngine.Frame);
            for (int i = 0; i < log.Count; i++)
                if (!log[i].StartsWith('@')) log[i] = $"@{frame} {log[i]}";
        }
        return log;
    }

    private static Node Walker(SceneTree scene, string name, Crowd kind)
    {
        var node = scene.CreateNode(name);
        if (kind == Crowd.Movers)
        {
            // A mover is a kinematic capsule of its own, offset up from its node.
            node.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0, 0.1f, 0) });
            return node;
        }
        node.AddComponent(new RigidBody { Mode = BodyMode.Kinematic });
        switch (kind)
        {
            case Crowd.Capsules:
                node.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.7f });
                break;
            case Crowd.Spheres:
                node.AddComponent(new SphereCollider { Radius = 0.45f, Center = new Vector3(0, -0.5f, 0) });
                break;
            case Crowd.Boxes:
                node.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.6f, 0.4f) });
                break;
            default:
            {
                // A blade: a thin capsule on a child node held out and turned, as a sword hangs on its body.
                var blade = scene.CreateNode(name + "Blade", node);
                blade.LocalPosition = new Vector3(0, 0.3f, -0.5f);
                blade.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                blade.AddComponent(new CapsuleCollider { Radius = 0.08f, Height = 1.1f });
                node.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.7f });
                break;
            }
        }
        return node;
    }

    private static void Listen(Node node, List<string> log) => node.AddComponent(new PairLog { Lines = log });

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R} {v.Y:R} {v.Z:R})");

    /// <summary>Writes every report its node gets into a shared list.</summary>
    private sealed class PairLog : Component, IContactBeginHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public List<string> Lines { get; init; } = new();

        public void OnContactBegin(ContactReport report) =>
            Lines.Add($"{Node.Name} begins {report.OtherNode.Name} at {Exact(report.Point)} normal {Exact(report.Normal)}");

        public void OnTriggerEnter(Collider other) => Lines.Add($"{Node.Name} enters {other.Node.Name}");

        public void OnTriggerExit(Collider other) => Lines.Add($"{Node.Name} leaves {other.Node.Name}");
    }
}
