using Crossblade.Platform.Input;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Storage;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Hosting;

/// <summary>
/// Records a run as it is played: handed to a <see cref="GameSession"/> through
/// <see cref="GameSessionOptions.Recorder"/>, it is told the start state once, before the game scene
/// is built, and every frame after it has run (its time step, the pointer events the frame
/// delivered, the screen it ran on, the holds from outside the game that stood, a press of the back key). Whoever steps the session (the window, the headless runner, a
/// test) is recorded the same way.
/// </summary>
public sealed class RunRecorder
{
    // About a minute of frames and a few hundred presses before the lists first grow.
    private const int ReservedFrames = 4096;
    private const int ReservedEvents = 1024;

    private RunRecording? _recording;

    public bool HasBegun => _recording != null;

    /// <summary>What has been recorded so far.</summary>
    /// <exception cref="InvalidOperationException">No session has begun recording yet.</exception>
    public RunRecording Recording => _recording ?? throw new InvalidOperationException("Nothing is being recorded: the recorder has not been given to a game session.");

    /// <summary>Takes the start state: the seed, the stored preferences and the screen the run begins with.</summary>
    /// <exception cref="InvalidOperationException">This recorder already records a run; one recorder records one run.</exception>
    public void Begin(int seed, IPreferenceStore preferences, ScreenInfo screen)
    {
        if (_recording != null) throw new InvalidOperationException("This recorder already records a run; use a new recorder for another session.");
        var start = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in RunRecording.PreferenceKeys)
            if (preferences.HasKey(key)) start[key] = preferences.GetInt(key);
        _recording = new RunRecording(seed, start, RecordedScreen.From(screen));
        _recording.Reserve(ReservedFrames, ReservedEvents);
    }

    /// <summary>
    /// Appends the frame that has just run. Holds from outside the game are placed and lifted by the
    /// host between frames, so the ones standing now are the ones the frame ran under.
    /// </summary>
    public void CaptureFrame(float timeStep, IReadOnlyList<PointerEvent> delivered, ScreenInfo screen, TimeHolds holds, bool backPressed = false)
    {
        // The clock takes a bad time step as 0; the recording keeps what the frame really ran with.
        if (!(timeStep >= 0f) || float.IsInfinity(timeStep)) timeStep = 0f;
        Recording.AddFrame(timeStep, delivered, RecordedScreen.From(screen), RunRecording.OutsideHoldsIn(holds), backPressed);
    }
}
