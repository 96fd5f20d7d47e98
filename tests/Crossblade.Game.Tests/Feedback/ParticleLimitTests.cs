/*
 * Lowers the particle cap in a copy of the shipped tuning before the game loads it, then spawns
 * more bursts than fit.
 */
using System.Numerics;
using Crossblade.Game.Content;
using Crossblade.Game.Services;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Effects;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>The tuning caps the particles alive at once; past the cap the oldest go first.</summary>
public class ParticleLimitTests
{
    [Fact]
    public void The_tunings_cap_holds_the_particles_alive_and_the_newest_burst_shows_whole()
    {
        using var data = TestData.CopyOfShipped();
        data.EditTuning(t => t["caps"]!["liveParticles"] = 70);
        using var game = new TestGame(data.Folder);
        game.Controller.enemyModels.Clear();
        game.Step(2);
        var effects = EffectSystem.For(game.Engine);
        Assert.Equal(70, effects.MaxLiveParticles);

        // Four clashes of 32 sparks each, a frame apart.
        var bursts = new List<ParticleBurst>();
        // If none expire, the third clash brings 96 sparks, so 26 of the first burst's go. The
        // fourth brings 102, taking its last 6 and 26 of the second's: 6 + 32 + 32 = 70 remain,
        // with the newest whole.
        for (int i = 0; i < 4; i++)
        {
            bursts.Add(ObjectPoolManager.Spawn(EffectTemplates.Miss, new Vector3(i, 1f, 3f), Quaternion.Identity)!.GetComponent<ParticleBurst>()!);
            game.Step();
            Assert.True(effects.LiveParticles <= 70, $"{effects.LiveParticles} particles alive after clash {i + 1}");
        }
        Assert.Equal(32, bursts[^1].LiveCount);
        Assert.True(bursts[0].IsFinished, "the oldest clash should have given up its sparks first");
    }
}
