/*
 * Runs a two-bone arm through a real engine and checks where inverse kinematics puts its joints.
 * Arm builds the node tree, rig, constraint and optional animator, then calls Build; a test steps
 * the engine and reads the node poses. Both bones are one unit long and the body sits at the
 * origin, so targets and expected positions can be worked out by hand. Tests change weights,
 * hints, layers or the target between steps to see how the next solve responds. Near compares
 * positions, while Angle and AssertHalfWay compare rotations.
 */
using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

public class TwoBoneIKTests
{
    /// <summary>
    /// An arm of two unit-long bones along +x from the origin (Upper → Lower → Hand), held by an
    /// animator at a 30° turn of the upper bone and a 50° bend of the elbow about y, with a rig
    /// reaching for a target node.
    /// </summary>
    private sealed class Arm
    {
        /// <summary>
        /// The body and its components are complete and in the scene before Build runs. The two
        /// weights go to different components, so a test can lower either one alone. Without an
        /// animator the bones keep identity rotations: a straight arm along +x with the hand at (2,
        /// 0, 0).
        /// </summary>
        public Arm(Vector3 target, float constraintWeight = 1f, float rigWeight = 1f, bool animated = true)
        {
            Engine = TestEngine.Create();
            var body = new Node("Body");
            Upper = Child(body, "Upper", Vector3.Zero);
            Lower = Child(Upper, "Lower", Vector3.UnitX);
            Hand = Child(Lower, "Hand", Vector3.UnitX);
            Target = Child(body, "Target", target);
            var rigNode = Child(body, "Rig", Vector3.Zero);
            Rig = rigNode.AddComponent<Rig>(r => r.Weight = rigWeight);
            Constraint = rigNode.AddComponent<TwoBoneIKConstraint>(c =>
            {
                c.Root = Upper;
                c.Mid = Lower;
                c.Tip = Hand;
                c.Target = Target;
                c.Weight = constraintWeight;
            });
            Builder = body.AddComponent<RigBuilder>();
            Builder.Layers.Add(new RigLayer(Rig));
            if (animated)
            {
                // One key per bone at time 0 makes a constant pose, so the frame on which a test
                // looks does not matter.
                var clip = new AnimationClip("pose", 1f, loop: true);
                clip.AddRotationKey("Upper", 0f, AnimatedUpper);
                clip.AddRotationKey("Lower", 0f, AnimatedLower);
                clip.AddRotationKey("Hand", 0f, Quaternion.Identity);
                var controller = new AnimatorController();
                controller.AddState("Pose", clip);
                body.AddComponent<Animator>(a => a.Controller = controller);
            }
            Engine.Scene.AddRoot(body);
            Builder.Build();
        }

        /// <summary>
        /// Both animated turns are about y, so the hand's distance from the shoulder depends on the
        /// 50° bend alone: 2·cos 25°, about 1.81.
        /// </summary>
        public static Quaternion AnimatedUpper => MathX.AngleAxis(30f, Vector3.UnitY);

        /// <summary>The animated elbow is bent, so the solve has to change the bend, not only make one.</summary>
        public static Quaternion AnimatedLower => MathX.AngleAxis(50f, Vector3.UnitY);

        /// <summary>Where the hand is in the animated pose.</summary>
        public static Vector3 AnimatedHand =>
            Vector3.Transform(Vector3.UnitX, AnimatedUpper) + Vector3.Transform(Vector3.UnitX, AnimatedUpper * AnimatedLower);

        public Engine Engine { get; }
        public Node Upper { get; }
        public Node Lower { get; }
        public Node Hand { get; }
        public Node Target { get; }
        public Rig Rig { get; }
        public TwoBoneIKConstraint Constraint { get; }
        public RigBuilder Builder { get; }

        public void Step(int frames = 1) => Engine.Run(frames);

