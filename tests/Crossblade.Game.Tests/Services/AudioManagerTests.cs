/*
 * Checks which pooled source a sound effect goes to and when that source counts as free again.
 * Manager builds a new engine with one AudioManager in it; the tests then play generated clips
 * through the static PlaySound and read source indexes, voice counts or IsPlaying.
 * AudioManager.instance is static and so outlives each test, which is why it is cleared before a
 * new engine is set up.
 */
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Audio;

namespace Crossblade.Game.Tests.Services;

/// <summary>The pool of sound-effect sources and which one a sound goes to.</summary>
public class AudioManagerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Samples are all zero and the rate is 1000 per second, so only the length matters: 0.1
    /// seconds gives 100 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 1000)], 1000);

    private static (Engine engine, AudioManager manager) Manager(int sources)
    {
        // An instance left by an earlier test would make the manager added below the second one,
        // which removes itself.
        AudioManager.instance = null;
        var engine = new Engine();
        var sfx = AudioSystem.For(engine).Group("SFX");
        var manager = engine.Scene.CreateNode("AudioManager").AddComponent(new AudioManager { audioSourceCount = sources, sfxAudioMixerGroup = sfx });
        return (engine, manager);
    }

    [Fact]
    public void Sources_are_numbered_from_one_and_feed_the_effects_group()
    {
        var (_, manager) = Manager(3);
        Assert.Equal(new[] { "AudioSource1", "AudioSource2", "AudioSource3" }, manager.Node.Children.Select(c => c.Name));
        Assert.All(manager.audioSourceList, s =>
        {
            Assert.Equal("SFX", s.OutputAudioMixerGroup!.Name);
            Assert.False(s.Loop);
            Assert.False(s.PlayOnAwake);
        });
        Assert.Same(manager, AudioManager.instance);
    }

    [Fact]
    public void When_every_source_is_busy_the_first_one_takes_the_sound_on_top()
    {
        var (_, manager) = Manager(3);
        for (int i = 0; i < 3; i++) AudioManager.PlaySound(Clip(2f), 0f);
        Assert.All(manager.audioSourceList, s => Assert.True(s.IsPlaying));
        // Index 0 here means the fallback, not a free source; the fourth voice on three sources
        // then shows that the sound was layered and cut nothing off.
        Assert.Equal(0, manager.GetUnusedAudioSourceID());
        AudioManager.PlaySound(Clip(2f), 0f);
        Assert.Equal(4, AudioSystem.For(manager.Engine).ActiveVoiceCount);
    }

    [Fact]
    public void The_first_finished_source_is_chosen_before_a_later_idle_one()
    {
        var (engine, manager) = Manager(3);
        AudioManager.PlaySound(Clip(0.1f), 0f); // source 1, short
        AudioManager.PlaySound(Clip(2f), 0f);   // source 2, long
        Assert.Equal(2, manager.GetUnusedAudioSourceID());
        // Ten frames are about 0.17 seconds: past the end of the 0.1 second clip, well inside the
        // 2 second one.
        for (int i = 0; i < 10; i++) engine.Step(Dt);
        Assert.Equal(0, manager.GetUnusedAudioSourceID());
    }

    [Fact]
    public void A_delay_is_in_seconds()
    {
        var (engine, manager) = Manager(2);
        AudioManager.PlaySound(Clip(0.2f), 0.5f);
        var source = manager.audioSourceList[0];
        // The clip should sound from 0.5 to 0.7 seconds. One buffer ends at 0.45, before it
        // starts, and three end at 1.35, after it is over.
        var buffer = new float[(int)(0.45 * AudioSystem.SampleRate)];
        AudioSystem.For(engine).Render(buffer);
        Assert.True(source.IsPlaying); // still waiting: 0.5 is half a second, not half a sample
        AudioSystem.For(engine).Render(buffer);
        AudioSystem.For(engine).Render(buffer);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_first_in_place()
    {
        var (engine, first) = Manager(1);
        var second = engine.Scene.CreateNode("AudioManager").AddComponent(new AudioManager { audioSourceCount = 2 });
        engine.Step(Dt);
        Assert.Same(first, AudioManager.instance);
        Assert.False(second.Node.IsAlive);
    }

    [Fact]
    public void A_manager_made_on_demand_has_no_sources_and_plays_nothing_without_failing()
    {
        AudioManager.instance = null;
        var engine = new Engine();
        // With no instance set, this call creates the manager itself, and its empty source list
        // must be tolerated.
        AudioManager.PlaySound(Clip(1f), 0f);
        AudioManager.PlaySound(null, 0f);
        Assert.NotNull(AudioManager.instance);
        Assert.Equal("AudioManager", AudioManager.instance!.Node.Name);
        Assert.Empty(AudioManager.instance.audioSourceList);
        Assert.Equal(0, AudioSystem.For(engine).ActiveVoiceCount);
    }
}
