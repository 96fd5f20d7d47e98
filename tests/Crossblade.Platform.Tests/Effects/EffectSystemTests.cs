using System.Numerics;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Effects;

/// <summary>The effect system's limit on particles alive at once.</summary>
public class EffectSystemTests
{
    private static ParticleBurst Play(Engine engine, string name, int count)
    {
        var node = new Node(name);
        var burst = node.AddComponent(new ParticleBurst { Count = count, Lifetime = 2f, Speed = 1f });
        engine.Scene.AddRoot(node);
        return burst;
    }

    [Fact]
    public void Past_the_limit_the_particles_of_the_bursts_played_longest_end_first()
    {
        var engine = TestEngine.Create();
        var effects = EffectSystem.For(engine);
        var first = Play(engine, "First", 30);
        engine.Run(2);
        var second = Play(engine, "Second", 30);
        engine.Run(1);
        // No limit by default: everything plays.
        Assert.Equal(60, effects.LiveParticles);

        effects.MaxLiveParticles = 50;
        engine.Run(1);
        Assert.Equal((20, 30, 50), (first.LiveCount, second.LiveCount, effects.LiveParticles));
        // An ended particle is drawn as nothing: one of its diamonds has shrunk to a clear point.
        int clear = 0;
        for (int v = 0; v < first.Mesh.VertexCount; v += ParticleBurst.VerticesPerParticle)
            if (first.Mesh.Colors[v].A == 0f && first.Mesh.Positions[v] == first.Mesh.Positions[v + 1]) clear++;
        Assert.Equal(10, clear);

        var third = Play(engine, "Third", 40);
        engine.Run(1);
        // The oldest burst goes whole, then the next oldest gives what is still over; the new one shows in full.
        Assert.Equal((0, 10, 40, 50), (first.LiveCount, second.LiveCount, third.LiveCount, effects.LiveParticles));
        Assert.True(first.IsFinished);
        Assert.DoesNotContain(first, effects.Playing);
        Assert.Equal(new[] { second, third }, effects.Playing);
    }
}