        private static Node Child(Node parent, string name, Vector3 at)
        {
            var n = new Node(name);
            n.SetParent(parent, keepWorldPose: false);
            // Set after parenting, so the position is read in the parent's space.
            n.LocalPosition = at;
            return n;
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Two unit bones can reach any distance from 0 to 2. These targets lie between about 0.22 and
    /// 1.99 from the shoulder, so they include both near-limits.
    /// </summary>
    public static TheoryData<Vector3> ReachableTargets => new()
    {
        new Vector3(1f, 1f, 0f),
        new Vector3(0.3f, -0.4f, 1.2f),
        new Vector3(-1.1f, 0.2f, 0.5f),
        new Vector3(1.99f, 0f, 0.05f), // almost straight
        new Vector3(0.2f, 0.1f, 0f),   // folded almost shut
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void At_full_weight_the_tip_reaches_a_target_in_reach_and_the_bones_keep_their_lengths(Vector3 target)
    {
        var arm = new Arm(target);
        arm.Step();
        Near(target, arm.Hand.Position, 2e-3f);
        // Without the length checks, a solve that moved or stretched the bones to meet the target
        // would pass too.
        Assert.Equal(1f, Vector3.Distance(arm.Upper.Position, arm.Lower.Position), 1e-4f);
        Assert.Equal(1f, Vector3.Distance(arm.Lower.Position, arm.Hand.Position), 1e-4f);

        // Following a moving target, frame after frame.
        arm.Target.Position = new Vector3(0.5f, 1.2f, -0.4f);
        arm.Step();
        Near(arm.Target.Position, arm.Hand.Position, 2e-3f);
    }

    [Fact]
    public void A_target_out_of_reach_straightens_the_arm_towards_it()
    {
        var target = new Vector3(0f, 5f, 3f);
        var arm = new Arm(target);
        arm.Step();
        // The target is √34, about 5.83, away, so the hand should stop 2 units along that
        // direction, near (0, 1.71, 1.03).
        var expected = Vector3.Normalize(target) * 2f;
        Near(expected, arm.Hand.Position, 5e-3f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void At_weight_zero_the_arm_keeps_its_animated_pose(float constraintWeight, float rigWeight)
    {
        var arm = new Arm(new Vector3(1f, 1f, 0f), constraintWeight, rigWeight);
        // Several frames, so that a small drift away from the animated pose would add up and show.
        arm.Step(3);
        Near(Arm.AnimatedHand, arm.Hand.Position, 1e-4f);
        Assert.Equal(0f, Angle(Arm.AnimatedUpper, arm.Upper.LocalRotation), 0.1f);
    }

    [Theory]
    [InlineData(0.5f, 1f, true)]
    [InlineData(1f, 0.5f, true)]
    [InlineData(0.5f, 1f, false)] // no animator: the blend must not creep further each frame
    public void At_half_weight_each_bone_turns_half_way_from_the_animated_pose_to_the_solved_one(float constraintWeight, float rigWeight, bool animated)
    {
        var target = new Vector3(0.4f, 1.1f, 0.6f);
        var full = new Arm(target, animated: animated);
        var half = new Arm(target, constraintWeight, rigWeight, animated);
        full.Step();
        // Ten frames against one for the full arm: if each blend started from the previous result,
        // the half arm would close in on the full solve instead of staying half way.
        half.Step(10);

        var animatedUpper = animated ? Arm.AnimatedUpper : Quaternion.Identity;
        AssertHalfWay(animatedUpper, half.Upper.LocalRotation, full.Upper.LocalRotation);
        AssertHalfWay(animated ? Arm.AnimatedLower : Quaternion.Identity, half.Lower.LocalRotation, full.Lower.LocalRotation);
        float animatedMiss = Vector3.Distance(animated ? Arm.AnimatedHand : new Vector3(2f, 0f, 0f), target);
        float halfMiss = Vector3.Distance(half.Hand.Position, target);
        // Halving the joint turns does not halve the hand's distance to the target, so only a
        // broad range is asked for.
        Assert.InRange(halfMiss, 0.2f * animatedMiss, 0.8f * animatedMiss);
    }

    private static void AssertHalfWay(Quaternion from, Quaternion middle, Quaternion to)
    {
        float whole = Angle(from, to);
        // Guards against an empty pass: if the bone hardly turned, the two half-angle checks would
        // hold whatever the weight did.
        Assert.True(whole > 5f, $"the solve should turn the bone ({whole}°)");
        // Checking both halves puts the middle on the shortest arc; one angle alone would also
        // accept a turn about another axis.
        Assert.Equal(whole / 2f, Angle(from, middle), 0.05f);
        Assert.Equal(whole / 2f, Angle(middle, to), 0.05f);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as the same rotation, and the clamp keeps rounding
        // above 1 from making Acos return NaN. Acos gives half the turn: a dot of 0.866 means 30°,
        // hence 60°.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hint_decides_which_way_the_elbow_bends(float side)
    {
        var arm = new Arm(new Vector3(1.2f, 0f, 0f), animated: false);
        var hint = new Node("Hint");
        // Parented beside the upper bone rather than under it, so the hint stays put while the arm
        // turns.
        hint.SetParent(arm.Upper.Parent, keepWorldPose: false);
        hint.LocalPosition = new Vector3(0.6f, 0f, side);
        arm.Constraint.Hint = hint;
        arm.Step();
        Near(arm.Target.Position, arm.Hand.Position, 2e-3f);
        // With the hand 1.2 away the elbow sits at x = 0.6, and √(1 - 0.36) = 0.8 off the line.
        // Multiplying by side lets one check serve both directions.
        Assert.True(arm.Lower.Position.Z * side > 0.5f, $"elbow at {arm.Lower.Position}");
        Assert.Equal(0f, arm.Lower.Position.Y, 1e-3f);
    }

    [Fact]
    public void Clear_stops_the_rig_and_gives_unanimated_bones_their_pose_back_and_build_starts_it_again()
    {
        // No animator here, so nothing but Clear can put the bones back.
        var arm = new Arm(new Vector3(1f, 1f, 0f), animated: false);
        arm.Step();
        Near(arm.Target.Position, arm.Hand.Position, 2e-3f);

        arm.Builder.Clear();
        Assert.False(arm.Builder.IsBuilt);
        Assert.Empty(arm.Builder.Constraints);
        // Read with no step in between: Clear itself must restore the straight arm.
        Near(new Vector3(2f, 0f, 0f), arm.Hand.Position, 1e-4f);
        // Moving the target shows that the cleared rig no longer follows it.
        arm.Target.Position = new Vector3(0f, 1f, 1f);
        arm.Step(3);
        Near(new Vector3(2f, 0f, 0f), arm.Hand.Position, 1e-4f);

        arm.Builder.Build();
        arm.Step();
        Near(arm.Target.Position, arm.Hand.Position, 2e-3f);
    }

    [Fact]
    public void An_inactive_layer_or_a_disabled_rig_counts_as_weight_zero()
    {
        var arm = new Arm(new Vector3(1f, 1f, 0f));
        arm.Builder.Layers[0].Active = false;
        arm.Step();
        Near(Arm.AnimatedHand, arm.Hand.Position, 1e-4f);

        // The layer is switched back on before the rig is disabled, so each switch is tested
        // alone.
        arm.Builder.Layers[0].Active = true;
        arm.Rig.Enabled = false;
        arm.Step();
        Near(Arm.AnimatedHand, arm.Hand.Position, 1e-4f);

        // Neither switch needs another Build; the next frame solves again.
        arm.Rig.Enabled = true;
        arm.Step();
        Near(arm.Target.Position, arm.Hand.Position, 2e-3f);
    }
}
