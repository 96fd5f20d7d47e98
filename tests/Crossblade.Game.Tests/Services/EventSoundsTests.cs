/*
 * Judges the game's sounds by the mixed samples instead of by which calls were made. A
 * SoundCapture attached to the game's AudioSystem collects the output while TestGame is stepped,
 * with AutoPlayer fighting where a whole level is needed; the pitch and level test renders the
 * mixer directly. Effects and music are switched in a MemoryPreferenceStore filled before the game
 * is built, and fixed seeds keep the runs comparable.
 */
using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Hosting;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Services;

/// <summary>What happens in a fight is heard, in the very samples the window plays and --audio-out writes.</summary>
public class EventSoundsTests
{
    // Within this many frames of an event its sound must have begun.
    private const int FramesAround = 2;
    /// <summary>
    /// The least rise that counts as a sound beginning; 12 dB is about four times the amplitude.
    /// </summary>
    private const double OnsetDecibels = 12;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_hit_parry_and_kill_of_an_autoplayed_level_starts_a_sound_that_is_heard(int music)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        prefs.SetInt(PersistenceManager.MusicKey, music);
        using var game = new TestGame(prefs: prefs, seed: 1, level: 1);
        var capture = new SoundCapture();
        var mixer = AudioSystem.For(game.Engine);
        mixer.AddOutput(capture);
        var events = new List<(long frame, string what)>();
        void Hit(DuelHit h) => events.Add((game.Session.Frames, h.OnPlayer ? "hit on the player" : "hit"));
        void Parried(DuelParry p) => events.Add((game.Session.Frames, "parry"));
        void Cut(DuelCut c) => events.Add((game.Session.Frames, "kill"));
        // These events are static, so the finally block must detach the handlers even when a step
        // throws, or later games would go on adding to this list.
        DuelEvents.Hit += Hit;
        DuelEvents.Parried += Parried;
        DuelEvents.Cut += Cut;
        // Each frame's first sample, so that a frame's samples are found however long it was.
        var frameStarts = new List<long>();
        try
        {
            var player = AutoPlayer.For(game.Session);
            // The cap of 18,000 frames, five minutes at 60 a second, makes a stuck fight fail on
            // its outcome below instead of running forever.
            while (game.Session.Outcome == RunOutcome.Running && game.Session.Frames < 60 * 300)
            {
                frameStarts.Add(mixer.RenderedSamples);
                player.BeforeStep(game.Session);
                game.Step();
            }
            // One closing entry marks the end of the last frame, so a window at the end of the run
            // still has an upper bound.
            frameStarts.Add(mixer.RenderedSamples);
        }
        finally
        {
            DuelEvents.Hit -= Hit;
            DuelEvents.Parried -= Parried;
            DuelEvents.Cut -= Cut;
        }

