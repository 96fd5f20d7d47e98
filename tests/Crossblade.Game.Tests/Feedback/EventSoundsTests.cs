using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Hosting;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>What happens in a fight is heard, in the very samples the window plays and --audio-out writes.</summary>
public class EventSoundsTests
{
    // Within this many frames of an event its sound must have begun.
    private const int FramesAround = 2;
    private const double OnsetDecibels = 12;

    private sealed record HeardRun(TestGame Game, SoundCapture Sound, List<(long frame, string what)> Events, List<long> FrameStarts);

    // A whole level played by the built-in player with the effects on, every sample it renders
    // kept, and the frame of every hit, parry and kill the duel tells of.
    private static HeardRun PlayAndListen(int level, int seed, int music)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        prefs.SetInt(PersistenceManager.MusicKey, music);
        var game = new TestGame(prefs: prefs, seed: seed, level: level);
        var capture = new SoundCapture();
        var mixer = AudioSystem.For(game.Engine);
        mixer.AddOutput(capture);
        var events = new List<(long frame, string what)>();
        // Once the player has fallen the fail sting sounds over whatever the blades still do (a
        // fallen player's sword cuts on, by the rules): those blows are counted, not listened for.
        var afterTheFall = new List<(long frame, string what)>();
        void Add(string what) => (GameController.GetGameState() == GameController.GameState.FAIL ? afterTheFall : events).Add((game.Session.Frames, what));
        void Hit(DuelHit h) => Add(h.OnPlayer ? "hit on the player" : "hit");
        void Parried(DuelParry p) => Add("parry");
        void Cut(DuelCut c) => Add("kill");
        DuelEvents.Hit += Hit;
        DuelEvents.Parried += Parried;
        DuelEvents.Cut += Cut;
        // Each frame's first sample, so that a frame's samples are found however long it was.
        var frameStarts = new List<long>();
        try
        {
            var player = AutoPlayer.For(game.Session);
            while (game.Session.Outcome == RunOutcome.Running && game.Session.Frames < 60 * 300)
            {
                frameStarts.Add(mixer.RenderedSamples);
                player.BeforeStep(game.Session);
                game.Step();
            }
            frameStarts.Add(mixer.RenderedSamples);
        }
        finally
        {
            DuelEvents.Hit -= Hit;
            DuelEvents.Parried -= Parried;
            DuelEvents.Cut -= Cut;
        }
        Assert.Equal(game.Session.Hits + game.Session.Parries + game.Session.Kills, events.Count + afterTheFall.Count);
        Assert.Equal(mixer.RenderedSamples, capture.Samples.Count);
        return new HeardRun(game, capture, events, frameStarts);
    }

    // The events, of those asked about, with no onset within two frames of their own.
    private static List<string> Unheard(HeardRun run, Func<long, bool> askAbout)
    {
        var missing = new List<string>();
        foreach (var (frame, what) in run.Events)
        {
            if (!askAbout(frame)) continue;
            int from = (int)run.FrameStarts[(int)Math.Max(frame - FramesAround, 0)];
            int to = (int)run.FrameStarts[(int)Math.Min(frame + FramesAround + 1, run.FrameStarts.Count - 1)];
            double rise = run.Sound.LargestRise(from, to);
            if (rise < OnsetDecibels) missing.Add($"the {what} of frame {frame} (the largest rise near it {rise:0.0} dB)");
        }
        return missing;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_hit_parry_and_kill_of_an_autoplayed_first_level_starts_a_sound_that_is_heard(int music)
    {
        var run = PlayAndListen(level: 1, seed: 1, music);
        using var game = run.Game;
        Assert.Equal(RunOutcome.Completed, game.Session.Outcome);
        Assert.Contains(run.Events, e => e.what == "parry");
        Assert.Contains(run.Events, e => e.what == "kill");
        var missing = Unheard(run, _ => true);
        Assert.True(missing.Count == 0, "not heard: " + string.Join("; ", missing));
    }

    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(3, 4, 1)]
    [InlineData(4, 5, 0)]
    [InlineData(5, 6, 1)]
    [InlineData(6, 7, 1)]
    [InlineData(7, 8, 0)]
    [InlineData(8, 9, 1)]
    [InlineData(9, 10, 1)]
    [InlineData(10, 11, 0)]
    public void In_every_level_an_exchange_that_comes_apart_from_the_last_is_heard_as_a_sound_of_its_own(int level, int seed, int music)
    {
        // Blows that follow one another within a tenth of a second run together for the ear, as
        // a flam on a drum does; one that comes later than that must start a sound of its own.
        const int apart = 7;
        var run = PlayAndListen(level, seed, music);
        using var game = run.Game;
        Assert.True(run.Events.Count > 0, $"level {level} had no exchange at all");
        var missing = Unheard(run, frame =>
        {
            long before = run.Events.Where(e => e.frame < frame - FramesAround).Select(e => e.frame).DefaultIfEmpty(long.MinValue / 2).Max();
            return frame - before >= apart;
        });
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
        game.Tap();
        game.Step(20);
        var screen = game.Engine.Screen;
        var from = new Vector2(screen.Width * 0.3f, screen.Height * 0.35f);
        game.Press(from);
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
        Assert.True(game.Session.Hits > 0 && game.Session.Kills > 0);
        float loudest = capture.Samples.Select(MathF.Abs).Max();
        float musicPeak = GameSounds.Music.Samples.Max(MathF.Abs);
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
            float pitch = (buffer[1000] / level - 0.5f) / (1000 * 1e-6f);
            seen.Add((level, pitch));
            mixer.Render(new float[3000]); // played to its end
        }
        Assert.All(seen, s =>
        {
            Assert.InRange(20 * Math.Log10(s.level / 0.5f), -2.01, 2.01);
            Assert.InRange(s.pitch, 0.949f, 1.051f);
        });
        Assert.True(seen.Select(s => s.pitch).Distinct().Count() > 6 && seen.Select(s => s.level).Distinct().Count() > 6, "the plays should differ");
        Assert.Equal(undisturbed, played.Engine.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_game_still_in_memory_does_not_sound_the_exchanges_of_the_next_one()
    {
        // The duel's notifications are process-wide. A first game whose scene was never torn down
        // (a session ended, as every test's does) still listens; a parry in the second game is
        // heard once, not once for every game made before it.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PersistenceManager.SfxKey, 1);
        using var first = new TestGame(prefs: prefs);
        first.Step();
        using var second = new TestGame(prefs: prefs);
        second.Step();
        var sword = second.Controller.playerCharacter!.swordController!;
        int before = AudioSystem.For(second.Engine).ActiveVoiceCount;
        DuelEvents.RaiseParried(new DuelParry(sword, sword, sword.Node.Position));
        Assert.Equal(before + 1, AudioSystem.For(second.Engine).ActiveVoiceCount);
        Assert.Equal(0, AudioSystem.For(first.Engine).ActiveVoiceCount);
    }
}
