using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Hosting;

/// <summary>
/// Plays a recording back: a session made with the recorded seed, screen and start preferences,
/// then, frame after frame, the recorded holds from outside the game placed, the recorded pointer
/// events queued and the recorded time step run.
/// The replayed run ends in the state the recorded one did. By default the preferences live in
/// memory, so watching a replay never changes the player's own progress.
/// </summary>
public sealed class RunReplayer
{
    public RunReplayer(RunRecording recording)
    {
        Recording = recording;
    }

    public RunRecording Recording { get; }

    /// <summary>The index of the next frame to play.</summary>
    public int NextFrame { get; private set; }

    public bool IsFinished => NextFrame >= Recording.FrameCount;

    /// <summary>
    /// The options of a session that plays this recording. Without <paramref name="preferences"/> the
    /// run uses a store in memory; with one, the recorded start preferences are written into it first
    /// (a preference the recording did not have is set to what it reads as when absent).
    /// </summary>
    public GameSessionOptions SessionOptions(string? dataDirectory = null, DebugLog? log = null, IPreferenceStore? preferences = null, RunRecorder? recorder = null, bool hashState = false, Action<StartupPhase>? startupPhaseReached = null)
    {
        var store = preferences ?? new MemoryPreferenceStore();
        foreach (var key in RunRecording.PreferenceKeys)
        {
            if (Recording.StartPreferences.TryGetValue(key, out var value)) store.SetInt(key, value);
            else if (store.HasKey(key)) store.SetInt(key, RunRecording.AbsentPreferenceValue(key));
        }
        return new GameSessionOptions
        {
            DataDirectory = dataDirectory,
            Seed = Recording.Seed,
            Preferences = store,
            Log = log,
            Screen = Recording.StartScreen.ToScreenInfo(),
            Recorder = recorder,
            HashState = hashState,
            StartupPhaseReached = startupPhaseReached,
        };
    }

    /// <summary>A new session set up to play this recording from its first frame.</summary>
    public GameSession CreateSession(string? dataDirectory = null, DebugLog? log = null, IPreferenceStore? preferences = null, RunRecorder? recorder = null, bool hashState = false, Action<StartupPhase>? startupPhaseReached = null)
    {
        NextFrame = 0;
        return new GameSession(SessionOptions(dataDirectory, log, preferences, recorder, hashState, startupPhaseReached));
    }

    /// <summary>
    /// Gets the next frame ready without running it: puts back the screen it ran on and the holds
    /// from outside the game that stood during it, queues its pointer events and its press of the
    /// back key. Returns its time
    /// step, which the caller steps the session with.
    /// </summary>
    /// <exception cref="InvalidOperationException">Every frame has been played.</exception>
    public float PrepareFrame(GameSession session)
    {
        if (IsFinished) throw new InvalidOperationException($"The recording has {Recording.FrameCount} frames and all of them have been played.");
        int index = NextFrame++;
        Recording.ScreenOf(index).ApplyTo(session.Engine.Screen);
        RunRecording.ApplyOutsideHolds(Recording.Frames[index].OutsideHolds, session.Engine.Clock.Holds);
        var pointer = session.Engine.Pointer;
        foreach (var e in Recording.EventsOf(index)) pointer.Enqueue(e);
        if (Recording.Frames[index].BackPressed) session.PressBack();
        return Recording.Frames[index].TimeStep;
    }

    /// <summary>Plays the next frame; false when the recording has no more.</summary>
    public bool StepFrame(GameSession session)
    {
        if (IsFinished) return false;
        session.Step(PrepareFrame(session));
        return true;
    }

    /// <summary>Plays every remaining frame.</summary>
    public void PlayToEnd(GameSession session)
    {
        while (StepFrame(session)) { }
    }
}