        Assert.Equal(RunOutcome.Completed, game.Session.Outcome);
        // Equal totals show that no event was missed or recorded twice before the sounds are
        // looked at.
        Assert.Equal(game.Session.Hits + game.Session.Parries + game.Session.Kills, events.Count);
        Assert.Contains(events, e => e.what == "parry");
        Assert.Contains(events, e => e.what == "kill");
        // Frame starts are mixer positions but are used as indexes into the capture, which only
        // works if it holds every sample rendered.
        Assert.Equal(mixer.RenderedSamples, capture.Samples.Count);
        var missing = new List<string>();
        foreach (var (frame, what) in events)
        {
            // An event in frame 100 is searched from the start of entry 98 up to the start of
            // entry 103, five frames in all. Both ends are clamped to the recorded run.
            int from = (int)frameStarts[(int)Math.Max(frame - FramesAround, 0)];
            int to = (int)frameStarts[(int)Math.Min(frame + FramesAround + 1, frameStarts.Count - 1)];
            double rise = capture.LargestRise(from, to);
            if (rise < OnsetDecibels) missing.Add($"the {what} of frame {frame} (the largest rise near it {rise:0.0} dB)");
        }
        Assert.True(missing.Count == 0, "not heard: " + string.Join("; ", missing));
    }

    // The loudest sample after the player's sword is sent a share of the screen's height across in one frame.
    private static float LoudestAfterSwing(float share)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        using var game = new TestGame(prefs: prefs, seed: 1, level: 1);
        var capture = new SoundCapture();
        AudioSystem.For(game.Engine).AddOutput(capture);
        // The first tap only starts play; the later press is the one that steers the sword.
        game.Tap();
        game.Step(20);
        var screen = game.Engine.Screen;
        var from = new Vector2(screen.Width * 0.3f, screen.Height * 0.35f);
        game.Press(from);
        // Lets the sword settle under the pointer first, so that its move to the press point is
        // not measured as part of the swing.
        game.Step(30);
        int start = capture.Samples.Count;
        game.Drag(from + new Vector2(screen.Height * share, 0));
        game.Step(20);
        return capture.Samples.Skip(start).Select(MathF.Abs).DefaultIfEmpty().Max();
    }

    [Fact]
    public void A_fast_swing_whooshes_louder_the_faster_it_is_and_a_slow_one_is_silent()
    {
        float slow = LoudestAfterSwing(0.05f), fast = LoudestAfterSwing(0.25f), faster = LoudestAfterSwing(0.5f);
        // Exact zero means that nothing else, music included, may sound in the measured frames.
        Assert.Equal(0f, slow);
        Assert.True(fast > 0.03f, $"a quarter-screen swing peaks at only {fast:0.000}");
        Assert.True(faster > fast * 1.2f, $"a swing twice as fast peaks at {faster:0.000}, against {fast:0.000}");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    public void Without_effects_a_whole_fight_is_silent_but_for_the_music_when_it_is_on(int sfx, int music)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, sfx);
        prefs.SetInt(PersistenceManager.MusicKey, music);
        using var game = new TestGame(prefs: prefs, seed: 1, level: 1);
        var capture = new SoundCapture();
        AudioSystem.For(game.Engine).AddOutput(capture);
        var player = AutoPlayer.For(game.Session);
        while (game.Session.Outcome == RunOutcome.Running && game.Session.Frames < 60 * 300)
        {
            player.BeforeStep(game.Session);
            game.Step();
        }
        // Silence proves something only if blows were really struck and enemies killed.
        Assert.True(game.Session.Hits > 0 && game.Session.Kills > 0);
        float loudest = capture.Samples.Select(MathF.Abs).Max();
        float musicPeak = GameSounds.Music.Samples.Max(MathF.Abs);
        // Music alone can't exceed its own peak, so anything above that would be an effect leaking
        // through; the lower bound shows that the music did play.
        if (music == 0) Assert.Equal(0f, loudest);
        else Assert.InRange(loudest, musicPeak * 0.3f, musicPeak);
    }

    [Fact]
    public void Each_play_of_a_sound_strays_a_little_in_pitch_and_level_without_touching_the_games_random_draws()
    {
        // A short clip whose samples tell how loud it plays and how fast it is read: 0.5 plus a slow rise.
        var clip = new AudioClip("probe", Enumerable.Range(0, 2000).Select(i => 0.5f + i * 1e-6f).ToArray(), AudioSystem.SampleRate);
        var cue = new SoundCue(clip, 0.5f, 0.05f, 2f);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        int undisturbed;
        // Takes the reference draw: same seed and one step, but no sound played. If PlaySound used
        // the engine's random numbers, the draw at the end of the test would differ from this one.
        using (var silent = new TestGame(seed: 5))
        {
            silent.Step();
            undisturbed = silent.Engine.Random.Range(0, 1_000_000);
        }
        using var played = new TestGame(prefs: prefs, seed: 5);
        played.Step();
        var seen = new List<(float level, float pitch)>();
        var mixer = AudioSystem.For(played.Engine);
        var buffer = new float[1001];
        for (int i = 0; i < 12; i++)
        {
            AudioManager.PlaySound(cue);
            mixer.Render(buffer);
            float level = buffer[0] / 0.5f;
            // Undoes the clip's ramp. Dividing by the level leaves 0.5 plus the rise over 1000
            // output samples: at pitch 1.05 that is 0.50105, and 0.00105 / 0.001 gives 1.05 back.
            float pitch = (buffer[1000] / level - 0.5f) / (1000 * 1e-6f);
            seen.Add((level, pitch));
            // Even at pitch 0.95 the 2000 samples last only about 2105, so after 4001 rendered
            // ones no play overlaps the next and spoils its level.
            mixer.Render(new float[3000]); // played to its end
        }
        Assert.All(seen, s =>
        {
            // Measured against the cue's base level of 0.5, with a small margin for rounding: 2 dB
            // either way is roughly 0.40 to 0.63.
            Assert.InRange(20 * Math.Log10(s.level / 0.5f), -2.01, 2.01);
            Assert.InRange(s.pitch, 0.949f, 1.051f);
        });
        Assert.True(seen.Select(s => s.pitch).Distinct().Count() > 6 && seen.Select(s => s.level).Distinct().Count() > 6, "the plays should differ");
        Assert.Equal(undisturbed, played.Engine.Random.Range(0, 1_000_000));
    }
}
