/*
 * Plays a fixed script on a few animated bodies and checks two things: that the bone poses stay
 * the same to the bit, and that a warmed-up frame allocates no memory. Crowd builds the bodies and
 * its Step plays one scripted frame, setting animator parameters and moving swords before it
 * advances the engine. The first test folds each bone's local pose into one of two hashes after
 * every step and compares them with stored figures. Changing the script, the body setup or the
 * folding order changes those figures as well.
 */
using System.Numerics;
using Crossblade.Game.Art.Bodies;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Art.Bodies;

/// <summary>
/// A few bodies with the game's clips and arm rigs, played through gaits, reactions, fades cut
/// short, an override set changing clips mid-play and a sword that moves: what their bones show
/// frame by frame is what the game's recordings were made with.
/// </summary>
public class HumanoidAnimationTests
{
    private const float Frame = 1f / 60f;

    private sealed class Crowd
    {
        /// <summary>
        /// The three lists run in step with Bodies: the same index means the same body in each.
        /// </summary>
        private readonly List<Animator> _animators = new();
        private readonly List<AnimatorOverrideController> _overrides = new();
        private readonly List<Node> _swords = new();
        private int _frame;

        public Crowd(int count)
        {
            Engine = new Engine(new EngineOptions { Seed = 3 });
            // All bodies share one controller, but each wraps it in its own override set below, so
            // swapping a clip for one body leaves the others alone.
            var controller = HumanoidAnimator.CreateController();
            for (int i = 0; i < count; i++)
            {
                // Height, armour, place and heading vary with the index, so the bodies do not
                // simply repeat one another.
                var body = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body" + i, Height = 1.6f + 0.1f * i, Armour = (HumanoidArmour)(i % 4) });
                body.LocalPosition = new Vector3(i * 1.5f, 0f, 0f);
                body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * i);
                // The sword hangs from the body, not from a hand: the script moves it and both
                // arms reach for it.
                var sword = Child(body, "Sword", new Vector3(-0.1f, 1.2f, 0.45f));
                _swords.Add(sword);
                var chest = body.FindDescendant(HumanoidBones.Chest)!;
                var rigNode = Child(body, "ArmRig", Vector3.Zero);
                // Even bodies follow their arm rig fully and odd ones at 0.7, so a partial blend
                // with the clips is covered too.
                var rig = rigNode.AddComponent<Rig>(r => r.Weight = i % 2 == 0 ? 1f : 0.7f);
                foreach (var side in new[] { "Left", "Right" })
                {
                    // The elbow hints are children of the chest, mirrored left and right, so they
                    // move along with its animation.
                    var hint = Child(chest, side + "ElbowHint", new Vector3(side == "Left" ? 0.45f : -0.45f, -0.35f, -0.15f));
                    Child(rigNode, side + "Arm", Vector3.Zero).AddComponent<TwoBoneIKConstraint>(c =>
                    {
                        c.Root = body.FindDescendant(side + "UpperArm");
                        c.Mid = body.FindDescendant(side + "LowerArm");
                        c.Tip = body.FindDescendant(side + "Hand");
                        c.Target = sword;
                        c.Hint = hint;
                    });
                }
                var builder = body.AddComponent<RigBuilder>();
                builder.Layers.Add(new RigLayer(rig));
                var overrides = new AnimatorOverrideController(controller);
                _overrides.Add(overrides);
                _animators.Add(body.AddComponent<Animator>(a => a.RuntimeController = overrides));
                Engine.Scene.AddRoot(body);
                // Build comes last, once the layers, constraints and animator are in place and the
                // body is in the scene.
                builder.Build();
                Bodies.Add(body);
            }
        }

        public Engine Engine { get; }

        public List<Node> Bodies { get; } = new();

