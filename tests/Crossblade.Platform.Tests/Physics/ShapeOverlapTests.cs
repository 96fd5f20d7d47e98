/*
 * Holds the closed-form overlap test in ShapeOverlap against Jitter's own NarrowPhase. Test may
 * answer Unsure, which leaves the pair to Jitter, but a definite answer must match Jitter's. Fixed
 * cases pin down which pairs are left alone and how the ground contact is judged; a seeded random
 * run then compares the two over many shapes, turns and distances, with Make and RandomTurn
 * supplying the input.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Crossblade.Platform.Physics.ShapeOverlap;

namespace Crossblade.Platform.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The numeric values feed the random seed below, so reordering the members changes which cases
    /// are drawn.
    /// </summary>
    public enum Kind
    {
        Capsule,
        TurnedCapsule,
        Sphere,
        OffsetSphere,
        Box,
        TurnedBox,
        Hull,
    }

    /// <summary>
    /// Turn and offset are drawn before the switch even for kinds that ignore them, so they use up
    /// random numbers in every call. Hull is the last arm and always the same tetrahedron.
    /// </summary>
    private static RigidBodyShape Make(Kind kind, Random random)
    {
        float Size(float from, float to) => from + (to - from) * random.NextSingle();
        var turn = JMatrix.CreateFromQuaternion(RandomTurn(random));
        var offset = new JVector(Size(-0.6f, 0.6f), Size(-0.6f, 0.6f), Size(-0.6f, 0.6f));
        return kind switch
        {
            Kind.Capsule => new CapsuleShape(Size(0.05f, 0.5f), Size(0f, 1.6f)),
            Kind.TurnedCapsule => new TransformedShape(new CapsuleShape(Size(0.05f, 0.5f), Size(0f, 1.6f)), offset, turn),
            Kind.Sphere => new SphereShape(Size(0.05f, 0.8f)),
            Kind.OffsetSphere => new TransformedShape(new SphereShape(Size(0.05f, 0.8f)), offset),
            Kind.Box => new BoxShape(Size(0.1f, 3f), Size(0.1f, 3f), Size(0.1f, 3f)),
            Kind.TurnedBox => new TransformedShape(new BoxShape(Size(0.1f, 3f), Size(0.1f, 3f), Size(0.1f, 3f)), offset, turn),
            _ => new PointCloudShape(new List<JVector> { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1) }),
        };
    }

    [Theory]
    [InlineData(Kind.Box, Kind.TurnedBox)]
    [InlineData(Kind.Hull, Kind.Capsule)]
    [InlineData(Kind.Sphere, Kind.Hull)]
    public void PairsWithoutAClosedFormAreLeftToJitter(Kind first, Kind second)
    {
        var random = new Random(5);
        var a = Make(first, random);
        var b = Make(second, random);
        // Deep inside each other and far apart alike.
        Assert.Equal(Answer.Unsure, Test(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.1f, 0, 0)));
        Assert.Equal(Answer.Unsure, Test(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(30f, 0, 0)));
    }

    [Fact]
    public void AWalkerStandingOnTheGroundIsLeftToJitterAndOneJustAboveItIsApart()
    {
        // A character's capsule (radius 0.3, 1.7 tall) on its node, which walks at the ground's height.
        var walker = new TransformedShape(new CapsuleShape(0.3f, 1.1f), new JVector(0, 0.85f, 0));
        // The slab's top lies at y = 0 and the capsule's lowest point at its node's height, 0.85 -
        // 0.55 - 0.3 = 0. Standing exactly on the ground is therefore a gap of zero, too close to
        // call, while 0.02 either way must be decided.
        var ground = new BoxShape(40f, 1f, 40f);
        var groundAt = new JVector(0, -0.5f, 0);
        var q = JQuaternion.Identity;

        Assert.Equal(Answer.Unsure, Test(walker, ground, q, q, new JVector(12.5f, 0f, -3f), groundAt));
        Assert.Equal(Answer.Apart, Test(walker, ground, q, q, new JVector(12.5f, 0.02f, -3f), groundAt));
        Assert.Equal(Answer.Overlapping, Test(walker, ground, q, q, new JVector(12.5f, -0.02f, -3f), groundAt));
        // Over the edge of the slab the nearest point is its rim, not its top.
        Assert.Equal(Answer.Apart, Test(walker, ground, q, q, new JVector(20.35f, -0.2f, 0f), groundAt));
        // The slab ends at x = 20 and the lower cap's centre is at y = 0.1. From the rim that is
        // about 0.27 away here, inside the radius of 0.3, but about 0.36 at x = 20.35.
        Assert.Equal(Answer.Overlapping, Test(walker, ground, q, q, new JVector(20.25f, -0.2f, 0f), groundAt));
    }

    private static JQuaternion RandomTurn(Random random)
    {
        var q = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }

    [Theory]
    [InlineData(Kind.Capsule, Kind.Capsule)]
    [InlineData(Kind.TurnedCapsule, Kind.TurnedCapsule)]
    [InlineData(Kind.Capsule, Kind.Sphere)]
    [InlineData(Kind.OffsetSphere, Kind.TurnedCapsule)]
    [InlineData(Kind.Capsule, Kind.Box)]
    [InlineData(Kind.TurnedBox, Kind.TurnedCapsule)]
    [InlineData(Kind.Sphere, Kind.TurnedBox)]
    [InlineData(Kind.OffsetSphere, Kind.Box)]
    public void EveryAnswerGivenIsJittersAnswer(Kind first, Kind second)
    {
        // The seed depends only on the pair, so a failing case number can be reproduced.
        var random = new Random(7 * (int)first + 31 * (int)second);
        int farCases = 0, farDecided = 0;
        var disagreements = new List<string>();
        for (int i = 0; i < 20000; i++)
        {
            var a = Make(first, random);
            var b = Make(second, random);
            var qa = RandomTurn(random);
            var qb = RandomTurn(random);
            var pa = new JVector(200f * (random.NextSingle() - 0.5f), 5f * random.NextSingle(), 200f * (random.NextSingle() - 0.5f));
            var direction = new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var pb = pa + direction * 3f;
            if (i % 2 == 1)
            {
                // Half the cases just inside or outside the surface, where the two tests could part.
                float near = 0f, far = 20f;
                // Bisects along the direction for the distance at which Jitter's answer changes:
                // near moves up to midpoints that overlap, far down to those that do not. Forty
                // halvings shrink the span of 20 below what a float can resolve.
                for (int k = 0; k < 40; k++)
                {
                    float mid = 0.5f * (near + far);
                    if (NarrowPhase.Overlap(a, b, qa, qb, pa, pa + direction * mid)) near = mid; else far = mid;
                }
                float length = direction.Length();
                // Places the shape up to three margins either side of that surface. Dividing by
                // the length turns a world distance into a multiple of the direction, which is not
                // normalised.
                pb = pa + direction * (near + (float)(Margin * (6 * random.NextDouble() - 3)) / length);
            }
            var answer = Test(a, b, qa, qb, pa, pb);
            bool jitter = NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
            // Only the even, unrefined cases count towards the share decided, since near the
            // surface Unsure is a proper answer. That makes 10000 cases, of which more than 9900
            // must be decided.
            if (i % 2 == 0)
            {
                farCases++;
                if (answer != Answer.Unsure) farDecided++;
            }
            // Unsure is never a disagreement. Five messages are enough to show a pattern without
            // flooding the output.
            if (answer != Answer.Unsure && (answer == Answer.Overlapping) != jitter && disagreements.Count < 5)
                disagreements.Add($"case {i}: {answer}, Jitter {(jitter ? "overlapping" : "apart")}");
        }
        Assert.True(disagreements.Count == 0, string.Join("; ", disagreements));
        // Away from the surface the closed form answers nearly always, or it saves nothing.
        Assert.True(farDecided > farCases * 0.99, $"{farDecided} of {farCases} answered");
    }
}
