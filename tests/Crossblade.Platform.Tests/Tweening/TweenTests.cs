/*
 * Drives a real engine frame by frame and checks what its tween runner does to values, nodes and
 * callbacks. Each test makes tweens through the runner, steps the engine at 60 frames a second and
 * compares results at chosen frames, so durations turn into exact frame counts. The tests cover
 * timing, ping-pong loops, delays, cancelling, time scale, destroyed nodes, scene reloads and the
 * reuse of finished tweens. Many step to the frame before the end first, to show that completion
 * is not early.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.Tweening;

namespace Crossblade.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so tweens and holds left on the
    /// clock do not carry over.
    /// </summary>
    private readonly Engine _engine = TestEngine.Create();

    private TweenRunner Tweens => _engine.Tweens;

    private Node NewNode(string name = "N") => _engine.Scene.CreateNode(name);

    /// <summary>
    /// For positions along the way, where rounding is expected. End values that must be hit exactly
    /// use Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_linear_float_tween_passes_its_midpoint_and_lands_exactly_on_its_end()
    {
        var node = NewNode();
        // NaN equals no expected number, so the first check fails if the callback has not run.
        float value = float.NaN;
        int updates = 0, completions = 0;
        var tween = Tweens.Value(node, 0.1f, 0.7f, 1f, v => { value = v; updates++; }).SetOnComplete(() => completions++);

        _engine.Step(TestEngine.Frame);
        Assert.Equal(0.1f + 0.6f / 60f, value, 1e-5f); // the first frame already counts

        _engine.Run(29);
        // Frame 30 is half a second: 0.1 + 0.6 × 0.5 = 0.4.
        Assert.Equal(0.4f, value, 1e-4f);
        Assert.True(tween.IsRunning);

        _engine.Run(29);
        Assert.Equal(0, completions);
        _engine.Step(TestEngine.Frame); // frame 60: one second
        Assert.Equal(0.7f, value); // exactly, not 0.1 + 0.6 × 1
        Assert.Equal(1, completions);
        Assert.Equal(60, updates);
        Assert.False(tween.IsRunning);
        Assert.False(Tweens.IsTweening(tween.Id));

        // Further frames would show a finished tween that still updates or completes a second
        // time.
        _engine.Run(5);
        Assert.Equal(1, completions);
        Assert.Equal(60, updates);
    }

    [Fact]
    public void Ping_pong_once_reaches_the_target_halfway_and_ends_exactly_at_the_start_value()
    {
        var node = NewNode();
        var from = new Vector3(0.3f, 1.7f, -2.1f);
        var to = new Vector3(0f, 2.5f, -1.2f);
        var seen = new List<Vector3>();
        int completions = 0;
        // One ping-pong cycle is two legs of the full duration, so 0.3 s out and 0.3 s back makes
        // 36 frames.
        var id = Tweens.Value(node, from, to, 0.3f, v => seen.Add(v)).SetLoopPingPong(1).SetOnComplete(() => completions++).Id;

        _engine.Run(18); // 0.3 s
        Near(to, seen[^1]);
        _engine.Run(9); // 0.45 s: half way back
        Near(Vector3.Lerp(from, to, 0.5f), seen[^1]);
        _engine.Run(8);
        Assert.Equal(0, completions);
        Assert.True(Tweens.IsTweening(id));

        _engine.Step(TestEngine.Frame); // 0.6 s
        // The return leg must give back the start value itself, so there is no tolerance here.
        Assert.Equal(from, seen[^1]);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(id));
        _engine.Run(30);
        Assert.Equal(1, completions);
        // One update in each of the 36 frames, and none in the 30 frames after completion.
        Assert.Equal(36, seen.Count);
    }

    [Fact]
    public void An_eased_scale_pulse_of_two_cycles_takes_four_legs_and_rests_at_the_start_scale()
    {
        var node = NewNode();
        node.LocalScale = new Vector3(1f, 1f, 1f);
        int completions = 0;
        var target = new Vector3(0.9f, 1.2f, 1f);
        // Two cycles of two legs at 0.1 s each make 0.4 s, or 24 frames.
        Tweens.ScaleLocal(node, target, 0.1f).SetEase(Ease.InOutSine).SetLoopPingPong(2).SetOnComplete(() => completions++);

        _engine.Run(3); // 0.05 s: half way out, where in-out-sine is exactly half
        Near(Vector3.Lerp(Vector3.One, target, 0.5f), node.LocalScale);
        _engine.Run(9); // 0.2 s: back at the start after the first cycle
        Near(Vector3.One, node.LocalScale);
        _engine.Run(6); // 0.3 s: out again
        Near(target, node.LocalScale);
        _engine.Run(5);
        Assert.Equal(0, completions);
        _engine.Step(TestEngine.Frame); // 0.4 s
        // An exact match matters because a pulse that left a small error would let the scale drift
        // when repeated.
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Ping_pong_forever_keeps_running_until_cancelled()
    {
        var node = NewNode();
        float value = 0f, highest = 0f;
        bool completed = false;
        // A leg of 0.25 s is 15 whole frames, so the turning point falls on a frame and the
        // highest value seen can reach 1.
        var tween = Tweens.Value(node, 0f, 1f, 0.25f, v => { value = v; highest = MathF.Max(highest, v); })
            .SetLoopPingPong()
            .SetOnComplete(() => completed = true);

        _engine.Run(600); // ten seconds: twenty out-and-back cycles
        Assert.True(tween.IsRunning);
        Assert.True(Tweens.IsTweening(node));
        Assert.False(completed);
        Assert.Equal(0f, value, 1e-4f); // ten seconds is a whole number of cycles
        Assert.Equal(1f, highest, 1e-4f);

        _engine.Run(15);
        Assert.Equal(1f, value, 1e-4f); // a quarter second later: at the target
        Tweens.Cancel(tween.Id);
        _engine.Run(30);
        // Cancelling ends an endless tween without reporting it as complete.
        Assert.False(completed);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Cancelling_by_id_stops_the_tween_where_it_is_without_completion()
    {
        var node = NewNode();
        float value = 0f;
        bool completed = false;
        var tween = Tweens.Value(node, 0f, 10f, 1f, v => value = v).SetOnComplete(() => completed = true);
        // A second tween on the same node shows that cancelling by id is narrower than cancelling
        // by node.
        var other = Tweens.Value(node, 0f, 1f, 1f);
        _engine.Run(30);

        Tweens.Cancel(tween.Id);
        Tweens.Cancel(tween.Id); // twice is harmless
        Tweens.Cancel(-1);       // as is an id that never was
        float stoppedAt = value;
        Assert.True(Tweens.IsTweening(other.Id));
        Assert.True(Tweens.IsTweening(node)); // the other tween of the node runs on
        _engine.Run(60);

        // Half of the way from 0 to 10, since 30 of the 60 frames had run when it was cancelled.
        Assert.Equal(5f, stoppedAt, 1e-3f);
        Assert.Equal(stoppedAt, value);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(tween.Id));
    }

    [Fact]
    public void Cancelling_by_node_stops_every_tween_of_that_node_only()
    {
        var a = NewNode("A");
        var b = NewNode("B");
        int completions = 0;
        Tweens.Value(a, 0f, 1f, 0.5f).SetOnComplete(() => completions++);
        Tweens.Move(a, Vector3.One, 0.5f).SetOnComplete(() => completions++);
        Tweens.DelayedCall(a, 0.2f, () => completions++);
        // Completion here adds 100 while those of node A add 1, so the final total of exactly 100
        // means B completed once and A not at all.
        var onB = Tweens.Value(b, 0f, 1f, 0.5f).SetOnComplete(() => completions += 100);
        _engine.Run(3);

        Assert.True(Tweens.IsTweening(a));
        Tweens.Cancel(a);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        _engine.Run(60);

        Assert.Equal(100, completions);
        Assert.False(onB.IsRunning);
        Assert.False(Tweens.IsTweening(b));
    }

    [Fact]
    public void A_delay_holds_the_tween_back_and_counts_as_tweening()
    {
        var node = NewNode();
        var updates = new List<float>();
        var tween = Tweens.Value(node, 2f, 4f, 0.5f, v => updates.Add(v)).SetDelay(0.5f);

        _engine.Run(30);
        // The callback stays silent during the delay; it is not given the start value either.
        Assert.Empty(updates);
        Assert.True(Tweens.IsTweening(node));
        Assert.True(tween.IsRunning);

        _engine.Run(15); // 0.75 s: half way through the tween proper
        Assert.Equal(3f, updates[^1], 1e-4f);
        _engine.Run(15);
        Assert.Equal(4f, updates[^1]);
        // Delay and tween take 30 frames each, and only the second 30 bring updates.
        Assert.Equal(30, updates.Count);
        Assert.False(Tweens.IsTweening(node));
    }

    [Fact]
    public void A_move_starts_from_where_the_node_is_when_its_delay_ends()
    {
        var node = NewNode();
        node.Position = new Vector3(1f, 0f, 0f);
        var target = new Vector3(1f, 2f, 4f);
        Tweens.Move(node, target, 0.5f).SetDelay(0.25f);
        _engine.Run(5);
        node.Position = new Vector3(-1f, 0f, 0f); // moved during the delay

        // The first 10 frames use up the rest of the 15-frame delay, and the next 15 are half of
        // the move. The expected point is (0, 1, 2); a start taken when the move was made would
        // give (1, 1, 2).
        _engine.Run(10 + 15);
        Near(Vector3.Lerp(new Vector3(-1f, 0f, 0f), target, 0.5f), node.Position);
        _engine.Run(15);
        Assert.Equal(target, node.Position);
    }

    [Fact]
    public void A_move_of_a_child_node_tweens_its_world_position()
    {
        var parent = NewNode("Parent");
        parent.Position = new Vector3(10f, 0f, 0f);
        // The parent is turned and scaled as well as moved, so local and world positions differ in
        // more than an offset. Scaled, turned and then moved, the child starts at world (12, 0,
        // 0).
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = _engine.Scene.CreateNode("Child", parent);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        var start = child.Position;
        var target = new Vector3(0f, 3f, 0f);
        Vector3 reported = default;
        // The callback must report the world position too, not the local one that the parent's
        // transform implies.
        Tweens.Move(child, target, 0.2f).SetOnUpdate((Vector3 p) => reported = p);

        _engine.Run(6);
        Near(Vector3.Lerp(start, target, 0.5f), child.Position);
        Near(child.Position, reported);
        _engine.Run(6);
        Near(target, child.Position);
    }

    [Fact]
    public void A_colour_tween_blends_every_channel()
    {
        var node = NewNode();
        Color colour = default;
        Tweens.Value(node, new Color(1f, 1f, 1f, 1f), new Color(0f, 0f, 0f, 0.5f), 0.3f, c => colour = c);
        _engine.Run(9);
        Assert.Equal(0.5f, colour.R, 1e-4f);
        Assert.Equal(0.5f, colour.G, 1e-4f);
        Assert.Equal(0.5f, colour.B, 1e-4f);
        // Alpha runs from 1 to 0.5 and not to 0, so its midpoint of 0.75 tells it apart from the
        // colour channels.
        Assert.Equal(0.75f, colour.A, 1e-4f);
        _engine.Run(9);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), colour);
    }

    [Fact]
    public void A_delayed_call_runs_once_when_its_time_is_up()
    {
        var node = NewNode();
        // Storing the frame number checks both when the call ran and how often.
        var calls = new List<long>();
        var call = Tweens.DelayedCall(node, 1f, () => calls.Add(_engine.FrameCount));
        Assert.True(Tweens.IsTweening(node));

        _engine.Run(59);
        Assert.Empty(calls);
        // This runs to frame 120, far enough to catch a call that repeats every second.
        _engine.Run(61);
        Assert.Equal(new long[] { 60 }, calls);
        Assert.False(call.IsRunning);
        Assert.False(Tweens.IsTweening(node));
    }

    [Fact]
    public void Tweens_of_zero_length_finish_on_their_first_advance_with_the_end_value()
    {
        var node = NewNode();
        var values = new List<float>();
        int completions = 0;
        Tweens.Value(node, 1f, 2f, 0f, v => values.Add(v)).SetOnComplete(() => completions++);
        Tweens.Value(node, 1f, 2f, 0f, v => values.Add(v)).SetLoopPingPong(3).SetOnComplete(() => completions++);
        Tweens.DelayedCall(node, 0f, () => completions++);
        Tweens.Value(node, 1f, 2f, -3f, v => values.Add(v)).SetOnComplete(() => completions++);

        _engine.Step(TestEngine.Frame);
        // One update per value tween, in the order they were made. The ping-pong tween ends where
        // it started, on 1, and the negative duration is treated like zero and ends on 2.
        Assert.Equal(new[] { 2f, 1f, 2f }, values);
        Assert.Equal(4, completions);
        Assert.Equal(0, Tweens.RunningCount);
    }

    /// <summary>
    /// At half speed 0.5 s of game time needs 1 s of frames, hence 60; a tween that ignores the
    /// scale needs 30. The label is used only in the failure message.
    /// </summary>
    public static TheoryData<string, bool, float> TimeScaleCases => new()
    {
        // label, ignore the time scale, frames a 0.5 s tween takes at time scale 0.5 (0 = never ends)
        { "scaled", false, 60 },
        { "unscaled", true, 30 },
    };

    [Theory]
    [MemberData(nameof(TimeScaleCases))]
    public void The_time_scale_applies_unless_the_tween_ignores_it(string label, bool ignore, float expectedFrames)
    {
        _engine.Clock.Holds.Place("test", 0.5f);
        var node = NewNode();
        bool done = false;
        Tweens.Value(node, 0f, 1f, 0.5f).SetIgnoreTimeScale(ignore).SetOnComplete(() => done = true);
        // The limit lies well above 60 frames, so a slow tween is still counted and reported with
        // its real length.
        int frames = _engine.RunUntil(() => done, limit: 200);
        Assert.True(expectedFrames == frames, $"{label}: {frames} frames");
    }

    [Fact]
    public void A_frozen_clock_holds_scaled_tweens_and_delays_but_not_unscaled_ones()
    {
        _engine.Clock.Holds.Place("test", 0f);
        var node = NewNode();
        bool scaled = false, unscaledCall = false;
        Tweens.Value(node, 0f, 1f, 0.1f).SetOnComplete(() => scaled = true);
        Tweens.DelayedCall(node, 0.1f, () => unscaledCall = true).SetIgnoreTimeScale();
        // Six frames are 0.1 s, the length of both the tween and the call, so only the ignored
        // time scale separates them.
        _engine.Run(6);
        Assert.True(unscaledCall);
        Assert.False(scaled);
        // A tween held by a frozen clock still counts as tweening; it is waiting, not gone.
        Assert.True(Tweens.IsTweening(node));
    }

    [Fact]
    public void A_tween_whose_node_is_destroyed_is_dropped_without_completion()
    {
        var node = NewNode();
        var other = NewNode("Other");
        int updates = 0, completions = 0;
        var tween = Tweens.Move(node, Vector3.One, 0.5f).SetOnUpdate((Vector3 _) => updates++).SetOnComplete(() => completions++);
        Tweens.DelayedCall(node, 0.2f, () => completions++);
        // A tween on another node should outlive the destroyed one, and accounts for the running
        // count of 1 below.
        Tweens.Value(other, 0f, 1f, 1f);
        _engine.Run(5);

        _engine.Scene.Destroy(node); // gone at the end of this frame, after tweens have advanced
        _engine.Step(TestEngine.Frame);
        // Five frames plus the one in which the node is destroyed, as the tween still advances
        // before the node goes.
        Assert.Equal(6, updates);
        Assert.False(tween.IsRunning);
        Assert.False(Tweens.IsTweening(tween.Id));
        Assert.False(Tweens.IsTweening(node));
        Assert.Equal(1, Tweens.RunningCount);

        // Long enough for the dropped move and delayed call to have completed if they were still
        // running, and for the other node's tween to finish.
        _engine.Run(60);
        Assert.Equal(6, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_callback_may_cancel_its_own_tween_and_the_others_carry_on()
    {
        var node = NewNode();
        int updates = 0, completions = 0, laterUpdates = 0;
        // The callback captures this variable, which gets its id only after Value returns. That is
        // in time because the callback first runs when the engine steps.
        int selfId = 0;
        Tweens.Value(node, 0f, 1f, 0.05f, _ => laterUpdates++); // made first, walked first
        selfId = Tweens.Value(node, 0f, 1f, 1f, _ =>
        {
            if (++updates == 3) Tweens.Cancel(selfId);
        }).SetOnComplete(() => completions++).Id;
        // Made after the tween that cancels itself, so a walk upset by the cancel would show up as
        // missed updates here.
        var after = Tweens.Value(node, 0f, 1f, 0.1f, _ => laterUpdates += 100);

        _engine.Run(10);
        Assert.Equal(3, updates);
        Assert.Equal(0, completions);
        // The first tween lasts 3 frames and adds 1 each time; the last one lasts 6 and adds 100
        // each time.
        Assert.Equal(3 + 600, laterUpdates);
        Assert.False(after.IsRunning);
    }

    [Fact]
    public void A_callback_may_cancel_a_tween_that_is_walked_after_it_in_the_same_frame()
    {
        var node = NewNode();
        int victimUpdates = 0;
        bool victimCompleted = false;
        int victimId = 0;
        // The cancelling tween is made first and so advances first. In frame 2 it stops the victim
        // before the victim's turn, though the victim had two of its three frames left.
        Tweens.Value(node, 0f, 1f, 1f, _ => { if (_engine.FrameCount == 2) Tweens.Cancel(victimId); });
        victimId = Tweens.Value(node, 0f, 1f, 0.05f, _ => victimUpdates++).SetOnComplete(() => victimCompleted = true).Id;
        _engine.Run(5);
        Assert.Equal(1, victimUpdates); // frame 1 only
        Assert.False(victimCompleted);
    }

    [Fact]
    public void A_tween_made_in_an_update_advances_that_frame_and_one_made_by_a_tween_callback_waits_a_frame()
    {
        var log = new List<string>();
        var c = _engine.Scene.CreateNode("C").AddComponent<LoggingComponent>(x => { x.Log = new List<string>(); x.Label = "C"; });
        // One frame passes first, so the component's next update falls in frame 2.
        _engine.Step(TestEngine.Frame);
        c.DuringNextUpdate = () => Tweens.Value(c.Node, 0f, 1f, 2f / 60f, v => log.Add($"first {_engine.FrameCount}"))
            .SetOnComplete(() =>
            {
                Assert.False(Tweens.IsTweening(c.Node)); // a completing tween no longer counts
                Tweens.Value(c.Node, 0f, 1f, 1f / 60f, v => log.Add($"second {_engine.FrameCount}"));
            });
        // The first tween advances in frames 2 and 3 and completes in frame 3. The one made in its
        // completion callback starts in frame 4, and frame 5 shows that nothing follows.
        _engine.Run(4);
        Assert.Equal(new[] { "first 2", "first 3", "second 4" }, log);
    }

    [Fact]
    public void Ids_are_positive_never_reused_and_a_stale_handle_does_not_reach_a_new_tween()
    {
        var node = NewNode();
        var ids = new HashSet<int>();
        Tween old = Tweens.Value(node, 0f, 1f, 0f);
        ids.Add(old.Id);
        _engine.Step(TestEngine.Frame);
        Assert.False(old.IsRunning);

        // The finished tween's record is reused by the next tween; the old handle must not reach it.
        bool completed = false;
        var fresh = Tweens.Value(node, 0f, 1f, 0.1f).SetOnComplete(() => completed = true);
        // Calls through a stale handle are ignored without an exception. Had they reached the new
        // tween, this one would replace its completion callback, and the loop and delay below
        // would keep it from completing within 6 frames.
        old.SetOnComplete(() => throw new InvalidOperationException("stale handle reached a new tween"));
        old.SetLoopPingPong();
        old.SetDelay(100f);
        Assert.False(old.IsRunning);
        _engine.Run(6);
        Assert.True(completed);

        for (int i = 0; i < 50; i++)
        {
            // Zero-length calls, one-frame calls and cancelled ones are mixed, so ids are checked
            // across different ways for a tween to end.
            var t = Tweens.DelayedCall(node, i % 3 == 0 ? 0f : 1f / 60f, () => { });
            if (i % 5 == 0) Tweens.Cancel(t.Id);
            ids.Add(t.Id);
            _engine.Step(TestEngine.Frame);
        }
        ids.Add(fresh.Id);
        // The old tween, the fresh one and the 50 calls of the loop: a set drops duplicates, so 52
        // entries mean that no id came twice.
        Assert.Equal(52, ids.Count);
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.False(Tweens.IsTweening(0));
        // A handle that was never given out can be queried and reports that it is not running.
        Assert.False(default(Tween).IsRunning);
    }

    [Fact]
    public void Unloading_the_scene_drops_every_tween_without_completion()
    {
        var kept = NewNode("Kept");
        // The node survives the reload, so its tweens can only have been dropped by the unloading
        // and not because their node was destroyed.
        _engine.Scene.KeepAcrossReloads(kept);
        int completions = 0;
        Tweens.Value(kept, 0f, 1f, 1f).SetOnComplete(() => completions++);
        Tweens.DelayedCall(kept, 0.5f, () => completions++);
        _engine.Run(3);

        _engine.Scene.RequestReload();
        _engine.Step(TestEngine.Frame);
        Assert.True(kept.IsPresent());
        Assert.False(Tweens.IsTweening(kept));
        Assert.Equal(0, Tweens.RunningCount);
        // 1.5 s is past the end of both the tween and the delayed call, so a survivor would have
        // completed by now.
        _engine.Run(90);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void An_update_callback_of_the_wrong_value_type_is_refused()
    {
        var node = NewNode();
        // The lambda states its parameter type to select the callback's value type. A mismatch
        // throws at once in SetOnUpdate, before any frame is stepped.
        Assert.Throws<InvalidOperationException>(() => Tweens.Value(node, 0f, 1f, 1f).SetOnUpdate((Vector3 _) => { }));
        Assert.Throws<InvalidOperationException>(() => Tweens.Value(node, Vector3.Zero, Vector3.One, 1f).SetOnUpdate((float _) => { }));
        Assert.Throws<InvalidOperationException>(() => Tweens.ScaleLocal(node, Vector3.One, 1f).SetOnUpdate((Color _) => { }));
        // A delayed call carries no value, so a float callback is refused as well.
        Assert.Throws<InvalidOperationException>(() => Tweens.DelayedCall(node, 1f, () => { }).SetOnUpdate((float _) => { }));
    }
}
