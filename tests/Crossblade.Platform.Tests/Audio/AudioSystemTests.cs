/*
 * Drives the audio system and checks its output sample by sample. A test gets a source on a fresh
 * engine, plays constant-level clips made by Tone, then either steps the engine, which renders
 * each frame's share to the attached outputs, or calls Render on a buffer directly. Capture is an
 * output that keeps what it is given, so levels, silences and lengths can be counted. Most
 * expected numbers follow from 60 frames a second and 735 samples a frame.
 */
using Crossblade.Platform.Audio;

namespace Crossblade.Platform.Tests.Audio;

/// <summary>Sources, their voices and the mixer: what plays, for how long, and what the outputs get.</summary>
public class AudioSystemTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The literal counts below rest on 44100 samples a second: 735 in a frame at 60 a second,
    /// 22050 in half a second.
    /// </summary>
    private const int Rate = AudioSystem.SampleRate;

    private static (Engine engine, AudioSource source) Source()
    {
        var engine = new Engine();
        var source = engine.Scene.CreateNode("Speaker").AddComponent<AudioSource>();
        return (engine, source);
    }

    /// <summary>
    /// A flat level rather than a wave, so any output sample shows directly the gain or the number
    /// of voices mixed. The sample count is cut down to a whole number.
    /// </summary>
    private static AudioClip Tone(float seconds, float value = 0.5f, int rate = Rate) =>
        new("tone", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate);

    private sealed class Capture : IAudioOutput
    {
        public readonly List<float> Samples = new();

        public void Write(ReadOnlySpan<float> samples)
        {
            // The span is valid only during the call, so its samples are copied out.
            foreach (var s in samples) Samples.Add(s);
        }
    }

    /// <summary>
    /// The last pattern mixes in steps that must add no time. Its tests run in order, so frame 0 is
    /// NaN although it also divides by 31 and 17.
    /// </summary>
    public static TheoryData<string, float[]> FrameTimes => new()
    {
        { "60 a second", Enumerable.Repeat(1f / 60f, 600).ToArray() },
        { "144 a second", Enumerable.Repeat(1f / 144f, 1440).ToArray() },
        { "uneven, with stalls", Enumerable.Range(0, 900).Select(i => i % 97 == 0 ? 0.1f : i % 7 == 0 ? 0.0213f : 0.0139f).ToArray() },
        { "with zero, negative and broken steps", Enumerable.Range(0, 600).Select(i => i % 50 == 0 ? float.NaN : i % 31 == 0 ? -0.5f : i % 17 == 0 ? 0f : 1f / 60f).ToArray() },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_frames_render_exactly_their_share_of_samples_and_every_output_gets_them_all(string pattern, float[] steps)
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        var first = new Capture();
        var second = new Capture();
        system.AddOutput(first);
        system.AddOutput(second);
        source.Clip = Tone(0.7f);
        // Looping keeps the 0.7 s clip sounding through the whole run, so a gap at the join would
        // show as a sample other than 0.5.
        source.Loop = true;
        source.Play();
        // Mirrors the time the system should count, in double to keep rounding small. At 144 a
        // second a frame is worth 306.25 samples, so the fraction must be carried: after three
        // frames 918.75 is due, and 919 should be out.
        double total = 0;
        foreach (var dt in steps)
        {
            engine.Step(dt);
            if (float.IsFinite(dt) && dt > 0) total += dt;
            // Never more than half a sample behind or ahead of the frames' own time.
            Assert.InRange(system.RenderedSamples, total * Rate - 0.5 - 1e-6, total * Rate + 0.5 + 1e-6);
        }
        Assert.Equal((long)Math.Round(total * Rate), system.RenderedSamples);
        Assert.Equal(system.RenderedSamples, first.Samples.Count);
        Assert.Equal(first.Samples, second.Samples);
        Assert.All(first.Samples, s => Assert.Equal(0.5f, s, 4));
        _ = pattern; // names the case in the test list
    }

    [Fact]
    public void A_sound_lasts_the_same_frames_whether_or_not_anything_listens()
    {
        // With a device attached the mixer used to move on only as the device took samples, so
        // a stalled or slow device held sounds "playing" for longer than they last.
        var (quiet, quietSource) = Source();
        var (heard, heardSource) = Source();
        var capture = new Capture();
        AudioSystem.For(heard).AddOutput(capture);
        quietSource.PlayOneShot(Tone(0.5f));
        heardSource.PlayOneShot(Tone(0.5f));
        // Frames count from 1, so 0 means the sound has not ended yet.
        var endedAt = new int[2];
        for (int frame = 1; frame <= 60; frame++)
        {
            quiet.Step(Dt);
            heard.Step(Dt);
            if (endedAt[0] == 0 && !quietSource.IsPlaying) endedAt[0] = frame;
            if (endedAt[1] == 0 && !heardSource.IsPlaying) endedAt[1] = frame;
        }
        Assert.Equal(30, endedAt[0]); // 0.5 s is 30 frames at 60 a second
        Assert.Equal(endedAt[0], endedAt[1]);
        // Counting only non-zero samples leaves out the silence rendered after the sound ends.
        Assert.Equal(22050, capture.Samples.Count(s => s != 0f));
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_in_real_time_whatever_the_time_scale()
    {
        var (engine, source) = Source();
        // A hold of 0 on the clock must not slow the sound, which should follow the time passed to
        // Step.
        engine.Clock.Holds.Place("test", 0f);
        source.PlayOneShot(Tone(0.5f));
        Assert.True(source.IsPlaying);
        // 29 frames use 21315 of the 22050 samples, so the sound ends on the next one.
        for (int i = 0; i < 29; i++) engine.Step(Dt);
        Assert.True(source.IsPlaying);
        engine.Step(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Paused_frames_render_silence_that_counts_and_every_sound_takes_up_where_it_stopped()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        var capture = new Capture();
        system.AddOutput(capture);
        source.PlayOneShot(Tone(0.5f));
        for (int i = 0; i < 15; i++) engine.Step(Dt); // a quarter of a second played
        system.Paused = true;
        for (int i = 0; i < 120; i++) engine.Step(Dt);
        Assert.True(source.IsPlaying, "a paused sound should wait, not end");
        Assert.Equal(135 * 735, capture.Samples.Count);
        // The first 15 frames were heard; from there on the capture must be pure silence.
        Assert.All(capture.Samples.Skip(15 * 735), s => Assert.Equal(0f, s));

        system.Paused = false;
        for (int i = 0; i < 14; i++) engine.Step(Dt);
        Assert.True(source.IsPlaying);
        engine.Step(Dt);
        Assert.False(source.IsPlaying);
        // Exactly the clip's own length over both stretches: the pause neither dropped nor
        // repeated a sample.
        Assert.Equal(22050, capture.Samples.Count(s => s != 0f));
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_one_shots_pitch_is_its_speed(float pitch, int framesLong)
    {
        var (engine, source) = Source();
        // A ramp, so the speed it is read at shows in the samples.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, Rate / 2).Select(i => i / (float)Rate).ToArray(), Rate);
        var capture = new Capture();
        AudioSystem.For(engine).AddOutput(capture);
        source.PlayOneShot(ramp, 1f, pitch);
        int frames = 0;
        // The cap turns a sound that never ends into a failed assertion instead of a hang.
        while (source.IsPlaying && frames < 200)
        {
            engine.Step(Dt);
            frames++;
        }
        Assert.Equal(framesLong, frames);
        // Output sample 100 reads the ramp at 100 × pitch, so pitch 2 gives 200 / 44100, about
        // 0.0045. Neighbouring ramp samples differ by about 0.000023, which five decimals can tell
        // apart.
        Assert.Equal(100 * pitch / Rate, capture.Samples[100], 5);
    }

    [Fact]
    public void Many_loud_sounds_together_are_held_under_the_ceiling_and_a_quiet_one_alone_passes_unchanged()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        var capture = new Capture();
        system.AddOutput(capture);
        // Six voices at 0.6 add up to 3.6, far over full scale.
        for (int i = 0; i < 6; i++) source.PlayOneShot(Tone(0.2f, 0.6f));
        engine.Step(0.2f);
        Assert.All(capture.Samples, s => Assert.InRange(s, -AudioSystem.Ceiling, AudioSystem.Ceiling));
        // The peak must also reach the ceiling, so turning everything down too far fails as well.
        Assert.Equal(AudioSystem.Ceiling, capture.Samples.Max(), 4);
        Assert.True(AudioSystem.Ceiling < MathF.Pow(10f, -1f / 20f), "the ceiling should be under -1 dBFS");

        engine.Step(1f); // the limiter lets go
        capture.Samples.Clear();
        source.PlayOneShot(Tone(0.2f, 0.3f));
        // Half the clip's length, so no trailing silence gets into the check. A level of exactly
        // 0.3 shows that no gain reduction is left over.
        engine.Step(0.1f);
        Assert.All(capture.Samples, s => Assert.Equal(0.3f, s, 4));
    }

    [Fact]
    public void One_shots_layer_while_play_replaces_the_sources_own_clip()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        source.PlayOneShot(Tone(1f, 0.2f));
        source.PlayOneShot(Tone(1f, 0.2f));
        Assert.Equal(2, system.ActiveVoiceCount);
        source.Clip = Tone(1f, 0.2f);
        source.Play();
        // The second Play takes the place of the first, so the count is two one-shots plus one
        // clip, and the mix is 3 × 0.2 = 0.6.
        source.Play();
        Assert.Equal(3, system.ActiveVoiceCount);
        var buffer = new float[10];
        system.Render(buffer);
        Assert.Equal(0.6f, buffer[5], 4);
    }

    [Fact]
    public void A_delayed_start_waits_its_seconds_and_counts_as_playing_meanwhile()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        source.Clip = Tone(0.2f);
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        // Each render covers 0.4 s. The clip sounds from 0.5 to 0.7 s, so the first buffer is
        // silent and the second starts sounding 0.1 s in: its 0.05 s mark is still silent and its
        // 0.15 s mark is not.
        var buffer = new float[(int)(0.4f * Rate)];
        system.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        system.Render(buffer);
        Assert.Equal(0f, buffer[(int)(0.05f * Rate)]);
        Assert.Equal(0.5f, buffer[(int)(0.15f * Rate)], 4);
        system.Render(buffer);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muted_groups_are_silent_but_move_on_and_disabled_sources_stop()
    {
        var (engine, source) = Source();
        var system = AudioSystem.For(engine);
        var sfx = system.Group("SFX");
        source.OutputAudioMixerGroup = sfx;
        source.PlayOneShot(Tone(1f));
        sfx.Muted = true;
        var buffer = new float[Rate / 2];
        system.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        sfx.Muted = false;
        // The 0.5 tone at half volume gives 0.25, expected from the very first sample after
        // unmuting.
        sfx.Volume = 0.5f;
        system.Render(buffer);
        Assert.Equal(0.25f, buffer[0], 4);
        Assert.False(source.IsPlaying); // the muted half second was played too
        source.PlayOneShot(Tone(1f));
        // Nothing is rendered before the checks, so deactivating the node must end the voice at
        // once.
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, system.ActiveVoiceCount);
    }
}
