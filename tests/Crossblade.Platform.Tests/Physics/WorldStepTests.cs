/*
 * Pins down how frame time becomes fixed physics steps: how many steps a frame runs, that the
 * course of a fall does not depend on the frame rate, and that slow motion still moves bodies
 * smoothly between steps. Time is scaled through the clock's holds, and StepCount tells how many
 * steps really ran.
 */
using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

public class WorldStepTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, 1)]
    [InlineData(0.055f, 1f, 3)]
    [InlineData(1f / 120f, 1f, 0)] // the half step waits for the next frame
    [InlineData(1f, 1f, PhysicsWorld.MaxStepsPerFrame)]
    [InlineData(1f / 60f, 0f, 0)] // paused game time
    [InlineData(1f / 60f, 2f, 2)]
    public void EachFrameRunsTheFixedStepsItsGameTimeHolds(float frameTime, float timeScale, int steps)
    {
        // The cases fit a step of 1/60 second: 0.055 s holds 3.3 steps, so three run, and a whole
        // second would hold 60 but stops at the cap.
        var engine = PhysicsScene.Create();
        engine.Clock.Holds.Place("test", timeScale);

        engine.Step(frameTime);

        Assert.Equal(steps, engine.Physics().StepCount);
    }

    [Fact]
    public void AFallTakesTheSameCourseAtAnyFrameRate()
    {
        static Vector3 FallFor(float frameTime, int frames)
        {
            var engine = PhysicsScene.Create();
            engine.Ground();
            var box = engine.Box("Box", new Vector3(0.2f, 3, 0), Vector3.One, BodyMode.Dynamic);
            for (int i = 0; i < frames; i++) engine.Step(frameTime);
            return box.Node.Position;
        }

        // All three runs cover 1.5 seconds, and the positions must be equal to the last bit. The
        // height check below rules out boxes that agree only because they never fell.
        var smooth = FallFor(1f / 60f, 90);

        Assert.Equal(smooth, FallFor(1f / 30f, 45));
        Assert.Equal(smooth, FallFor(1f / 20f, 30));
        Assert.True(smooth.Y < 2f);
    }

    [Fact]
    public void InSlowMotionAFallingBodyMovesEveryFrameAndItsStepsKeepTheirCourse()
    {
        static (List<float> heights, long steps) Fall(float scale, int frames)
        {
            var engine = PhysicsScene.Create();
            var box = engine.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, BodyMode.Dynamic);
            box.Node.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0f, 3f, 0f);
            // Both runs share these thirty full-speed frames, so they enter the scaled part in the
            // same state.
            engine.Run(30);   // falling by now
            engine.Clock.Holds.Place("slow", scale);
            var heights = new List<float>();
            for (int i = 0; i < frames; i++)
            {
                engine.Step(TestEngine.Frame);
                heights.Add(box.Node.Position.Y);
            }
            return (heights, engine.Physics().StepCount);
        }

        // Thirty frames at 0.3 hold nine steps, on top of the thirty run before the slowdown.
        var (slow, slowSteps) = Fall(0.3f, 30);
        // A step only every three or four frames, and the body shown lower in every one of them.
        Assert.Equal(30 + 9, slowSteps);
        for (int i = 1; i < slow.Count; i++) Assert.True(slow[i] < slow[i - 1], $"frame {i}: {slow[i - 1]} then {slow[i]}");
        // After ten frames at 0.3 (three steps) the body stands exactly where three steps at full speed put it.
        var (full, _) = Fall(1f, 3);
        Assert.Equal(full[2], slow[9]);
    }

    [Fact]
    public void GravityCanBeChanged()
    {
        var engine = PhysicsScene.Create();
        engine.Physics().Gravity = new Vector3(0, 0, 9.81f);
        var box = engine.Box("Box", Vector3.Zero, Vector3.One, BodyMode.Dynamic);

        engine.Run(60);

        // One second under 9.81 gives 0.5 * 9.81 = 4.9 along z. Y staying at zero shows that the
        // new gravity replaces the default one and is not added to it.
        Assert.InRange(box.Node.Position.Z, 4.5f, 5f);
        Assert.Equal(0f, box.Node.Position.Y, 3);
    }
}
