using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Animation;

/// <summary>
/// The solve of a chain whose bones hang directly on each other composes the chain's world poses
/// itself; it must give the bones exactly what the solve through the nodes' own world poses gives.
/// </summary>
public class TwoBoneIKChainTests
{
    public enum HintAt { None, BesideTheShoulder, OnTheUpperArm }

    public static TheoryData<bool, HintAt, bool, Vector3> Cases => new()
    {
        // body above the shoulder, hint, straight animated arm, target
        { true, HintAt.BesideTheShoulder, false, new Vector3(0.8f, 1.6f, 0.9f) },
        { true, HintAt.None, false, new Vector3(0.3f, 0.9f, 0.5f) },
        { true, HintAt.OnTheUpperArm, false, new Vector3(1.1f, 1.2f, -0.2f) },
        { true, HintAt.BesideTheShoulder, true, new Vector3(0.9f, 1.5f, 0.4f) },
        { true, HintAt.None, true, new Vector3(0.9f, 1.5f, 0.4f) },
        { true, HintAt.BesideTheShoulder, false, new Vector3(9f, 4f, -3f) }, // out of reach
        { false, HintAt.BesideTheShoulder, false, new Vector3(0.8f, 0.6f, 0.9f) },
        { false, HintAt.None, true, new Vector3(0.5f, -0.2f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_direct_chain_solves_to_the_same_bits_as_the_solve_through_the_nodes(bool body, HintAt hint, bool straight, Vector3 target)
    {
        var direct = new Chain(body, hint, straight, target);
        var throughNodes = new Chain(body, hint, straight, target);

        for (int frame = 0; frame < 3; frame++)
        {
            direct.Constraint.Solve(1f);
            throughNodes.Constraint.SolveThroughNodes(throughNodes.Upper, throughNodes.Lower, throughNodes.Hand, throughNodes.Target.Position);
            Assert.Equal(Bits(throughNodes.Upper.LocalRotation), Bits(direct.Upper.LocalRotation));
            Assert.Equal(Bits(throughNodes.Lower.LocalRotation), Bits(direct.Lower.LocalRotation));
            Assert.Equal(Bits(throughNodes.Hand.LocalRotation), Bits(direct.Hand.LocalRotation));

            // The target moves and the animation puts the arm back, as the next frame would.
            foreach (var chain in new[] { direct, throughNodes })
            {
                chain.Target.LocalPosition += new Vector3(-0.07f, 0.05f, 0.11f);
                chain.Pose();
            }
        }
    }

    [Fact]
    public void A_chain_with_a_bone_between_its_joints_is_still_solved()
    {
        // The forearm hangs on a twist bone, not on the upper arm: the solve goes through the nodes.
        var chain = new Chain(body: true, HintAt.None, straight: false, new Vector3(0.6f, 1.5f, 0.7f));
        var twist = new Node("Twist");
        twist.SetParent(chain.Upper, keepWorldPose: false);
        chain.Lower.SetParent(twist, keepWorldPose: true);
        chain.Target.Position = chain.Upper.Position + new Vector3(0.2f, -0.1f, 0.3f);
        chain.Constraint.Solve(1f);
        Assert.True(Vector3.Distance(chain.Target.Position, chain.Hand.Position) < 2e-3f, $"hand at {chain.Hand.Position}");
    }

    /// <summary>
    /// An arm of a shoulder bone, a forearm and a hand of unequal lengths, with a scale of its own,
    /// on a turned, moved and unevenly scaled body (or at the top of the scene).
    /// </summary>
    private sealed class Chain
    {
        private readonly bool _straight;

        public Chain(bool body, HintAt hint, bool straight, Vector3 target)
        {
            _straight = straight;
            Node? parent = null;
            if (body)
            {
                parent = new Node("Body")
                {
                    LocalPosition = new Vector3(0.3f, 1.1f, -0.2f),
                    LocalRotation = MathX.Euler(10f, 35f, -5f),
                    LocalScale = new Vector3(1.1f, 0.9f, 1.05f),
                };
            }
            Upper = new Node("Upper") { LocalPosition = new Vector3(0.2f, 0.4f, 0f), LocalScale = new Vector3(1f, 1.02f, 0.98f) };
            if (parent != null) Upper.SetParent(parent, keepWorldPose: false);
            Lower = Child(Upper, "Lower", new Vector3(0.31f, 0f, 0f));
            Hand = Child(Lower, "Hand", new Vector3(0.27f, 0.01f, 0f));
            Target = new Node("Target") { LocalPosition = target };
            Constraint = new TwoBoneIKConstraint { Root = Upper, Mid = Lower, Tip = Hand, Target = Target };
            if (hint == HintAt.BesideTheShoulder && parent != null) Constraint.Hint = Child(parent, "Hint", new Vector3(0.5f, -0.3f, -0.4f));
            if (hint == HintAt.BesideTheShoulder && parent == null) Constraint.Hint = new Node("Hint") { LocalPosition = new Vector3(0.5f, -0.3f, -0.4f) };
            if (hint == HintAt.OnTheUpperArm) Constraint.Hint = Child(Upper, "Hint", new Vector3(0.15f, -0.2f, -0.3f));
            Pose();
        }

        public Node Upper { get; }
        public Node Lower { get; }
        public Node Hand { get; }
        public Node Target { get; }
        public TwoBoneIKConstraint Constraint { get; }

        /// <summary>The animated pose: a raised, bent arm, or a straight one.</summary>
        public void Pose()
        {
            Upper.LocalRotation = MathX.Euler(20f, -15f, 40f);
            Lower.LocalRotation = _straight ? Quaternion.Identity : MathX.Euler(0f, 55f, 10f);
            Hand.LocalRotation = MathX.Euler(5f, 0f, 0f);
        }

        private static Node Child(Node parent, string name, Vector3 at)
        {
            var n = new Node(name);
            n.SetParent(parent, keepWorldPose: false);
            n.LocalPosition = at;
            return n;
        }
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
