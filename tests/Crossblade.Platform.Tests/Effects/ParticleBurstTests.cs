/*
 * Tests a particle burst from emission through motion and ageing to the mesh that draws it. Each
 * test sets the burst up through BurstRig, whose constructor enables it, so particles can be
 * inspected before any frame has run; Step then advances the engine. Particle state is compared
 * with closed formulas, statistical bounds or a separate numerical integration, and the mesh is
 * read back in world space. Random draws come from a seeded source, so the statistical checks give
 * the same result on each run.
 */
using System.Numerics;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Effects;

public class ParticleBurstTests
{
    private const float Frame = TestEngine.Frame;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Close(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// In degrees. Rounding can push the dot product of two unit vectors just past 1, where Acos
    /// gives NaN, hence the clamp. Neither vector may be zero, as it could not be normalised.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The full state of a burst that is over: no particles, an empty mesh, nothing visible and no
    /// place in the effect system. A missing renderer counts as invisible, so this can also be
    /// asked of a burst that has not been stepped.
    /// </summary>
    private static void AssertDrawsNothing(BurstRig rig)
    {
        Assert.True(rig.Burst.IsFinished);
        Assert.Equal(0, rig.Burst.LiveCount);
        Assert.Equal(0, rig.Burst.ParticleCount);
        Assert.Equal(0, rig.Mesh.VertexCount);
        Assert.Equal(0, rig.Mesh.TriangleCount);
        Assert.Empty(rig.Mesh.Colors);
        Assert.False(rig.Renderer?.Visible ?? false, "a burst with nothing alive should draw nothing");
        Assert.False(rig.IsPlaying, "a burst with nothing alive should leave the effect system");
    }

    // ---------------------------------------------------------------- emission and lifetime

    public static TheoryData<int, float, float> Bursts => new()
    {
        { 1, 0.3f, 0f },
        { 40, 0.5f, 0.2f },
        { 12, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_emits_its_count_on_enable_and_each_particle_dies_at_the_end_of_its_own_lifetime(int count, float lifetime, float spread)
    {
        var at = new Vector3(2f, 1f, -3f);
        var rig = new BurstRig(b => { b.Count = count; b.Lifetime = lifetime; b.LifetimeSpread = spread; b.Speed = 1f; }, at);

        // No frame has run yet, so these checks show that emission happens in the enable step
        // itself, with the particles still at the node's position.
        Assert.Equal(count, rig.Burst.ParticleCount);
        Assert.Equal(count, rig.Burst.LiveCount);
        Assert.False(rig.Burst.IsFinished);
        Assert.All(rig.Particles(), p => Near(at, p.Position));
        var lifetimes = rig.Particles().Select(p => p.Lifetime).ToArray();
        Assert.All(lifetimes, l => Assert.InRange(l, lifetime - spread, lifetime + spread));
        // Lifetimes may range over twice the spread, so asking for half a spread between the
        // extremes is a loose check that they vary at all. With a spread of 0.2 they lie within
        // 0.3 to 0.7 and must differ by more than 0.1.
        if (spread > 0f) Assert.True(lifetimes.Max() - lifetimes.Min() > spread * 0.5f, "lifetimes should spread");

        rig.Step();
        var particles = rig.Burst.ParticlesNode!;
        Assert.Equal(ParticleBurst.ParticlesNodeName, particles.Name);
        Assert.Same(rig.Effect, particles.Parent);
        Assert.Same(rig.Mesh, rig.Renderer!.Mesh);
        Assert.True(rig.Renderer.Visible);
        Assert.True(rig.Renderer.Material!.Unlit && rig.Renderer.Material.DoubleSided);
        Assert.False(rig.Renderer.CastsShadow);

        // Starts at one because a step was already taken above; the age check in the loop depends
        // on this count matching the frames run.
        int frames = 1;
        while (!rig.Burst.IsFinished)
        {
            float age = rig.Burst.Age;
            Close(frames * Frame, age);
            // The comparison is strict: a particle whose age equals its lifetime is already dead.
            Assert.All(rig.Particles(), p => Assert.Equal(age < p.Lifetime, p.IsAlive));
            Assert.Equal(rig.Particles().Count(p => p.IsAlive), rig.Burst.LiveCount);
            // One diamond per particle, dead or alive, while any lives.
            Assert.Equal(count * ParticleBurst.VerticesPerParticle, rig.Mesh.VertexCount);
            Assert.Equal(count * 4, rig.Mesh.TriangleCount);
            Assert.True(rig.Mesh.HasColors);
            rig.Step();
            frames++;
            // Stops the test from looping for ever if the burst never finishes.
            Assert.True(frames < 200, "the burst should finish");
        }

        // It finishes on the first frame at which its longest-lived particle is dead.
        float longest = lifetimes.Max();
        // Ages move in whole frames, so the end can fall up to one frame after the longest
        // lifetime, but not before it. The small margin takes up float rounding.
        Assert.InRange(frames * Frame, longest - 1e-4f, longest + Frame + 1e-4f);
        AssertDrawsNothing(rig);
        // Further frames must not bring anything back or put the burst in the effect system again.
        rig.Step(5);
        AssertDrawsNothing(rig);
    }

    public static TheoryData<string> Endings => new() { "deactivated mid-burst", "finished", "component disabled" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Re_enabling_plays_a_fresh_burst_from_where_the_node_now_is(string ending)
    {
        var first = new Vector3(0f, 1f, 0f);
        var second = new Vector3(5f, 2f, -4f);
        var rig = new BurstRig(b => { b.Count = 20; b.Lifetime = 0.4f; b.Speed = 3f; }, first);
        rig.Step(6);
        // Kept for the last check, which compares these headings with those of the second burst.
        var firstVelocities = rig.Particles().Select(p => p.Velocity).ToArray();
        Assert.True(rig.Mesh.VertexCount > 0);

        switch (ending)
        {
            case "deactivated mid-burst": rig.Effect.SetActive(false); break;
            // Together with the six frames above, these must carry the burst past its 0.4 second
            // lifetime.
            case "finished": rig.Step(30); break;
            case "component disabled": rig.Burst.Enabled = false; break;
        }
        // Taken away or finished: nothing is left drawing, at once.
        AssertDrawsNothing(rig);

        // The node is moved while the burst is ended, so the origin checked below can only come
        // from the new enable.
        rig.Effect.Position = second;
        if (ending == "deactivated mid-burst") rig.Effect.SetActive(true);
        else if (ending == "component disabled") rig.Burst.Enabled = true;
        else
        {
            // A finished burst leaves its node active, so the node has to be switched off first
            // for switching it on to count as a new enable.
            rig.Effect.SetActive(false);
            rig.Effect.SetActive(true);
        }

        // Checked before any step: the enable alone must refill the burst, take the new origin and
        // set the ages back to zero.
        Assert.Equal(20, rig.Burst.LiveCount);
        Assert.Equal(second, rig.Burst.Origin);
        Assert.All(rig.Particles(), p => Assert.Equal(0f, p.Age));
        rig.Step(3);
        // The bound is how far 3 m/s carries a particle in three frames. Particles still flying
        // from the first origin would be several metres outside it.
        Assert.All(rig.Particles(), p => Assert.True(Vector3.Distance(second, p.Position) <= 3f * 3 * Frame + 1e-4f, $"{p.Position} is not near the new origin"));
        Assert.Equal(20 * ParticleBurst.VerticesPerParticle, rig.Mesh.VertexCount);
        Assert.True(rig.Renderer!.Visible);
        // A new burst draws new headings, not a replay of the last one.
        Assert.NotEqual(firstVelocities, rig.Particles().Select(p => p.Velocity).ToArray());
    }

    [Fact]
    public void An_effect_placed_after_its_enable_in_the_same_frame_bursts_where_it_was_placed()
    {
        var placed = new Vector3(-2f, 1.5f, 4f);
        // Straight up in the node's axes; the node is then turned a quarter about z, which points it along −x.
        var rig = new BurstRig(b => { b.Count = 10; b.Speed = 2f; b.Spread = 0f; b.Lifetime = 1f; });
        // The burst was already emitted at the world origin when the rig was built. Moving and
        // turning the node before the first step must carry that emission along.
        rig.Effect.Position = placed;
        rig.Effect.Rotation = MathX.AngleAxis(90f, Vector3.UnitZ);
        rig.Step();

        Assert.Equal(placed, rig.Burst.Origin);
        // Up at 2 m/s, turned a quarter about z, becomes (-2, 0, 0). Gravity and drag are left
        // unset here, so the test relies on their defaults leaving the velocity unchanged.
        Assert.All(rig.Particles(), p => Near(new Vector3(-2f, 0f, 0f), p.Velocity, 1e-4f));

        // Once under way, the particles stay in the world whatever the node does.
        var before = rig.Particles().Select(p => p.Position).ToArray();
        // After the first step the same kind of move must have no effect: each particle advances
        // by its own velocity for one frame and not by the node's ten metres.
        rig.Effect.Position += new Vector3(10f, 0f, 0f);
        rig.Step();
        var after = rig.Particles().Select(p => p.Position).ToArray();
        for (int i = 0; i < before.Length; i++) Near(before[i] + new Vector3(-2f * Frame, 0f, 0f), after[i]);
    }

    public static TheoryData<string> EmptyBursts => new() { "no particles", "no lifetime" };

    [Theory]
    [MemberData(nameof(EmptyBursts))]
    public void A_burst_with_nothing_to_show_is_finished_from_the_start(string how)
    {
        var rig = new BurstRig(b =>
        {
            if (how == "no particles") b.Count = 0;
            else b.Lifetime = 0f;
        });
        // Checked both before and after stepping, so the burst must be finished as soon as it is
        // enabled and must not start later.
        AssertDrawsNothing(rig);
        rig.Step(3);
        AssertDrawsNothing(rig);
    }

    [Fact]
    public void A_count_beyond_the_limit_is_held_to_it()
    {
        // Too large a count is cut down without an exception, and the burst still plays.
        var rig = new BurstRig(b => b.Count = ParticleBurst.MaxCount + 100);
        Assert.Equal(ParticleBurst.MaxCount, rig.Burst.ParticleCount);
    }

    // ---------------------------------------------------------------- motion

    public static TheoryData<Vector3, float, float, Vector3> Cones => new()
    {
        // direction, spread, the node's turn about z in degrees, the cone's axis in the world
        { Vector3.UnitY, 0f, 0f, Vector3.UnitY },
        { Vector3.UnitX, 30f, 0f, Vector3.UnitX },
        { Vector3.UnitY, 90f, 0f, Vector3.UnitY },
        { Vector3.UnitY, 60f, 90f, -Vector3.UnitX },
        { new Vector3(0f, 0f, -2f), 180f, 0f, -Vector3.UnitZ },
        { Vector3.Zero, 45f, 0f, Vector3.UnitY },
    };

    /// <summary>
    /// The cases include a direction that is not of unit length, which must not change the speed,
    /// and a zero direction, which must fall back to straight up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cones))]
    public void Particles_leave_along_the_cone_spread_evenly_at_the_speeds_asked(Vector3 direction, float spread, float turn, Vector3 axis)
    {
        var rig = new BurstRig(b =>
        {
            b.Count = 2000;
            b.Direction = direction;
            b.Spread = spread;
            b.Speed = 3f;
            b.SpeedSpread = 1f;
        }, rotation: MathX.AngleAxis(turn, Vector3.UnitZ));
        var velocities = rig.Particles().Select(p => p.Velocity).ToArray();

        // A speed of 3 with a spread of 1 allows 2 to 4. Particles are read before any step, so
        // gravity and drag have not yet acted on them.
        Assert.All(velocities, v => Assert.InRange(v.Length(), 2f - 1e-4f, 4f + 1e-4f));
        var angles = velocities.Select(v => AngleBetween(axis, v)).ToArray();
        // The margin is needed because Acos is coarse near zero: one float step below a dot
        // product of 1 already reads as about 0.02 degrees.
        Assert.All(angles, a => Assert.True(a <= spread + 0.05f, $"a particle left {a:F2}° off the axis, beyond the {spread}° spread"));
        if (spread > 0f) Assert.True(angles.Max() > spread * 0.9f, $"the widest heading was {angles.Max():F1}°; the cone should be filled out to {spread}°");
        // Evenly over the cap, the cosine of the angle is uniform: its mean is halfway between its bounds.
        double meanCos = velocities.Average(v => Vector3.Dot(Vector3.Normalize(axis), Vector3.Normalize(v)));
        // For a 60 degree spread the cosine runs from 0.5 to 1, so its mean should be 0.75; for
        // 180 degrees it should be 0. Headings drawn evenly by angle instead would crowd the axis
        // and raise the mean. The margin of 0.045 is over three standard errors for 2000
        // particles.
        double expected = (1 + Math.Cos(spread * Math.PI / 180)) / 2;
        Assert.InRange(meanCos, expected - 0.045, expected + 0.045);
        // And even all round the axis: the headings' sideways parts cancel out.
        var sideways = velocities.Aggregate(Vector3.Zero, (sum, v) => sum + Vector3.Normalize(v) - Vector3.Dot(Vector3.Normalize(v), axis) * axis) / velocities.Length;
        // For 2000 even headings the average sideways part is typically 0.018 or less, so 0.06
        // leaves room for chance while still catching a lean.
        Assert.True(sideways.Length() < 0.06f, $"the headings lean to one side by {sideways}");
    }

    public static TheoryData<float, float, float> Fields => new()
    {
        // gravity, drag, start speed
        { 9.8f, 0f, 2f },
        { 9.8f, 2f, 4f },
        { -1.5f, 3f, 1f },
        { 0f, 1f, 5f },
        { 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Particles_follow_gravity_and_drag_as_a_fine_integration_does_at_any_frame_rate(float gravity, float drag, float speed)
    {
        var origin = new Vector3(1f, 3f, 0f);
        var heading = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        // Simple stepping once per frame would fail this: at 30 frames a second under a gravity of
        // 9.8 it would be about 0.1 m out after 0.6 seconds, a hundred times the tolerance. The
        // result may not depend on the frame length.
        foreach (var frameTime in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            var rig = new BurstRig(b =>
            {
                b.Count = 1;
                b.Lifetime = 10f;
                b.Direction = heading;
                b.Spread = 0f;
                b.Speed = speed;
                b.Gravity = gravity;
                b.Drag = drag;
            }, origin);
            // Rounding gives 18, 36 and 86 frames. The last comes to slightly less than 0.6
            // seconds, so the reference is run for the particle's real age and not for 0.6.
            int frames = (int)MathF.Round(0.6f / frameTime);
            rig.Step(frames, frameTime);
            var p = rig.Burst.GetParticle(0);

            var (position, velocity) = Integrate(origin, heading * speed, gravity, drag, p.Age);
            Near(position, p.Position, 1e-3f);
            Near(velocity, p.Velocity, 1e-3f);
        }
    }

    /// <summary>An independent reference: tiny explicit steps of dv/dt = g − drag·v, in doubles.</summary>
    private static (Vector3 position, Vector3 velocity) Integrate(Vector3 start, Vector3 startVelocity, float gravity, float drag, float seconds)
    {
        double px = start.X, py = start.Y, pz = start.Z;
        double vx = startVelocity.X, vy = startVelocity.Y, vz = startVelocity.Z;
        // At this step the reference's own position error under a gravity of 9.8 is about 0.00003
        // m after 0.6 seconds, far below the 0.001 allowed. It takes some 60,000 steps, with
        // doubles keeping the rounding from building up.
        const double h = 1e-5;
        int steps = (int)Math.Round(seconds / h);
        for (int i = 0; i < steps; i++)
        {
            vx += -drag * vx * h;
            // Positive gravity pulls down, so the case with -1.5 rises. Drag works on each axis in
            // proportion to its velocity, so the axes can be integrated separately.
            vy += (-gravity - drag * vy) * h;
            vz += -drag * vz * h;
            px += vx * h;
            py += vy * h;
            pz += vz * h;
        }
        return (new Vector3((float)px, (float)py, (float)pz), new Vector3((float)vx, (float)vy, (float)vz));
    }

    [Fact]
    public void Particles_age_on_game_time_and_a_frozen_game_freezes_them()
    {
        var rig = new BurstRig(b => { b.Count = 5; b.Lifetime = 0.5f; b.Speed = 2f; });
        rig.Step(6);
        var held = rig.Particles().Select(p => p.Position).ToArray();
        float age = rig.Burst.Age;
        // A hold of zero stops game time, so the 120 frames that follow must change neither the
        // age nor the positions, and nobody may die.
        rig.Engine.Clock.Holds.Place("test", 0f);
        rig.Step(120);
        Assert.Equal(age, rig.Burst.Age);
        Assert.Equal(held, rig.Particles().Select(p => p.Position).ToArray());
        Assert.Equal(5, rig.Burst.LiveCount);

        // Placed under the same name, this takes over from the hold of zero. At half speed, twelve
        // frames age the burst by six.
        rig.Engine.Clock.Holds.Place("test", 0.5f);
        rig.Step(12);
        Close(age + 6 * Frame, rig.Burst.Age);
    }

    [Fact]
    public void The_same_seed_plays_the_same_burst_and_another_seed_another()
    {
        // Each spread, and the start radius, gives the random source something to vary, so a draw
        // that did not come from the seed would show in the positions, velocities or sizes.
        static (Vector3, Vector3, float)[] Play(int seed)
        {
            var rig = new BurstRig(b =>
            {
                b.Count = 30;
                b.LifetimeSpread = 0.2f;
                b.SpeedSpread = 1f;
                b.SizeSpread = 0.3f;
                b.StartRadius = 0.2f;
                b.Gravity = 4f;
            }, new Vector3(1f, 2f, 3f), seed: seed);
            rig.Step(10);
            return rig.Particles().Select(p => (p.Position, p.Velocity, p.Size)).ToArray();
        }

        // xUnit compares the arrays element by element, so the two runs must agree exactly,
        // without a tolerance.
        Assert.Equal(Play(11), Play(11));
        Assert.NotEqual(Play(11), Play(12));
    }

    [Fact]
    public void A_burst_with_a_random_source_of_its_own_leaves_the_engines_draws_alone()
    {
        // The engine's next draw is taken after the burst has played, so it shows whether the
        // burst used up any of the engine's random numbers.
        static (float engineDraw, Vector3 firstVelocity) Play(GameRandom? own)
        {
            var rig = new BurstRig(b => { b.Count = 20; b.SpeedSpread = 1f; b.LifetimeSpread = 0.2f; b.RandomSource = own; }, seed: 21);
            rig.Step(2);
            return (rig.Engine.Random.Value, rig.Burst.GetParticle(0).Velocity);
        }

        // The first draw of an engine with the same seed and no burst, which is what the next draw
        // must still be if the burst kept to its own source.
        float untouched = new Engine(new EngineOptions { Seed = 21 }).Random.Value;
        var withOwn = Play(new GameRandom(99));
        Assert.Equal(untouched, withOwn.engineDraw);
        // A new source with the same seed is needed for the replay, because the first one has
        // already moved on through its sequence.
        Assert.Equal(withOwn.firstVelocity, Play(new GameRandom(99)).firstVelocity);
        // Without one the burst draws from the engine's source, as the game's own effects do.
        Assert.NotEqual(untouched, Play(null).engineDraw);
    }

    // ---------------------------------------------------------------- drawing

    [Fact]
    public void The_mesh_puts_a_camera_facing_diamond_on_each_particle_coloured_as_it_ages()
    {
        var at = new Vector3(0f, 1f, 5f);
        var start = new Color(1f, 0.5f, 0.2f, 0.9f);
        var end = new Color(0.2f, 0.1f, 0f, 0f);
        var rig = new BurstRig(b =>
        {
            b.Count = 8;
            b.Lifetime = 1f;
            b.Speed = 1f;
            b.StartSize = 0.4f;
            b.EndSize = 0.1f;
            b.StartColor = start;
            b.EndColor = end;
            b.Glow = 0.5f;
            b.Spin = 90f;
        }, at, cameraAt: new Vector3(3f, 4f, -2f));
        // The effect's node is moved and turned after the emission: the drawing must not follow it.
        rig.Step();
        // Moved only after the first step, since until then the burst would still follow its node.
        // The scale of 2 would double the diamonds if the drawing took it from the parent.
        rig.Effect.Position += new Vector3(0f, 0f, 3f);
        rig.Effect.Rotation = MathX.AngleAxis(40f, Vector3.UnitY);
        rig.Effect.LocalScale = new Vector3(2f, 2f, 2f);
        var forward = rig.Camera!.Node.Forward;

        // Larger than any alpha, so the first pass of the loop compares cleanly.
        float lastAlpha = float.MaxValue;
        int lastVersion = rig.Mesh.Version;
        // Eight passes of seven frames, 57 frames with the first step. The particles must outlast
        // them all, as a dead one would no longer fade and the alpha check at the end would fail.
        for (int frame = 0; frame < 50; frame += 7)
        {
            rig.Step(7);
            Assert.True(rig.Mesh.Version > lastVersion, "every step should mark the mesh changed");
            lastVersion = rig.Mesh.Version;
            for (int i = 0; i < rig.Burst.ParticleCount; i++)
            {
                var p = rig.Burst.GetParticle(i);
                int v = i * ParticleBurst.VerticesPerParticle;
                // The first vertex of each diamond is its centre and the others are its tips.
                // Reading them in world space makes the check hold whatever transform the effect's
                // node has.
                var centre = rig.WorldVertex(v);
                Near(p.Position, centre, 1e-3f);
                float u = p.Age / p.Lifetime;
                // Size runs evenly from 0.4 to 0.1 over the lifetime: halfway through it is 0.25.
                Close(0.4f + (0.1f - 0.4f) * u, p.Size);
                for (int k = 1; k < ParticleBurst.VerticesPerParticle; k++)
                {
                    var offset = rig.WorldVertex(v + k) - centre;
                    // The tips stay half the size from the centre at any angle, so the spin may
                    // turn the diamond but not stretch it.
                    Close(p.Size / 2, offset.Length());
                    Assert.True(MathF.Abs(Vector3.Dot(offset, forward)) < 1e-3f, "the diamond should lie across the camera's view");
                    Assert.Equal(0f, rig.Mesh.Colors[v + k].A); // soft edges: clear tips
                }
                // Opposite tips, at right angles to the neighbouring ones.
                Assert.True(MathF.Abs(Vector3.Dot(rig.WorldVertex(v + 1) - centre, rig.WorldVertex(v + 2) - centre)) < 1e-3f);
                // Mirroring the first tip through the centre must land on the third, so the centre
                // lies midway between them.
                Near(centre * 2 - rig.WorldVertex(v + 1), rig.WorldVertex(v + 3), 1e-3f);
                var expected = Color.Lerp(start, end, u);
                var core = rig.Mesh.Colors[v];
                Close(expected.A, core.A);
                // Glow moves each colour channel that share of the way to 1 and leaves alpha
                // alone. Halfway through life red is 0.6, and a glow of 0.5 lifts it to 0.8.
                Close(expected.R + (1f - expected.R) * 0.5f, core.R); // whitened by the glow
                Close(expected.B + (1f - expected.B) * 0.5f, core.B);
            }
            float alpha = rig.Mesh.Colors[0].A;
            Assert.True(alpha < lastAlpha, "particles should fade as they age");
            lastAlpha = alpha;
        }
    }

    [Fact]
    public void Stretched_particles_are_drawn_out_along_their_motion_and_solid_ones_have_solid_tips()
    {
        var rig = new BurstRig(b =>
        {
            b.Count = 1;
            b.Lifetime = 1f;
            b.Direction = Vector3.UnitX;
            b.Spread = 0f;
            b.Speed = 5f;
            b.StartSize = 0.1f;
            b.EndSize = 0.1f;
            b.Stretch = 0.1f;
            b.SoftEdges = false;
            b.StartColor = new Color(0.9f, 0.1f, 0.1f);
            b.EndColor = new Color(0.9f, 0.1f, 0.1f);
        }, new Vector3(0f, 0f, 4f), cameraAt: new Vector3(0f, 0f, -1f));
        // The camera looks along z and the particle flies along x, straight across the view, so
        // the streak shows at full length. Equal start and end sizes keep its age out of the sums.
        rig.Step();

        var centre = rig.WorldVertex(0);
        var along = rig.WorldVertex(1) - centre;
        var across = rig.WorldVertex(2) - centre;
        // Half the size plus half a tenth of a second of motion at 5 m/s along, half the size across.
        Close(0.05f + 0.25f, along.Length());
        // Either direction passes, because the first tip may be the leading or the trailing end of
        // the streak.
        Assert.True(AngleBetween(along, Vector3.UnitX) < 0.1f || AngleBetween(along, -Vector3.UnitX) < 0.1f, $"the streak should run along the motion, ran along {along}");
        Close(0.05f, across.Length());
        // With soft edges off, the tips must be as opaque as the centre, where the soft diamonds
        // in the test above have clear ones.
        Assert.All(rig.Mesh.Colors, c => Assert.Equal(1f, c.A));
    }
}