        /// <summary>One frame of the fight's script: gaits change, reactions fire and cut each other short, swords swing.</summary>
        public void Step()
        {
            // Step needs at least three bodies once frame 300 is reached, because the one-off
            // events below index bodies 0, 1 and 2 directly.
            int f = _frame++;
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                // Each body runs the script 37 frames ahead of the one before, so they are in
                // different states at once. Body 1 starts at 37 and is told to run at frame 3,
                // before it has ever been told to walk.
                int local = f + 37 * i;
                if (local % 97 == 0) a.SetBool(HumanoidAnimator.WalkBool, true);
                if (local % 97 == 40) a.SetBool(HumanoidAnimator.RunBool, true);
                if (local % 97 == 70) { a.SetBool(HumanoidAnimator.RunBool, false); a.SetBool(HumanoidAnimator.WalkBool, false); }
                if (local % 53 == 11) a.SetTrigger(HumanoidAnimator.AttackTrigger);
                if (local % 53 == 14) a.SetTrigger(HumanoidAnimator.HitTrigger); // cuts the attack's fade short
                if (local % 211 == 100) a.SetTrigger(HumanoidAnimator.ConfuseTrigger);
                var sword = _swords[i];
                sword.LocalPosition = new Vector3(-0.1f + 0.25f * MathF.Sin(0.05f * local), 1.2f + 0.2f * MathF.Cos(0.07f * local), 0.45f);
            }
            // One-off events: two clips are swapped while the bodies are playing, then one body
            // dances and another dies.
            if (f == 150) _overrides[0][HumanoidClips.WalkName] = HumanoidClips.Run();
            if (f == 220) _overrides[1][HumanoidClips.IdleName] = HumanoidClips.DanceArms();
            if (f == 300) _animators[2].SetTrigger(HumanoidAnimator.DanceTrigger);
            if (f == 420) _animators[0].SetTrigger(HumanoidAnimator.DeadTrigger);
            Engine.Step(Frame);
        }

        private static Node Child(Node parent, string name, Vector3 at)
        {
            var n = new Node(name);
            n.SetParent(parent, keepWorldPose: false);
            n.LocalPosition = at;
            return n;
        }
    }

    [Fact]
    public void Bodies_animated_through_a_fight_take_the_same_poses_to_the_bit_as_when_the_recordings_were_made()
    {
        var crowd = new Crowd(3);
        // The starting value and the multiplier in Fold are those of 64-bit FNV-1a. Arms are
        // hashed apart from the other bones, so a failure shows which part of the animation moved.
        ulong animated = 14695981039346656037UL, arms = 14695981039346656037UL;
        for (int frame = 0; frame < 600; frame++)
        {
            crowd.Step();
            foreach (var body in crowd.Bodies)
                for (int b = 0; b < HumanoidBones.Count; b++)
                {
                    var bone = body.FindDescendant(HumanoidBones.All[b])!;
                    bool arm = bone.Name.Contains("Arm") || bone.Name.EndsWith("Hand");
                    // The ref picks which running hash this bone updates; a plain copy would lose
                    // the result of Fold.
                    ref ulong hash = ref arm ? ref arms : ref animated;
                    Fold(ref hash, bone.LocalRotation.X, bone.LocalRotation.Y, bone.LocalRotation.Z, bone.LocalRotation.W);
                    // The trailing 0 only fills the fourth slot, yet it still multiplies the hash,
                    // so dropping it would change both figures.
                    Fold(ref hash, bone.LocalPosition.X, bone.LocalPosition.Y, bone.LocalPosition.Z, 0f);
                }
        }
        // Different figures mean a change altered the floats of animation (the clips and the state
        // machine for the first; the arms' IK, which also reads world poses, for the second), and
        // with them every recording of the game.
        Assert.Equal("788fc2ffe899fad9", animated.ToString("x16"));
        Assert.Equal("9e650781b1df2fdb", arms.ToString("x16"));
    }

    [Fact]
    public void A_frame_of_animated_bodies_with_arm_rigs_allocates_nothing()
    {
        var crowd = new Crowd(4);
        // Long enough for every clip and fade of the script to have been bound and sampled once.
        for (int i = 0; i < 700; i++) crowd.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured frames are 700 to 999, past the last one-off event at 420, so only the
        // repeating gaits, reactions and sword swings are counted.
        for (int i = 0; i < 300; i++) crowd.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Fold(ref ulong hash, float a, float b, float c, float d)
    {
        Fold(ref hash, a);
        Fold(ref hash, b);
        Fold(ref hash, c);
        Fold(ref hash, d);
    }

    private static void Fold(ref ulong hash, float v)
    {
        // The raw bits are hashed, not a rounded value, so a difference in the last bit shows, and
        // even 0 and -0 count as different. The multiplication wraps at 64 bits, and the result
        // depends on the order of the values.
        hash ^= (uint)BitConverter.SingleToInt32Bits(v);
        hash *= 1099511628211UL;
    }
}
