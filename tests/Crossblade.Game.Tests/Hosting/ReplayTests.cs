using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Hosting;

/// <summary>A run recorded as it is played, then played back from its file, ends where it ended.</summary>
public class ReplayTests
{
    public static TheoryData<int, bool, bool, bool> Runs => new()
    {
        // level, played as in a window: uneven frame times and a resize part-way, whether the
        // window loses its focus and is minimised for a while (holds from outside the game), and
        // whether the back key opens the settings mid-fight and closes them again
        { 1, false, false, false },
        { 2, true, false, false },
        { 1, false, true, false },
        { 1, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_ends_in_the_state_the_recorded_run_did(int level, bool windowLike, bool away, bool back)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Money", 25);
        prefs.SetInt("Music", 1);
        var recorder = new RunRecorder();
        RunEndState recorded;
        using (var session = NewSession(seed: 11, level, prefs, recorder))
        {
            var player = AutoPlayer.For(session);
            for (int i = 0; i < 420; i++)
            {
                if (windowLike && i == 250)
                {
                    session.Engine.Screen.Width = 1280;
                    session.Engine.Screen.Height = 720;
                }
                if (away)
                {
                    // Out of focus for a second, then minimised for half of one, the two overlapping.
                    if (i == 200) session.OnWindowFocusChanged(false);
                    if (i == 250) SocialSdkInitializer.instance!.OnGameShownChanged(false);
                    if (i == 260) session.OnWindowFocusChanged(true);
                    if (i == 280) SocialSdkInitializer.instance!.OnGameShownChanged(true);
                }
                if (back && i is 150 or 190) session.PressBack();
                player.BeforeStep(session);
                session.Step(windowLike ? UnevenFrameTime(i) : TestGame.Dt);
                if (back && i == 150) Assert.NotNull(UIPopupManager.FindOpen<UISettings>());
            }
            Assert.Equal(GameController.GameState.PLAY, session.Controller!.gameState);
            Assert.True(player.Swings >= 3, $"only {player.Swings} swings");
            recorded = RunEndState.Of(session);
        }

        // Through the file, as the program does it.
        var buffer = new MemoryStream();
        RunRecordingFile.Write(recorder.Recording, buffer);
        var recording = RunRecordingFile.Parse(buffer.ToArray());
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 25, ["Music"] = 1, ["Level"] = level }, recording.StartPreferences);
        Assert.Contains(recording.Events, e => e.Kind == PointerEventKind.Move);
        Assert.Equal(windowLike ? 2 : 1, recording.Screens.Count);
        Assert.Equal(away ? 80 : 0, recording.Frames.Count(f => f.OutsideHolds != 0));
        Assert.Equal(back ? new[] { 150, 190 } : Array.Empty<int>(), Enumerable.Range(0, recording.FrameCount).Where(i => recording.Frames[i].BackPressed).ToArray());

        var replayer = new RunReplayer(recording);
        using (var replay = replayer.CreateSession(TestData.ShippedData, new DebugLog()))
        {
            replayer.PlayToEnd(replay);
            Assert.True(replayer.IsFinished);
            Assert.Equal(420, replay.Frames);
            Assert.Equal(windowLike ? 1280 : 576, replay.Engine.Screen.Width);
            // The same next draw of the random source also shows that the built-in player took none from it.
            RunEndState.Of(replay).AssertSameAs(recorded);
        }
        // The recorded run's own store was not the replay's.
        Assert.Equal(25, prefs.GetInt("Money"));
    }

    [Fact]
    public void The_same_seed_and_the_same_input_give_the_same_run_twice()
    {
        var first = PlayAutomatically(seed: 5, frames: 360);
        var second = PlayAutomatically(seed: 5, frames: 360);
        Assert.Equal(first.recording.Events, second.recording.Events);
        Assert.Equal(first.recording.Frames, second.recording.Frames);
        first.end.AssertSameAs(second.end);

        var other = PlayAutomatically(seed: 6, frames: 360);
        Assert.NotEqual(first.recording.Events, other.recording.Events);
    }

    [Fact]
    public void A_replay_into_a_named_store_starts_it_from_the_recorded_preferences()
    {
        var recording = new RunRecording(3, new Dictionary<string, int> { ["Level"] = 2, ["Money"] = 9 }, RecordedScreen.From(new()));
        recording.AddFrame(TestGame.Dt, Array.Empty<PointerEvent>(), recording.StartScreen);
        var store = new MemoryPreferenceStore();
        store.SetInt("Money", 500);
        store.SetInt("Haptic", 1);
        store.SetInt("PointerSensitivity", 150);
        var replayer = new RunReplayer(recording);
        using var session = replayer.CreateSession(TestData.ShippedData, new DebugLog(), store);
        replayer.PlayToEnd(session);
        Assert.Equal(9, store.GetInt("Money"));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(0, store.GetInt("Haptic"));
        // Not in the recording, so the run had the default sensitivity, not the lowest.
        Assert.Equal(100, store.GetInt("PointerSensitivity"));
        Assert.Equal(1f, Crossblade.Game.Player.PlayerSwordInput.GetInstance()!.inputSensitivity);
        Assert.Equal(2, session.Controller!.requestedLevelNumber);
        Assert.Equal(3, session.Engine.Random.Seed);
        Assert.False(replayer.StepFrame(session));
        Assert.Throws<InvalidOperationException>(() => replayer.PrepareFrame(session));
    }

    [Fact]
    public void A_recorder_records_one_run_only()
    {
        var recorder = new RunRecorder();
        Assert.Throws<InvalidOperationException>(() => recorder.Recording);
        using (NewSession(1, null, new MemoryPreferenceStore(), recorder)) { }
        Assert.Throws<InvalidOperationException>(() => NewSession(1, null, new MemoryPreferenceStore(), recorder));
    }

    private static (RunRecording recording, RunEndState end) PlayAutomatically(int seed, int frames)
    {
        var recorder = new RunRecorder();
        using var session = NewSession(seed, 1, new MemoryPreferenceStore(), recorder);
        var player = AutoPlayer.For(session);
        for (int i = 0; i < frames; i++)
        {
            player.BeforeStep(session);
            session.Step(TestGame.Dt);
        }
        return (recorder.Recording, RunEndState.Of(session));
    }

    // Frame times as a window measures them: mostly a 60th, sometimes a long or a short frame.
    private static float UnevenFrameTime(int frame) => (frame % 7) switch
    {
        3 => 1f / 30f,
        5 => 0.0071f,
        _ => 1f / 60f + frame % 3 * 0.0003f,
    };

    private static GameSession NewSession(int seed, int? level, IPreferenceStore prefs, RunRecorder? recorder) => new(new GameSessionOptions
    {
        DataDirectory = TestData.ShippedData,
        Seed = seed,
        Level = level,
        Preferences = prefs,
        Log = new DebugLog(),
        Recorder = recorder,
    });
}
