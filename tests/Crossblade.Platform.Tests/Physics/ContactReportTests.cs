/*
 * Runs small physics scenes and checks which contact reports come out of them. Each test builds
 * its bodies through the shared scene helpers, attaches a ContactRecorder to the nodes it cares
 * about, steps the engine while moving or dropping bodies, and then reads what the recorders kept.
 * Recorders are attached before the movement starts, so the lists hold the touches from their
 * beginning. The offset given to Walk is applied once per frame, so distance travelled is offset
 * times frames.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class ContactReportTests
{
    /// <summary>
    /// A report marks the start of a touch, so a lasting overlap gives one, and a new one needs the
    /// pair to part first. The test goes through touch, stay, part and touch again, and checks both
    /// sides at each stage.
    /// </summary>
    [Fact]
    public void KinematicCapsulesMovedIntoEachOtherReportOncePerTouch()
    {
        var engine = PhysicsScene.Create();
        var left = engine.Capsule("Left", new Vector3(-2, 1, 0));
        var right = engine.Capsule("Right", new Vector3(2, 1, 0));
        var leftLog = left.Record();
        var rightLog = right.Record();

        // Close in until they overlap by 0.4 m, then stay there.
        for (int i = 0; i < 17; i++)
        {
            // Each capsule moves 1.7 m in 17 frames, from x = -2 to -0.3 and from 2 to 0.3, which
            // leaves 0.6 m between their centres.
            left.Node.Position += new Vector3(0.1f, 0, 0);
            right.Node.Position -= new Vector3(0.1f, 0, 0);
            engine.Step(TestEngine.Frame);
        }
        // Twenty more frames in unbroken overlap must add nothing to the single report checked
        // next.
        engine.Run(20);

        var report = Assert.Single(leftLog.Contacts);
        Assert.Same(left, report.Own);
        Assert.Same(right, report.Other);
        Assert.Same(right.Node, report.OtherNode);
        // The bounds are the capsules' present centres, about -0.3 and 0.3, which still hold
        // because neither has moved since the overlap was reached.
        Assert.InRange(report.Point.X, left.Node.Position.X, right.Node.Position.X);
        Assert.InRange(report.Point.Y, 0f, 2f);
        // The normal pushes the receiving capsule away from the other one.
        Assert.True(report.Normal.X < -0.9f, $"normal {report.Normal}");
        var mirrored = Assert.Single(rightLog.Contacts);
        Assert.Same(left, mirrored.Other);
        Assert.True(mirrored.Normal.X > 0.9f, $"normal {mirrored.Normal}");

        // Ten frames of 0.2 m carry Right from 0.3 to 2.3, well clear of Left. Parting alone must
        // not report, so the count is still one here; the way back makes it two.
        engine.Walk(right.Node, new Vector3(0.2f, 0, 0), 10);
        Assert.Single(leftLog.Contacts);
        engine.Walk(right.Node, new Vector3(-0.2f, 0, 0), 10);
        engine.Run(10);

        Assert.Equal(2, leftLog.Contacts.Count);
        Assert.Equal(2, rightLog.Contacts.Count);
    }

    public enum PairKind
    {
        KinematicCapsuleAndCharacterBody,
        KinematicBoxAndStaticBox,
        DynamicBoxOntoStaticGround,
    }

    /// <summary>
    /// Whatever the mix of body modes, each recorder must hold exactly one report after the pair
    /// has met and stayed together.
    /// </summary>
    [Theory]
    [InlineData(PairKind.KinematicCapsuleAndCharacterBody)]
    [InlineData(PairKind.KinematicBoxAndStaticBox)]
    [InlineData(PairKind.DynamicBoxOntoStaticGround)]
    public void EveryKindOfPairReportsOnceToBothSides(PairKind kind)
    {
        var engine = PhysicsScene.Create();
        var recorders = new List<ContactRecorder>();
        switch (kind)
        {
            case PairKind.KinematicCapsuleAndCharacterBody:
            {
                // The character's capsule hangs on a child of the node that carries its RigidBody:
                // the child's components and the body node's both hear of the touch.
                var character = engine.Scene.CreateNode("Character");
                character.Position = new Vector3(1.5f, 0, 0);
                character.AddComponent(new RigidBody { IsKinematic = true });
                var bodyNode = engine.Scene.CreateNode("Body", character);
                bodyNode.LocalPosition = new Vector3(0, 1, 0);
                bodyNode.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
                // Two recorders listen on the same side of the pair, one on the body's node and
                // one on the collider's node, so this case expects three reports in all from one
                // touch.
                recorders.Add(character.Record());
                recorders.Add(bodyNode.Record());
                var sword = engine.Capsule("Sword", new Vector3(-1.5f, 1, 0));
                recorders.Add(sword.Record());
                // The sword goes from x = -1.5 to 1.0, ending 0.5 m from the character's capsule
                // at 1.5. That capsule's radius alone is 0.4, so the two overlap at the end.
                engine.Walk(sword.Node, new Vector3(0.1f, 0, 0), 25);
                break;
            }
            case PairKind.KinematicBoxAndStaticBox:
            {
                // The wall spans x = 1.5 to 2.5. The mover's leading face starts at -0.5 and ends
                // at 2.0 after 25 frames, so it stops half a metre inside and never leaves.
                var wall = engine.Box("Wall", new Vector3(2, 0, 0), new Vector3(1, 2, 2));
                var mover = engine.Box("Mover", new Vector3(-1, 0, 0), Vector3.One, BodyMode.Kinematic);
                recorders.Add(wall.Record());
                recorders.Add(mover.Record());
                engine.Walk(mover.Node, new Vector3(0.1f, 0, 0), 25);
                break;
            }
            case PairKind.DynamicBoxOntoStaticGround:
            {
                var ground = engine.Ground();
                // The box's underside starts at y = 0.3, so it has a short fall, and the 120
                // frames also cover the time it lies on the ground.
                var box = engine.Box("Box", new Vector3(0, 0.8f, 0), Vector3.One, BodyMode.Dynamic);
                recorders.Add(ground.Record());
                recorders.Add(box.Record());
                engine.Run(120);
                break;
            }
        }

        foreach (var recorder in recorders)
            Assert.True(recorder.Contacts.Count == 1, $"{recorder.Node.Name} got {recorder.Contacts.Count} reports");
    }

    /// <summary>
    /// Checks the resting pose as well as the report: a settled box must neither sink, slide nor
    /// keep moving, and must have reported its landing once.
    /// </summary>
    [Fact]
    public void DynamicBoxComesToRestOnTheGround()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var box = engine.Box("Box", new Vector3(0.3f, 2f, -0.2f), Vector3.One, BodyMode.Dynamic);
        var log = box.Record();

        engine.Run(240);

        var body = box.Node.GetComponent<RigidBody>()!;
        // A unit box resting on a surface at y = 0 has its centre at 0.5; the range leaves a
        // little room for sinking in.
        Assert.InRange(box.Node.Position.Y, 0.47f, 0.52f);
        Assert.InRange(box.Node.Position.X, 0.29f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // The comparison is exact: node and body must hold the same position after a step, not
        // merely close ones.
        Assert.Equal(box.Node.Position, body.Position);
        var report = Assert.Single(log.Contacts);
        Assert.Equal("Ground", report.OtherNode.Name);
        Assert.True(report.Normal.Y > 0.9f, $"normal {report.Normal}");
        Assert.InRange(report.Point.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// The boxes overlap from the start and A is moved through B, yet neither side may report,
    /// because neither is kinematic or dynamic. A is made without a body mode, B with
    /// BodyMode.Static.
    /// </summary>
    [Fact]
    public void StaticPairsNeverReport()
    {
        var engine = PhysicsScene.Create();
        var a = engine.Box("A", Vector3.Zero, Vector3.One);
        var b = engine.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, BodyMode.Static);
        var logA = a.Record();
        var logB = b.Record();

        // Ten frames of 0.05 m bring A to x = 0.5, exactly onto B, so the overlap only deepens.
        engine.Walk(a.Node, new Vector3(0.05f, 0, 0), 10);

        Assert.Empty(logA.Contacts);
        Assert.Empty(logB.Contacts);
    }

    public enum SwitchedOff
    {
        ColliderDisabled,
        NodeInactive,
        DetectCollisionsOff,
        DetectCollisionsOffWhileDynamic,
    }

    /// <summary>
    /// Each way of switching a collider off must hide it from contacts on both sides and from
    /// raycasts. The dynamic case needs its own run because that body is moved by gravity, not by
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(SwitchedOff.ColliderDisabled)]
    [InlineData(SwitchedOff.NodeInactive)]
    [InlineData(SwitchedOff.DetectCollisionsOff)]
    [InlineData(SwitchedOff.DetectCollisionsOffWhileDynamic)]
    public void SwitchedOffCollidersTakePartInNothing(SwitchedOff how)
    {
        var engine = PhysicsScene.Create();
        var ground = engine.Ground();
        var wall = engine.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 2));
        var groundLog = ground.Record();
        var wallLog = wall.Record();
        var mode = how == SwitchedOff.DetectCollisionsOffWhileDynamic ? BodyMode.Dynamic : BodyMode.Kinematic;
        var capsule = engine.Capsule("Capsule", new Vector3(-1, 1.5f, 0), mode);
        var capsuleLog = capsule.Record();
        switch (how)
        {
            case SwitchedOff.ColliderDisabled: capsule.Enabled = false; break;
            case SwitchedOff.NodeInactive: capsule.Node.SetActive(false); break;
            // Covers both DetectCollisions cases, which differ only in the mode chosen above.
            default: capsule.Node.GetComponent<RigidBody>()!.DetectCollisions = false; break;
        }

        // Through the wall and out the other side.
        if (mode == BodyMode.Kinematic) engine.Walk(capsule.Node, new Vector3(0.1f, 0, 0), 50);
        else engine.Run(60);

        Assert.Empty(capsuleLog.Contacts);
        Assert.Empty(wallLog.Contacts);
        Assert.Empty(groundLog.Contacts);
        // The ray starts 5 m in front of the capsule's present position and runs 10 m back through
        // it. Hitting some other collider is allowed; only a hit on the capsule fails.
        var through = capsule.Node.Position + new Vector3(0, 0, 5);
        Assert.False(engine.Physics().Raycast(through, -Vector3.UnitZ, 10, out var hit) && hit.Collider == capsule);
        // A dynamic body that detects nothing falls through the ground.
        if (mode == BodyMode.Dynamic) Assert.True(capsule.Node.Position.Y < -1f, $"y {capsule.Node.Position.Y}");
    }

    /// <summary>
    /// Destroying the other node from inside a handler must leave the rest of the step, and later
    /// steps, working. The sweeper passes two boxes in turn, so the second touch shows that
    /// reporting goes on after the first destruction.
    /// </summary>
    [Fact]
    public void HandlerThatDestroysNodesDuringAReportDoesNotBreakTheStep()
    {
        var engine = PhysicsScene.Create();
        // Made first, so that its side of each pair is reported first.
        var sweeper = engine.Box("Sweeper", new Vector3(-1, 0, 0), Vector3.One, BodyMode.Kinematic);
        var log = sweeper.Record();
        var first = engine.Box("First", new Vector3(1, 0, 0), Vector3.One);
        var second = engine.Box("Second", new Vector3(3, 0, 0), Vector3.One);
        var firstLog = first.Record();
        log.DuringContact = report => engine.Scene.DestroyImmediate(report.OtherNode);
        var physics = engine.Physics();
        engine.Step(TestEngine.Frame);
        // Counted after one step and before any touch, as the baseline for the two bodies that are
        // to disappear.
        int bodies = physics.BodyCount;

        // The sweeper goes from x = -1 to 3. Its leading face reaches First at 0.5 after about 10
        // frames and Second at 2.5 after about 30.
        engine.Walk(sweeper.Node, new Vector3(0.1f, 0, 0), 40);

        Assert.Equal(new[] { "First", "Second" }, log.Contacts.Select(r => r.OtherNode.Name));
        Assert.False(first.IsPresent());
        Assert.False(second.IsPresent());
        // The sweeper's report to First came first and destroyed it: First's own report was dropped.
        Assert.Empty(firstLog.Contacts);
        Assert.Equal(bodies - 2, physics.BodyCount);
        // The ray falls where First stood. The sweeper now spans 2.5 to 3.5, so it cannot be what
        // the ray meets.
        Assert.False(physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10, out _));
        engine.Run(5);
    }

    /// <summary>
    /// The same ray is cast before and after the destruction: first it meets the box on top, then
    /// the ground beneath.
    /// </summary>
    [Fact]
    public void DestroyedNodesBodyLeavesTheWorld()
    {
        var engine = PhysicsScene.Create();
        engine.Ground();
        var box = engine.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One, BodyMode.Dynamic);
        var physics = engine.Physics();
        engine.Run(5);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var before));
        Assert.Same(box, before.Collider);

        engine.Scene.Destroy(box.Node);
        engine.Step(TestEngine.Frame);

        Assert.Equal(1, physics.BodyCount);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var after));
        Assert.Equal("Ground", after.Node.Name);
    }

    /// <summary>
    /// Builds and runs the same scene twice and compares the logs line by line. All recorders share
    /// one list, so the order across nodes is compared too.
    /// </summary>
    [Fact]
    public void ReportsArriveInTheSameOrderEveryRun()
    {
        static List<string> Run()
        {
            var engine = PhysicsScene.Create();
            var log = new List<string>();
            var names = new[] { "A", "B", "C", "D" };
            var capsules = new List<CapsuleCollider>();
            for (int i = 0; i < names.Length; i++)
            {
                float angle = i * MathF.PI / 2f;
                var capsule = engine.Capsule(names[i], new Vector3(3 * MathF.Cos(angle), 1, 3 * MathF.Sin(angle)));
                capsule.Record().Log = log;
                capsules.Add(capsule);
            }
            for (int frame = 0; frame < 25; frame++)
            {
                // Each capsule moves 0.1 m towards the vertical axis. Y is zeroed before
                // normalizing so that the step stays level. After 25 frames the distance from the
                // axis is 0.5 m and neighbours are about 0.71 m apart.
                foreach (var c in capsules) c.Node.Position -= Vector3.Normalize(c.Node.Position with { Y = 0 }) * 0.1f;
                engine.Step(TestEngine.Frame);
            }
            return log;
        }

        var first = Run();
        // Four neighbouring pairs with two reports each make eight. The check also keeps two empty
        // logs from passing as equal.
        Assert.True(first.Count >= 8, string.Join(", ", first));
        Assert.Equal(first, Run());
    }
}
