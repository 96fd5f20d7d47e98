/*
 * Plays the four pooled effects and checks their life cycle and look. ObjectPoolManager.Spawn
 * takes an instance from the template's pool, its ParticleBurst plays on the scaled clock, and its
 * ObjectLifecycleHelper sends it back after a set real time. The tests step the engine by hand and
 * read the burst's particles, its mesh and the pool's active and inactive lists.
 */
using System.Numerics;
using Crossblade.Game.Content;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Content;

/// <summary>The four pooled effects: one template each, played by a spawn, handed back by themselves.</summary>
public class EffectTemplateTests
{
    private const float Dt = 1f / 60f;

    private readonly Engine _engine;

    /// <summary>
    /// xUnit constructs the class anew for each case, so each starts without the static pool
    /// manager of the last one; the fixed seed keeps random draws repeatable.
    /// </summary>
    public EffectTemplateTests()
    {
        ObjectPoolManager.instance = null;
        _engine = new Engine(new EngineOptions { Seed = 3 });
    }

    private static Template Named(string effect) => effect switch
    {
        "spawn" => EffectTemplates.Spawn,
        "hit" => EffectTemplates.Hit,
        "miss" => EffectTemplates.Miss,
        "unit destroyed" => EffectTemplates.UnitDestroyed,
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, null),
    };

    /// <summary>
    /// Call this after a Spawn: the constructor clears the manager, and there is no pool to look up
    /// until one exists.
    /// </summary>
    private Pool PoolOf(Template template) => ObjectPoolManager.instance!.poolList[ObjectPoolManager.instance.GetPoolID(template)];

    /// <summary>
    /// A missing particles node or renderer passes as well as one that is hidden or inactive; what
    /// matters is that nothing can reach the screen.
    /// </summary>
    private static void AssertDrawsNothing(Node effect, string when)
    {
        var burst = effect.GetComponent<ParticleBurst>()!;
        Assert.True(burst.IsFinished, $"{when}: the burst should be over");
        Assert.Equal(0, burst.Mesh.VertexCount);
        var renderer = burst.ParticlesNode?.GetComponent<MeshRenderer>();
        Assert.False(renderer != null && renderer.Visible && renderer.Node.ActiveInHierarchy, $"{when}: nothing should be drawn");
    }

    [Fact]
    public void Each_effect_is_one_template_object_for_the_life_of_the_process()
    {
        var all = new[] { EffectTemplates.Spawn, EffectTemplates.Hit, EffectTemplates.Miss, EffectTemplates.UnitDestroyed };
        // Compares in order, so All must list the effects in this sequence.
        Assert.Equal(all, EffectTemplates.All);
        Assert.Equal(4, all.Distinct().Count());
        Assert.Same(EffectTemplates.Hit, EffectTemplates.Hit);
        // Each instance is built afresh: two instances share no burst or mesh.
        var a = _engine.Scene.Instantiate(EffectTemplates.Hit).GetComponent<ParticleBurst>()!;
        var b = _engine.Scene.Instantiate(EffectTemplates.Hit).GetComponent<ParticleBurst>()!;
        Assert.NotSame(a, b);
        Assert.NotSame(a.Mesh, b.Mesh);
    }

    public static TheoryData<string, float> Spawns => new()
    {
        { "spawn", 1f },
        { "hit", 1f },
        { "miss", 1f },
        { "unit destroyed", 1f },
        // Slowed down, the burst is still playing when the real-time return comes.
        { "hit", 0.25f },
        { "spawn", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void Spawning_an_effect_through_the_pools_plays_it_and_it_goes_back_by_itself_to_be_used_again(string effect, float timeScale)
    {
        var template = Named(effect);
        // Placed before the spawn, so the whole life of the effect runs at this scale.
        _engine.Clock.Holds.Place("test", timeScale);
        var at = new Vector3(1f, 1.2f, 3f);
        var instance = ObjectPoolManager.Spawn(template, at, Quaternion.Identity)!;
        var burst = instance.GetComponent<ParticleBurst>()!;
        var helper = instance.GetComponent<ObjectLifecycleHelper>()!;
        var pool = PoolOf(template);

        // No step has run yet, so every particle must be alive at birth.
        Assert.Equal(burst.Count, burst.LiveCount);
        Assert.Equal(at, burst.Origin);
        // The longest a particle can live is the lifetime plus its spread. A return before that
        // would cut the burst off even at normal speed.
        Assert.True(helper.returnToPoolAfterTime > burst.Lifetime + burst.LifetimeSpread, "the effect should outlast its burst");
        // The instance the pool parked when it was made played on creation; parked, it shows nothing.
        AssertDrawsNothing(Assert.Single(pool.inactiveList), "parked");

        _engine.Step(Dt);
        Assert.True(burst.Mesh.VertexCount > 0);
        Assert.True(burst.ParticlesNode!.GetComponent<MeshRenderer>()!.Visible);

        // The spawn came before the first step, when the clock still stood at zero.
        double spawnedAt = 0;
        // The pool itself ends this loop by taking the instance off its active list.
        while (pool.activeList.Contains(instance))
        {
            _engine.Step(Dt);
            double longest = burst.Lifetime + burst.LifetimeSpread;
            // This uses scaled time: at a scale of 0.25, two real seconds age the burst by half a
            // second, so a slowed burst may go back before this check applies. The extra Dt allows
            // for the step in which the last particle dies.
            if (_engine.Clock.Time - spawnedAt > longest + Dt && pool.activeList.Contains(instance))
                AssertDrawsNothing(instance, "after its longest lifetime");
            // Keeps an effect that fails to return from looping forever.
            Assert.True(_engine.Clock.RealTime < 10, "the effect should go back to its pool");
        }
        // Back on real time, at the helper's time, whatever the time scale.
        Assert.InRange(_engine.Clock.RealTime, helper.returnToPoolAfterTime - 1e-4, helper.returnToPoolAfterTime + Dt + 1e-4);
        Assert.Contains(instance, pool.inactiveList);
        Assert.False(instance.ActiveSelf);
        Assert.Same(ObjectPoolManager.GetOPMTransform(), instance.Parent);
        AssertDrawsNothing(instance, "taken back");
        // A parked burst must also leave the effect system's list, or it would go on being
        // updated.
        Assert.DoesNotContain(burst, _engine.GetSystem<EffectSystem>()!.Playing);

        // The next spawns reuse the parked instances, this one included, and each plays where it is put.
        var elsewhere = new Vector3(-4f, 0.5f, 8f);
        // The pool holds two parked instances: the one made at the start, then the one just
        // returned. They are handed out in that order, so the second spawn is the old instance and
        // the total stays at two.
        var next = ObjectPoolManager.Spawn(template, elsewhere, Quaternion.Identity)!;
        var after = ObjectPoolManager.Spawn(template, elsewhere + Vector3.UnitX, Quaternion.Identity)!;
        Assert.Equal(2, pool.GetTotalObjectCount());
        Assert.Same(instance, after);
        _engine.Step(Dt);
        Assert.Equal(elsewhere, next.GetComponent<ParticleBurst>()!.Origin);
        Assert.Equal(elsewhere + Vector3.UnitX, burst.Origin);
        // burst belongs to the reused instance, so a full count shows that it restarted rather
        // than resumed.
        Assert.Equal(burst.Count, burst.LiveCount);
        Assert.True(burst.Mesh.VertexCount > 0);
    }

    public static TheoryData<string> Effects => new() { "spawn", "hit", "miss", "unit destroyed" };

    /// <summary>What a player sees of each effect, measured from its particles.</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_looks_the_part(string effect)
    {
        var at = new Vector3(0f, 1f, 0f);
        var burst = ObjectPoolManager.Spawn(Named(effect), at, Quaternion.Identity)!.GetComponent<ParticleBurst>()!;
        // Taken before any step, so these are the colours and shades at birth.
        var born = Enumerable.Range(0, burst.ParticleCount).Select(burst.GetParticle).ToArray();
        var colour = new Color(born.Average(p => p.Color.R), born.Average(p => p.Color.G), born.Average(p => p.Color.B), born.Average(p => p.Color.A));
        for (int i = 0; i < 15; i++) _engine.Step(Dt); // a quarter of a second in
        var later = Enumerable.Range(0, burst.ParticleCount).Select(burst.GetParticle).Where(p => p.IsAlive).ToArray();
        // Must come before the averages below, which throw on an empty sequence.
        Assert.NotEmpty(later);
        // Measured from the spawn point and over the surviving particles alone.
        float rise = later.Average(p => p.Position.Y) - at.Y;
        float climb = later.Average(p => p.Velocity.Y);

        switch (effect)
        {
            case "spawn":
                // Pale and soft, drifting upward.
                Assert.True(colour.R > 0.7f && colour.G > 0.7f && colour.B > 0.6f && colour.A < 1f, $"the puff should be a pale, see-through dust, was {colour}");
                Assert.True(rise > 0.1f && climb > 0f, $"the puff should rise: {rise:F2} m, {climb:F2} m/s");
                Assert.True(burst.SoftEdges);
                break;
            case "hit":
                // Red has to dominate clearly; an orange with green at 0.4 would fail.
                Assert.True(colour.R > 0.7f && colour.G < 0.3f && colour.B < 0.3f, $"hit sparks should be red, were {colour}");
                Assert.True(burst.Stretch > 0f, "sparks streak");
                break;
            case "miss":
                // The blue limits hold the colour between white and plain yellow: (1, 0.95, 0.7)
                // passes, while pure white fails because its blue is not below its green.
                Assert.True(colour.R > 0.9f && colour.G > 0.9f && colour.B > 0.6f && colour.B < colour.G, $"clash sparks should be a white-hot yellow, were {colour}");
                Assert.True(burst.Stretch > 0f && burst.Glow > 0.5f, "clash sparks streak and glow");
                Assert.True(later.Average(p => p.Velocity.Length()) > 2f, "clash sparks fly fast");
                break;
            case "unit destroyed":
                Assert.True(colour.R > 2f * colour.G && colour.R > 2f * colour.B && colour.R < 0.8f, $"chips should be a red to dark red, were {colour}");
                // An average cannot show variety, so the spread between the brightest and the
                // darkest red is checked as well.
                Assert.True(born.Max(p => p.Color.R) - born.Min(p => p.Color.R) > 0.2f, "chips should come in lighter and darker shades");
                Assert.False(burst.SoftEdges, "chips are solid");
                // Tests velocity rather than height, since a chip thrown upward can be falling
                // while still above its start.
                Assert.True(climb < 0f, $"chips should be falling a quarter of a second in, were moving {climb:F2} m/s upward");
                break;
        }
    }
}
