/*
 * Checks on which frame a sequence resumes for each kind of wait, and what ends it early. A
 * sequence is an iterator of Wait values: StartSequence runs it to its first yield at once, and
 * the engine's later frames carry it on. The tests note engine.FrameCount from inside the iterator
 * and step the engine by a fixed frame, so the expected values are exact frame numbers counted
 * from 0.
 */
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.Timing;

namespace Crossblade.Platform.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// The body of an iterator does not run until it is stepped, so the action runs only in the
    /// step that follows the wait.
    /// </summary>
    private static IEnumerator<Wait> WaitThen(Wait wait, Action after)
    {
        yield return wait;
        after();
    }

    /// <summary>
    /// Frames are 1/60 s long. Two seconds of game time take 120 frames at scale 1, and 240 at
    /// scale 0.5 because each frame then adds only 1/120 s. Real time ignores the scale, so it
    /// passes even at scale 0.
    /// </summary>
    public static TheoryData<string, float, bool, double, long> TimedWaits => new()
    {
        // label, time scale, real time?, seconds, frame on which the sequence resumes
        { "game time, scale 1", 1f, false, 2.0, 120 },
        { "game time, scale 0.5", 0.5f, false, 2.0, 240 },
        { "real time, scale 0.5", 0.5f, true, 2.0, 120 },
        { "real time, scale 0", 0f, true, 1.0, 60 },
        { "game time, a tenth", 1f, false, 0.1, 6 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void A_timed_wait_resumes_on_the_frame_its_time_is_reached(string label, float scale, bool real, double seconds, long expectedFrame)
    {
        var engine = TestEngine.Create();
        engine.Clock.Holds.Place("test", scale);
        var host = engine.Host();
        long resumedOn = -1;
        var wait = real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        host.StartSequence(WaitThen(wait, () => resumedOn = engine.FrameCount));

        // Stops one frame short, at 119 for an expected 120, so that resuming too early and
        // resuming too late fail with different messages.
        engine.Run((int)expectedFrame - 1);
        Assert.True(resumedOn == -1, $"{label}: resumed early, on frame {resumedOn}");
        engine.Step(TestEngine.Frame);
        Assert.True(resumedOn == expectedFrame, $"{label}: expected frame {expectedFrame}, got {resumedOn}");
    }

    [Fact]
    public void The_first_step_runs_when_started_and_a_frame_wait_resumes_in_the_next_frame()
    {
        var engine = TestEngine.Create();
        var host = engine.Host();
        // Moves the count off 0, so that the 5 noted below shows the frame in which the sequence
        // was started.
        engine.Run(5);
        var frames = new List<long>();
        IEnumerator<Wait> Steps()
        {
            frames.Add(engine.FrameCount);
            yield return Wait.Frame;
            frames.Add(engine.FrameCount);
            yield return Wait.Frame;
            frames.Add(engine.FrameCount);
        }

        var sequence = host.StartSequence(Steps());
        Assert.Equal(new long[] { 5 }, frames);
        engine.Run(3);
        // The run goes on to frame 8, but the iterator ended in frame 7 and so adds nothing more.
        Assert.Equal(new long[] { 5, 6, 7 }, frames);
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, engine.Sequences.RunningCount);
    }

    [Fact]
    public void A_frame_wait_yielded_inside_an_update_skips_the_rest_of_that_frame()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var c = engine.Scene.CreateNode("C").AddComponent<LoggingComponent>(x => { x.Log = log; x.Label = "C"; });
        engine.Step(TestEngine.Frame);
        long started = 0, resumed = 0;
        c.DuringNextUpdate = () =>
        {
            started = engine.FrameCount;
            c.StartSequence(WaitThen(Wait.Frame, () => resumed = engine.FrameCount));
        };
        engine.Run(3);
        // Resuming in the same frame would give started itself. If the update hook had not run,
        // both would still be 0 and the check of 1 against 0 would fail.
        Assert.Equal(started + 1, resumed);
    }

    [Fact]
    public void Waiting_for_a_child_sequence_resumes_the_parent_in_the_frame_the_child_ends()
    {
        var engine = TestEngine.Create();
        var host = engine.Host();
        var log = new List<string>();
        IEnumerator<Wait> Child()
        {
            log.Add($"child begins {engine.FrameCount}");
            yield return Wait.Frame;
            yield return Wait.Frame;
            log.Add($"child ends {engine.FrameCount}");
        }
        IEnumerator<Wait> Parent()
        {
            log.Add($"parent begins {engine.FrameCount}");
            // The child's first step runs within this yield, in frame 0. Its two frame waits end
            // it in frame 2, and the parent goes on in that same frame.
            yield return Wait.For(Child());
            log.Add($"parent resumes {engine.FrameCount}");
            // A child that ends without yielding costs the parent no frame.
            yield return Wait.For(Empty());
            log.Add($"parent past an empty child {engine.FrameCount}");
        }
        static IEnumerator<Wait> Empty() { yield break; }

        host.StartSequence(Parent());
        engine.Run(4);
        Assert.Equal(new[]
        {
            "parent begins 0", "child begins 0", "child ends 2", "parent resumes 2", "parent past an empty child 2",
        }, log);
    }

    [Fact]
    public void Deactivating_the_owners_node_stops_its_sequences_for_good()
    {
        var engine = TestEngine.Create();
        var host = engine.Host();
        var child = engine.Scene.CreateNode("Child", host.Node).AddComponent<IdleComponent>();
        int ticks = 0, childTicks = 0;
        IEnumerator<Wait> Tick(Action tick)
        {
            // Endless on purpose, so only the deactivation can end the sequence.
            while (true)
            {
                tick();
                yield return Wait.Frame;
            }
        }
        var own = host.StartSequence(Tick(() => ticks++));
        var below = child.StartSequence(Tick(() => childTicks++));
        engine.Run(2);

        // Switching off the host's node also stops the sequence owned by the component on its
        // child node. Switching it on again restarts neither.
        host.Node.SetActive(false);
        host.Node.SetActive(true);
        engine.Run(3);

        // One tick when started and one in each of the two frames before the deactivation; the
        // three frames after it add none.
        Assert.Equal(3, ticks);
        Assert.Equal(3, childTicks);
        Assert.False(own.IsRunning);
        Assert.False(below.IsRunning);
        Assert.Equal(0, engine.Sequences.RunningCount);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_late_updates_of_the_same_frame()
    {
        var engine = TestEngine.Create();
        var log = new List<string>();
        var c = engine.Scene.CreateNode("C").AddComponent<LoggingComponent>(x => { x.Log = log; x.Label = "C"; });
        engine.Step(TestEngine.Frame);
        // Drops what the first frame logged, so the list below holds the second frame alone.
        log.Clear();
        c.DuringNextUpdate = () => c.StartSequence(WaitThen(Wait.EndOfFrame, () => log.Add($"end of frame {engine.FrameCount}")));
        engine.Step(TestEngine.Frame);
        Assert.Equal(new[] { "C.Update", "C.Late", "end of frame 2" }, log);
    }

    [Fact]
    public void An_until_wait_resumes_in_the_first_frame_its_condition_holds()
    {
        var engine = TestEngine.Create();
        var host = engine.Host();
        bool open = false;
        int tests = 0;
        long resumed = -1;
        host.StartSequence(WaitThen(Wait.Until(() => { tests++; return open; }), () => resumed = engine.FrameCount));

        engine.Run(3);
        Assert.Equal(-1, resumed);
        Assert.Equal(3, tests); // once per frame, not in the step that yielded it
        // Set between frames 3 and 4, so the test made in frame 4 is the first to see it.
        open = true;
        engine.Step(TestEngine.Frame);
        Assert.Equal(4, resumed);
        engine.Run(2);
        // Once the condition has held it is not asked again: the two further frames leave the
        // count at 4.
        Assert.Equal(4, tests);
    }
}
