using Crossblade.Platform.Audio;

namespace Crossblade.Platform.Tests.Audio;

/// <summary>Sources, their voices and the mixer, with and without a device.</summary>
public class AudioSystemTests
{
    private const float Dt = 1f / 60f;

    private static (Engine engine, AudioSource source) Source()
    {
        var engine = new Engine();
        var source = engine.Scene.CreateNode("Speaker").AddComponent<AudioSource>();
        return (engine, source);
    }

    private static AudioClip Tone(float seconds, float value = 0.5f) =>
        new("tone", Enumerable.Repeat(value, (int)(seconds * 1000)).ToArray(), 1000);

    [Fact]
    public void A_one_shot_plays_for_its_length_in_real_time_whatever_the_time_scale()
    {
        var (engine, source) = Source();
        engine.Clock.Holds.Place("test", 0f);
        source.PlayOneShot(Tone(0.5f));
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 29; i++) engine.Step(Dt);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 2; i++) engine.Step(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Paused_the_mixer_plays_silence_and_every_sound_takes_up_where_it_stopped()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        source.PlayOneShot(Tone(0.5f));
        for (int i = 0; i < 15; i++) engine.Step(Dt); // a quarter of a second played
        system.Paused = true;
        for (int i = 0; i < 120; i++) engine.Step(Dt);
        var buffer = new float[100];
        system.Render(buffer, 1000);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying, "a paused sound should wait, not end");

        system.Paused = false;
        for (int i = 0; i < 14; i++) engine.Step(Dt);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 2; i++) engine.Step(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_while_play_replaces_the_sources_own_clip()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        source.PlayOneShot(Tone(1f));
        source.PlayOneShot(Tone(1f));
        Assert.Equal(2, system.ActiveVoiceCount);
        source.Clip = Tone(1f);
        source.Play();
        source.Play();
        Assert.Equal(3, system.ActiveVoiceCount);
        var buffer = new float[10];
        system.Render(buffer, 1000);
        Assert.Equal(1f, buffer[5], 3); // three voices of 0.5, clamped to full scale
    }

    [Fact]
    public void A_delayed_start_waits_its_seconds_and_counts_as_playing_meanwhile()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        source.Clip = Tone(0.2f);
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        var buffer = new float[400]; // 0.4 s at 1 kHz
        system.Render(buffer, 1000);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        system.Render(buffer, 1000);
        Assert.Equal(0f, buffer[50]);
        Assert.Equal(0.5f, buffer[150], 3);
        system.Render(buffer, 1000);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muted_groups_are_silent_and_disabled_sources_stop()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        var sfx = system.Group("SFX");
        source.OutputAudioMixerGroup = sfx;
        source.PlayOneShot(Tone(1f));
        sfx.Muted = true;
        var buffer = new float[8];
        system.Render(buffer, 1000);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        sfx.Muted = false;
        sfx.Volume = 0.5f;
        system.Render(buffer, 1000);
        Assert.Equal(0.25f, buffer[0], 3);
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, system.ActiveVoiceCount);
    }

    [Fact]
    public void Synthesised_sounds_are_audible_and_within_full_scale()
    {
        foreach (var clip in new[] { SoundSynth.DeathSound(), SoundSynth.ClangSound(), SoundSynth.WhooshSound() })
        {
            Assert.InRange(clip.Length, 0.1f, 2f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"{clip.Name} is too quiet ({rms:0.000})");
        }
    }
}
