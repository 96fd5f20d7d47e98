/*
 * Measures one engine step over a fixed crowd of animated bodies. Setup builds each body with a
 * sword node, an arm rig and an animator, adds it to the engine's scene, then runs Frame many
 * times so that first-use work falls outside the measurement. Frame fires a trigger on one
 * animator at intervals and steps the engine by a sixtieth of a second. The frame counter is
 * shared by warm-up and measurement, so the trigger sequence carries on from one to the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Art.Bodies;
using Crossblade.Platform;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Scene;

namespace Crossblade.Bench;

/// <summary>
/// One frame of 30 humanoid bodies: their animators (walking, idling, attacking, cross-fading),
/// both arms' IK reaching for a sword node, and the skinning of every body's drawn pose.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int Bodies = 30;

    private Engine _engine = null!;
    private readonly List<Animator> _animators = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 3 });
        var controller = HumanoidAnimator.CreateController();
        for (int i = 0; i < Bodies; i++)
        {
            // The two remainders repeat together only after 20 bodies, so the last ten reuse the
            // pairs of the first ten, though at other heights.
            var body = HumanoidBuilder.Build(new HumanoidOptions
            {
                Name = "Body" + i,
                Height = 1.6f + 0.02f * i,
                Armour = (HumanoidArmour)(i % 4),
                Headgear = (HumanoidHeadgear)(i % 5),
            });
            // Integer division gives rows of six, 1.5 apart: body 7 stands at (1.5, 0, 1.5).
            body.LocalPosition = new Vector3(i % 6 * 1.5f, 0f, i / 6 * 1.5f);
            var sword = new Node("Sword");
            sword.SetParent(body, keepWorldPose: false);
            sword.LocalPosition = new Vector3(-0.1f, 1.2f, 0.45f);

            var rigNode = new Node("ArmRig");
            rigNode.SetParent(body, keepWorldPose: false);
            var rig = rigNode.AddComponent<Rig>(r => r.Weight = 0.8f);
            foreach (var side in new[] { "Left", "Right" })
            {
                var arm = new Node(side + "ArmIK");
                arm.SetParent(rigNode, keepWorldPose: false);
                // Both arms share one target, the sword, so they reach for the same point. The
                // bones are found by name under this body.
                arm.AddComponent<TwoBoneIKConstraint>(c =>
                {
                    c.Root = body.FindDescendant(side + "UpperArm");
                    c.Mid = body.FindDescendant(side + "LowerArm");
                    c.Tip = body.FindDescendant(side + "Hand");
                    c.Target = sword;
                });
            }
            var builder = body.AddComponent<RigBuilder>();
            builder.Layers.Add(new RigLayer(rig));
            var animator = body.AddComponent<Animator>(a => a.Controller = controller);
            _animators.Add(animator);
            _engine.Scene.AddRoot(body);
            builder.Build();
            // Ten bodies walk, ten run, and the ten with remainder 0 get neither flag.
            if (i % 3 == 1) animator.SetBool("walk", true);
            if (i % 3 == 2) animator.SetBool("run", true);
        }
        // Warm up: every clip bound, every buffer grown.
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Keep some bodies cross-fading into reactions, as in a fight.
        if (_frame++ % 20 == 0)
        {
            // The counter has already been incremented: frame 0 gives index 0 and "attack", frame
            // 20 gives index 1 and "hit". A round of all the bodies takes 600 frames, and as
            // Bodies is even, a given body gets the same trigger each round.
            var a = _animators[_frame / 20 % Bodies];
            a.SetTrigger((_frame / 20) % 2 == 0 ? "attack" : "hit");
        }
        _engine.Step(1f / 60f);
    }
}
