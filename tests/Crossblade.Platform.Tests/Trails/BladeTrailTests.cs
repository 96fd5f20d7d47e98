/*
 * Checks the ribbon a BladeTrail draws behind a moving blade: when it records samples, how long
 * they live, the mesh built from them and what happens when its parts are switched off, destroyed
 * or reloaded. TrailRig supplies the sword, the engine and the trail; Sweep advances time with the
 * blade moving, Hold advances it with the blade at rest. Samples run from oldest at index 0 to
 * newest, and each gives two vertices, base then tip, so most checks set sample counts and ages
 * against frames of 1/60 s. StartTrail takes the trail time and the length of its fade-in, and a
 * fade of 0 gives the full time at once.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.Trails;

namespace Crossblade.Platform.Tests.Trails;

public class BladeTrailTests
{
    // Ages are differences of the clock's double time; this covers their rounding.
    private const double Slack = 1e-6;

    /// <summary>
    /// Compares by distance between the points, not component by component; the tolerance itself
    /// still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An empty trail has no samples and also no geometry left in its mesh, so a stale ribbon
    /// cannot stay on screen.
    /// </summary>
    private static void AssertEmpty(TrailRig rig)
    {
        Assert.Equal(0, rig.Trail.SampleCount);
        Assert.Equal(0, rig.Trail.Mesh.VertexCount);
        Assert.Equal(0, rig.Trail.Mesh.TriangleCount);
        Assert.Empty(rig.Trail.Mesh.Colors);
        // A trail without a renderer counts as invisible, which lets this serve for trails that
        // have been destroyed too.
        Assert.False(rig.Renderer?.Visible ?? false, "an empty trail should draw nothing");
    }

    // ---------------------------------------------------------------- emitting

    public static TheoryData<string> SilentTrails => new() { "never started", "stopped" };

    [Theory]
    [MemberData(nameof(SilentTrails))]
    public void A_trail_that_is_not_started_records_nothing_while_the_blade_moves(string how)
    {
        var rig = new TrailRig();
        if (how == "stopped")
        {
            rig.Trail.StartTrail(0.5f, 0f);
            rig.Sweep(0.3f);
            // With no fade the full half second applies from the start, so 0.3 s of motion leaves
            // about 18 samples.
            Assert.True(rig.Trail.SampleCount > 10);
            rig.Trail.StopTrail();
            double stoppedAt = rig.Now;
            // What was drawn ages away rather than vanishing, and nothing new joins it.
            rig.Sweep(0.2f);
            Assert.True(rig.Trail.SampleCount > 2, "a stopped trail should fade out, not vanish");
            // The last sample is the newest; if even that one is no later than the stop, none was
            // recorded after it.
            Assert.True(rig.Trail.GetSample(rig.Trail.SampleCount - 1).Time <= stoppedAt);
        }
        // One second is longer than the 0.5 s trail time, so whatever the stopped trail still
        // showed has aged out by the end. For the trail that was never started this is the only
        // motion.
        rig.Sweep(1f);

        Assert.False(rig.Trail.IsEmitting);
        AssertEmpty(rig);
    }

    [Fact]
    public void A_started_trail_grows_with_motion_and_never_holds_more_than_its_trail_time()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0.4f);
        int previous = 0;
        for (int frame = 1; frame <= 120; frame++)
        {
            rig.Sweep(TestEngine.Frame);
            var trail = rig.Trail;
            Assert.InRange(trail.TrailTime, 0f, 0.5f);
            double oldest = rig.AgeOf(trail.GetSample(0));
            Assert.True(oldest <= trail.TrailTime + Slack, $"frame {frame}: a sample {oldest:F4} s old outlived the trail time {trail.TrailTime:F4} s");
            // The fade lasts 0.4 s, which is 24 frames. In each of them the trail time grows by
            // 0.5/24 s, about 0.021, while samples age by only 0.017, so none expires yet and the
            // count has to rise.
            if (frame <= 24) Assert.True(trail.SampleCount > previous, $"frame {frame}: the ribbon should grow while the blade moves and the trail fades in");
            previous = trail.SampleCount;
        }

        // After 2 s of steady motion the ribbon covers the last half second: one sample a frame.
        var t = rig.Trail;
        // The oldest sample may be at most one frame younger than the trail time, or the ribbon
        // would be dropping samples too soon.
        Assert.InRange(rig.AgeOf(t.GetSample(0)), 0.5 - TestEngine.Frame - Slack, 0.5 + Slack);
        // Half a second is 30 frames. A sample exactly 0.5 s old makes it 31, and rounding decides
        // whether that one is still in.
        Assert.InRange(t.SampleCount, 30, 31);
        var newest = t.GetSample(t.SampleCount - 1);
        // Compared exactly: the newest sample carries the time of the current frame, with no lag
        // behind the blade.
        Assert.Equal(rig.Now, newest.Time);
        Near(rig.Base.Position, newest.Base);
        Near(rig.Tip.Position, newest.Tip);
        Assert.Equal(2 * t.SampleCount, t.Mesh.VertexCount);
    }

    /// <summary>
    /// The fade is linear over 24 frames: 6 frames give 0.5 * 6/24 = 0.125 and 12 give 0.25. From
    /// frame 24 on the value stays at 0.5.
    /// </summary>
    public static TheoryData<int, float> FadeIn => new()
    {
        { 0, 0f },
        { 6, 0.125f },
        { 12, 0.25f },
        { 24, 0.5f },
        { 60, 0.5f },
    };

    [Theory]
    [MemberData(nameof(FadeIn))]
    public void Starting_fades_the_trail_time_in_from_zero(int frames, float expected)
    {
        var rig = new TrailRig();
        rig.Sweep(0.2f); // before the start: nothing recorded, trail time 0
        rig.Trail.StartTrail(0.5f, 0.4f);
        rig.Sweep(frames * TestEngine.Frame);

        Assert.Equal(expected, rig.Trail.TrailTime, 3);
        // The target is the full length from the start, even in the row with no frames, where the
        // current trail time is still 0.
        Assert.Equal(0.5f, rig.Trail.TargetTrailTime);
        // With no frames run since the start there may be no sample to ask for.
        if (rig.Trail.SampleCount > 0)
            Assert.True(rig.AgeOf(rig.Trail.GetSample(0)) <= expected + 1e-3, "the ribbon should be no longer than the faded-in trail time");
    }

    [Fact]
    public void A_new_start_fades_from_where_the_trail_time_stands_and_a_start_without_fade_is_immediate()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0.4f);
        rig.Sweep(0.2f);
        Assert.Equal(0.25f, rig.Trail.TrailTime, 3);

        rig.Trail.StartTrail(1f, 0.4f);
        // Starting again does not jump: the trail time is still 0.25 until a frame passes.
        Assert.Equal(0.25f, rig.Trail.TrailTime, 3);
        rig.Sweep(0.2f);
        // Half of the new fade covers half of the way from 0.25 to 1: 0.25 + 0.75/2 = 0.625.
        Assert.Equal(0.625f, rig.Trail.TrailTime, 3);
        // Twice what was left of the fade, so this also shows that the trail time stops at its
        // target.
        rig.Sweep(0.4f);
        Assert.Equal(1f, rig.Trail.TrailTime, 3);

        rig.Trail.StartTrail(0.3f, 0f);
        // Checked before any frame runs: without a fade the new length holds as soon as StartTrail
        // returns, even when it is shorter than the old one.
        Assert.Equal(0.3f, rig.Trail.TrailTime);
        rig.Sweep(0.1f);
        Assert.True(rig.AgeOf(rig.Trail.GetSample(0)) <= 0.3 + Slack);
    }

    // ---------------------------------------------------------------- clearing

    [Fact]
    public void Clear_empties_the_ribbon_at_once_and_an_emitting_trail_grows_again_from_the_blade()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.3f);
        Assert.True(rig.Trail.Mesh.VertexCount > 0);
        Assert.True(rig.Renderer!.Visible);
        // Taken before the clear, so the check below can tell that emptying the mesh counts as a
        // change too.
        int version = rig.Trail.Mesh.Version;
        double clearedAt = rig.Now;

        rig.Trail.Clear();

        AssertEmpty(rig);
        Assert.True(rig.Trail.Mesh.Version > version, "the window must learn that the ribbon changed");
        Assert.True(rig.Trail.IsEmitting);
        // Clearing drops the samples only; the trail goes on emitting with the trail time it had.
        Assert.Equal(0.5f, rig.Trail.TrailTime);

        // The next ribbon starts where the blade is, not where it was before the clear.
        rig.Sweep(TestEngine.Frame);
        Assert.Equal(1, rig.Trail.SampleCount);
        // One sample has no neighbour to be joined to, so the mesh stays empty until the second
        // one.
        Assert.Equal(0, rig.Trail.Mesh.VertexCount);
        rig.Sweep(0.1f);
        // A tenth of a second is six frames, one sample each, on top of the one already there.
        Assert.Equal(7, rig.Trail.SampleCount);
        Assert.True(rig.Trail.GetSample(0).Time > clearedAt);
    }

    // ---------------------------------------------------------------- the ribbon

    [Fact]
    public void The_ribbon_spans_base_to_tip_of_each_recorded_pose_in_world_space_and_fades_toward_the_tail()
    {
        var colour = new Color(0.2f, 0.6f, 1f, 0.8f);
        var rig = new TrailRig(t => t.Color = colour);
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.4f);

        var trail = rig.Trail;
        var mesh = trail.Mesh;
        int n = trail.SampleCount;
        Assert.True(n >= 20, $"expected a sample a frame, got {n}");
        Assert.Equal(2 * n, mesh.VertexCount);
        Assert.True(mesh.HasColors);
        // Neighbouring samples are joined by a quad of two triangles, so n samples give n - 1
        // quads: 24 samples would give 46 triangles.
        Assert.Equal(2 * (n - 1), mesh.TriangleCount);

        // Each pair of vertices is the blade's base and tip as they stood in the frame of its sample.
        for (int i = 0; i < n; i++)
        {
            var sample = trail.GetSample(i);
            // Looks up the pose the rig noted for that moment, so the vertices are checked against
            // the blade's own path and not against the trail's samples.
            var pose = rig.PoseAt(sample.Time);
            Near(pose.Base, mesh.Positions[2 * i]);
            Near(pose.Tip, mesh.Positions[2 * i + 1]);
            if (i > 0) Assert.True(sample.Time > trail.GetSample(i - 1).Time, "samples run oldest to newest");
        }

        // Every triangle joins two neighbouring moments and touches both.
        var triangles = mesh.SubMeshes[0];
        for (int t = 0; t < triangles.Count; t += 3)
        {
            // Vertices 2i and 2i + 1 belong to sample i, so halving an index gives its sample. A
            // spread of exactly 1 rules out a triangle within one sample and one that skips a
            // sample.
            var moments = new[] { triangles[t] / 2, triangles[t + 1] / 2, triangles[t + 2] / 2 };
            Assert.Equal(1, moments.Max() - moments.Min());
        }

        // The trail's colour at the blade, clear at the tail, never brighter toward the tail.
        var colours = mesh.Colors;
        Assert.Equal(colour.A, colours[^1].A, 4);
        // Exactly clear, so the tail has no visible edge.
        Assert.Equal(0f, colours[0].A);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(colours[2 * i], colours[2 * i + 1]);
            // Only the alpha fades; the colour itself stays the same along the ribbon.
            Assert.Equal((colour.R, colour.G, colour.B), (colours[2 * i].R, colours[2 * i].G, colours[2 * i].B));
            if (i > 0) Assert.True(colours[2 * i].A >= colours[2 * i - 2].A, $"alpha rose toward the tail at sample {i}");
        }
        // For the sample halfway along, an alpha between 0.16 and 0.64 rules out a ribbon that
        // keeps its full strength and drops only at the very end.
        float middle = colours[2 * (n / 2)].A;
        Assert.InRange(middle, 0.2f * colour.A, 0.8f * colour.A);

        // Drawn in world space: its node sits at the scene root at the origin although the sword moved and turned.
        var node = trail.TrailNode!;
        Assert.Equal(BladeTrail.TrailNodeName, node.Name);
        Assert.Null(node.Parent);
        Assert.Contains(node, rig.Engine.Scene.Roots);
        // The vertices are world positions already, so any other matrix on the node would move
        // them a second time.
        Assert.Equal(Matrix4x4.Identity, node.WorldMatrix);
        var renderer = rig.Renderer!;
        Assert.Same(mesh, renderer.Mesh);
        Assert.True(renderer.Visible && !renderer.CastsShadow);
        Assert.True(renderer.Material!.Unlit && renderer.Material.DoubleSided);
    }

    [Fact]
    public void A_resting_blade_keeps_one_fresh_sample_that_starts_the_ribbon_when_it_moves_again()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Hold(1f);
        // The rest lasts twice the trail time, yet one sample remains: its time is renewed each
        // frame instead of new samples being added.
        Assert.Equal(1, rig.Trail.SampleCount);
        Assert.Equal(rig.Now, rig.Trail.GetSample(0).Time);
        Assert.Equal(0, rig.Trail.Mesh.VertexCount);

        var rest = rig.Base.Position;
        rig.Sweep(0.2f);
        // The resting sample and one for each of the 12 frames in 0.2 s.
        Assert.Equal(13, rig.Trail.SampleCount);
        // The ribbon begins at the place of rest, so the first frame of motion leaves no gap.
        Near(rest, rig.Trail.GetSample(0).Base);
    }

    [Fact]
    public void Moves_shorter_than_the_sample_distance_do_not_add_samples()
    {
        var rig = new TrailRig(t => t.MinSampleDistance = 0.01f);
        rig.Trail.StartTrail(0.5f, 0f);
        // Four frames of 0.003 make 0.012, the first distance over 0.01, so about every fourth of
        // the 30 frames adds a sample. That gives seven or eight, and the range leaves room at
        // both ends.
        rig.Sweep(0.5f, speed: 0.18f, turnPerSecond: 0f); // 0.003 a frame

        int n = rig.Trail.SampleCount;
        Assert.InRange(n, 6, 10);
        for (int i = 1; i < n; i++)
        {
            float step = Vector3.Distance(rig.Trail.GetSample(i).Base, rig.Trail.GetSample(i - 1).Base);
            // The distance has to be exceeded, not just reached.
            Assert.True(step > 0.01f, $"samples {i - 1} and {i} are only {step:F4} apart");
        }
    }

    [Fact]
    public void A_full_ring_gives_way_oldest_first_and_resizing_keeps_the_newest()
    {
        var rig = new TrailRig(t => t.MaxSamples = 8);
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.5f);

        var trail = rig.Trail;
        // The 30 frames of the sweep overflow the 8 places; the trail time would have kept them
        // all, so the limit is the ring's.
        Assert.Equal(8, trail.SampleCount);
        var last = rig.Poses.TakeLast(8).ToArray();
        for (int i = 0; i < 8; i++) Assert.Equal(last[i].Time, trail.GetSample(i).Time);

        // Shrinking takes effect at once, without a frame in between, and the four that stay are
        // the later half of last.
        trail.MaxSamples = 4;
        Assert.Equal(4, trail.SampleCount);
        for (int i = 0; i < 4; i++) Assert.Equal(last[4 + i].Time, trail.GetSample(i).Time);
        trail.MaxSamples = 16;
        rig.Sweep(TestEngine.Frame);
        // Growing brings back nothing that was dropped: the four kept samples and the one from the
        // new frame make five.
        Assert.Equal(5, trail.SampleCount);
        Assert.Equal(last[4].Time, trail.GetSample(0).Time);

        Assert.Throws<ArgumentOutOfRangeException>(() => trail.MaxSamples = 1);
        // Five samples have the indices 0 to 4, so 5 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetSample(5));
    }

    [Fact]
    public void A_ribbon_read_only_now_and_then_is_the_one_a_window_drawing_every_frame_sees()
    {
        // Two rigs moved alike: one has its ribbon read after every frame, as a window draws it;
        // the other is read only at a few moments, between which its colour and size change.
        var drawn = new TrailRig();
        var unseen = new TrailRig();
        // Keyed by frame; a change is applied to both rigs before the sweep of that frame, so they
        // stay in step.
        var changes = new Dictionary<int, Action<BladeTrail>>
        {
            [3] = t => t.StartTrail(0.4f, 0.2f),
            [20] = t => t.Color = new Color(0.1f, 0.9f, 0.3f, 0.6f),
            [30] = t => t.MaxSamples = 12,
            [45] = t => t.StopTrail(),
            [50] = t => t.Clear(),
            [52] = t => t.StartTrail(0.3f, 0f),
        };
        // The looks fall on frames with a change and between them, and the gaps let several frames
        // and changes pile up before the second ribbon is read.
        var looks = new HashSet<int> { 10, 20, 30, 44, 50, 51, 60 };
        for (int frame = 0; frame <= 60; frame++)
        {
            if (changes.TryGetValue(frame, out var change))
            {
                change(drawn.Trail);
                change(unseen.Trail);
            }
            drawn.Sweep(TestEngine.Frame);
            unseen.Sweep(TestEngine.Frame);
            // Read in every frame, also in those not compared: this is what makes the first rig
            // behave like one in a window.
            var picture = drawn.Renderer!.MeshForFrame()!;
            // Checked in each frame, before the second ribbon is read, so the visibility has to be
            // right without anyone asking for the mesh.
            Assert.Equal(drawn.Renderer.Visible, unseen.Renderer!.Visible);
            if (!looks.Contains(frame)) continue;
            // Both ways of reading are tried: frames 20 and 60 go through the renderer, the other
            // looks through the trail's own mesh.
            var ribbon = frame % 20 == 0 ? unseen.Renderer.MeshForFrame()! : unseen.Trail.Mesh;
            Assert.Equal(picture.Positions, ribbon.Positions);
            Assert.Equal(picture.Colors, ribbon.Colors);
            Assert.Equal(picture.TexCoords, ribbon.TexCoords);
            Assert.Equal(picture.SubMeshes[0], ribbon.SubMeshes[0]);
        }
    }

    // ---------------------------------------------------------------- lifecycle

    [Fact]
    public void Putting_the_sword_away_hides_and_clears_its_trail_and_it_resumes_where_the_sword_comes_back()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.3f);
        var node = rig.Trail.TrailNode!;

        rig.Sword.SetActive(false);
        // The trail's node stands at the scene root and not under the sword, so it does not go
        // inactive with the sword by itself; the trail has to switch it off.
        Assert.False(node.ActiveSelf);
        AssertEmpty(rig);

        // Moved while it is away, so a sample kept from before would lie some 40 units off and
        // show as a streak.
        rig.Sword.Position = new Vector3(40f, 0f, 0f);
        rig.Hold(0.1f);
        rig.Sword.SetActive(true);
        rig.Sweep(0.1f);

        // The same node is used again, so putting the sword away repeatedly does not pile up nodes
        // in the scene.
        Assert.Same(node, rig.Trail.TrailNode);
        Assert.True(node.ActiveInHierarchy);
        // No streak from where the sword was put away.
        for (int i = 0; i < rig.Trail.SampleCount; i++) Assert.True(rig.Trail.GetSample(i).Base.X > 39f);
        // Without this the loop above would pass just as well on a trail that recorded nothing.
        Assert.True(rig.Trail.Mesh.VertexCount > 0);
    }

    public static TheoryData<string> Destructions => new() { "sword", "trail component", "tip", "base" };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void A_destroyed_sword_or_blade_point_ends_the_trail_without_errors(string what)
    {
        var rig = new TrailRig();
        // Registered so that the animator still has the trail in hand when ClearAll runs after the
        // destruction.
        rig.Animator.Register(rig.Trail);
        rig.Trail.StartTrail(0.5f, 0.4f);
        rig.Sweep(0.3f);
        var trailNode = rig.Trail.TrailNode!;
        var scene = rig.Engine.Scene;

        switch (what)
        {
            case "sword": scene.Destroy(rig.Sword); break;
            case "trail component": scene.DestroyComponent(rig.Trail); break;
            case "tip": scene.Destroy(rig.Tip); break;
            case "base": scene.Destroy(rig.Base); break;
        }
        rig.Sweep(1f);
        rig.Animator.ClearAll();
        // These calls reach a trail that is destroyed or has lost a blade point. They must neither
        // throw nor start a ribbon again.
        rig.Trail.StartTrail(0.5f, 0.4f);
        rig.Sweep(0.1f);
        rig.Trail.StopTrail();
        rig.Trail.Clear();
        rig.Sweep(0.1f);

        // The component goes with its sword, so in these two cases its node and its place in the
        // TrailSystem must go as well. Losing the tip or the base leaves the trail alive but
        // empty.
        bool trailGone = what is "sword" or "trail component";
        Assert.Equal(!trailGone, trailNode.IsAlive);
        Assert.Equal(!trailGone, TrailSystem.For(rig.Engine).Trails.Contains(rig.Trail));
        // Starting a trail that is gone must not make a second trail node.
        Assert.DoesNotContain(scene.Roots, r => r.Name == BladeTrail.TrailNodeName && r != trailNode);
        AssertEmpty(rig);
    }

    [Fact]
    public void A_reloaded_scene_leaves_no_trail_behind_and_its_new_trail_runs()
    {
        var rig = new TrailRig();
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.2f);
        var old = rig.Trail;

        rig.Engine.Scene.RequestReload();
        // The reload is only requested above; this step carries it out, and afterwards rig.Trail
        // gives the trail of the new scene.
        rig.Step();
        Assert.False(old.IsAlive);
        Assert.NotSame(old, rig.Trail);
        // Compares the whole list, so the old trail must have left it and the new one must be in
        // it just once.
        Assert.Equal(new[] { rig.Trail }, TrailSystem.For(rig.Engine).Trails);

        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.2f);
        Assert.True(rig.Trail.SampleCount > 10);
        // Exactly one root has the trail's name, so the old scene's ribbon node did not survive
        // the reload.
        Assert.Single(rig.Engine.Scene.Roots, r => r.Name == BladeTrail.TrailNodeName);
    }
}
