using System.Runtime.InteropServices;
using Crossblade.Game.Services;
using Crossblade.Platform.Input;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Hosting;

/// <summary>
/// Everything a run needs to be played again exactly: the seed, the stored preferences at the start,
/// the screen, and per frame its time step, the raw pointer events delivered in it, the holds on
/// its time that came from outside the game (a window out of focus or minimised) and whether the
/// back key was pressed. The frames sit in
/// flat lists that only grow, so recording a frame costs no allocation once the lists have room.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The tag at the top of every recording file.</summary>
    public const string FormatTag = "crossblade-replay";

    /// <summary>
    /// The version of the file layout this build writes. Version 5 adds the frames at whose start the
    /// back key was pressed (it opens and closes the settings); older files hold none. Version 4 comes from a game that steps a
    /// fixed 1/60 s whatever the display draws at: its frames are the game's steps, not drawn
    /// frames, and a window's recording holds several steps for a slow drawn frame or none for a
    /// quick one. The layout is that of version 3, so older files still replay exactly: each of
    /// their frames runs with the time step it recorded. Version 3 added the holds from outside the
    /// game. Version 2 files are read too (they hold none: the game that wrote them never held its
    /// time for the window). Version 1 files came from a game whose physics could part from run to
    /// run; their input is readable but would not replay the run.
    /// </summary>
    public const int FormatVersion = 5;

    /// <summary>The oldest file layout this build reads.</summary>
    public const int OldestReadableVersion = 2;

    /// <summary>The holds on the game's time that a recording keeps, frame by frame; a frame's <see cref="RecordedFrame.OutsideHolds"/> has bit <c>i</c> for the hold named here at <c>i</c>.</summary>
    public static IReadOnlyList<string> OutsideHoldNames => GameTimeHolds.Outside;

    /// <summary>The bits of every hold a recording keeps.</summary>
    public static int AllOutsideHolds => (1 << OutsideHoldNames.Count) - 1;

    /// <summary>Which of the holds a recording keeps stand now, as the bits a frame stores.</summary>
    public static int OutsideHoldsIn(TimeHolds holds)
    {
        int bits = 0;
        for (int i = 0; i < OutsideHoldNames.Count; i++)
            if (holds.IsHeld(OutsideHoldNames[i])) bits |= 1 << i;
        return bits;
    }

    /// <summary>Places exactly the recorded holds of a frame (<paramref name="bits"/>) and lifts the other kept ones.</summary>
    public static void ApplyOutsideHolds(int bits, TimeHolds holds)
    {
        for (int i = 0; i < OutsideHoldNames.Count; i++)
        {
            if ((bits & (1 << i)) != 0) holds.Place(OutsideHoldNames[i]);
            else holds.Release(OutsideHoldNames[i]);
        }
    }

    /// <summary>The stored preferences that a run starts from and a recording keeps.</summary>
    public static IReadOnlyList<string> PreferenceKeys { get; } = new[]
    {
        PersistenceManager.MoneyKey,
        PersistenceManager.LevelKey,
        PersistenceManager.MusicKey,
        PersistenceManager.SfxKey,
        PersistenceManager.HapticKey,
        PersistenceManager.ReduceMotionKey,
        PersistenceManager.SoundHintKey,
        PersistenceManager.PointerSensitivityKey,
    };

    /// <summary>
    /// What a kept preference reads as when it is not stored: 0 for the older ones, the default for
    /// those with a range, so a recording without one replays as the run it was.
    /// </summary>
    public static int AbsentPreferenceValue(string key) =>
        string.Equals(key, PersistenceManager.PointerSensitivityKey, StringComparison.Ordinal) ? PersistenceManager.PointerSensitivity.Default : 0;

    private readonly Dictionary<string, int> _preferences = new(StringComparer.Ordinal);
    private readonly List<RecordedFrame> _frames = new();
    private readonly List<PointerEvent> _events = new();
    private readonly List<RecordedScreen> _screens = new();

    /// <param name="seed">The seed of the run's random source.</param>
    /// <param name="startPreferences">The stored preferences the run started from; only the keys in
    /// <see cref="PreferenceKeys"/>, and only those that were stored (an absent key reads 0).</param>
    /// <param name="startScreen">The screen when the run was set up.</param>
    public RunRecording(int seed, IReadOnlyDictionary<string, int> startPreferences, RecordedScreen startScreen)
    {
        foreach (var (key, value) in startPreferences)
        {
            if (!IsPreferenceKey(key)) throw new ArgumentException($"'{key}' is not one of the preferences a recording keeps.", nameof(startPreferences));
            _preferences[key] = value;
        }
        CheckScreen(startScreen);
        Seed = seed;
        _screens.Add(startScreen);
    }

    public int Seed { get; }

    public IReadOnlyDictionary<string, int> StartPreferences => _preferences;

    public RecordedScreen StartScreen => _screens[0];

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    /// <summary>Every screen the run saw, in order; the first is <see cref="StartScreen"/>.</summary>
    public IReadOnlyList<RecordedScreen> Screens => _screens;

    /// <summary>Every pointer event of the run, frame after frame.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

    public int FrameCount => _frames.Count;

    /// <summary>The pointer events delivered in one frame, in delivery order.</summary>
    public ReadOnlySpan<PointerEvent> EventsOf(int frameIndex)
    {
        var frame = _frames[frameIndex];
        return CollectionsMarshal.AsSpan(_events).Slice(frame.FirstEvent, frame.EventCount);
    }

    public RecordedScreen ScreenOf(int frameIndex) => _screens[_frames[frameIndex].ScreenIndex];

    /// <summary>
    /// Appends a frame: its time step, the events delivered in it, the screen it ran on, the
    /// holds from outside the game that stood during it (bits of <see cref="OutsideHoldNames"/>)
    /// and whether the back key was pressed as it began.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The time step is negative or not finite, an event
    /// has an unknown kind or a position that is not finite, the screen is not a real one, or the
    /// holds name one a recording does not keep.</exception>
    public void AddFrame(float timeStep, IReadOnlyList<PointerEvent> events, RecordedScreen screen, int outsideHolds = 0, bool backPressed = false)
    {
        CheckTimeStep(timeStep);
        CheckOutsideHolds(outsideHolds);
        for (int i = 0; i < events.Count; i++) CheckEvent(events[i]);
        int first = _events.Count;
        for (int i = 0; i < events.Count; i++) _events.Add(events[i]);
        _frames.Add(new RecordedFrame(timeStep, first, events.Count, ScreenIndexFor(screen), outsideHolds, backPressed));
    }

    /// <inheritdoc cref="AddFrame(float, IReadOnlyList{PointerEvent}, RecordedScreen, int, bool)"/>
    public void AddFrame(float timeStep, ReadOnlySpan<PointerEvent> events, RecordedScreen screen, int outsideHolds = 0, bool backPressed = false)
    {
        CheckTimeStep(timeStep);
        CheckOutsideHolds(outsideHolds);
        for (int i = 0; i < events.Length; i++) CheckEvent(events[i]);
        int first = _events.Count;
        _events.AddRange(events);
        _frames.Add(new RecordedFrame(timeStep, first, events.Length, ScreenIndexFor(screen), outsideHolds, backPressed));
    }

    /// <summary>Makes room for this many more frames and events, so that appending them does not grow the lists.</summary>
    public void Reserve(int frames, int events)
    {
        _frames.EnsureCapacity(_frames.Count + frames);
        _events.EnsureCapacity(_events.Count + events);
    }

    public static bool IsPreferenceKey(string key)
    {
        for (int i = 0; i < PreferenceKeys.Count; i++)
            if (string.Equals(PreferenceKeys[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    // A frame usually runs on the screen of the frame before; a new entry only when the window changed.
    private int ScreenIndexFor(RecordedScreen screen)
    {
        int last = _frames.Count == 0 ? 0 : _frames[^1].ScreenIndex;
        if (_screens[last] == screen) return last;
        CheckScreen(screen);
        _screens.Add(screen);
        return _screens.Count - 1;
    }

    private static void CheckTimeStep(float timeStep)
    {
        if (!float.IsFinite(timeStep) || timeStep < 0f)
            throw new ArgumentOutOfRangeException(nameof(timeStep), timeStep, "A frame's time step must be a finite number of seconds, 0 or more.");
    }

    private static void CheckOutsideHolds(int bits)
    {
        if ((bits & ~AllOutsideHolds) != 0)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, $"A recording keeps only these holds: {string.Join(", ", OutsideHoldNames)}.");
    }

    private static void CheckEvent(PointerEvent e)
    {
        if (e.Kind is not (PointerEventKind.Down or PointerEventKind.Move or PointerEventKind.Up))
            throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "Unknown pointer event kind.");
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
            throw new ArgumentOutOfRangeException(nameof(e), e.Position, "A pointer event's position must be finite.");
    }

    private static void CheckScreen(RecordedScreen screen)
    {
        if (screen.Width < 1 || screen.Height < 1 || !float.IsFinite(screen.Dpi) || screen.Dpi < 0f
            || (screen.PhysicalDiagonalInches is float d && (!float.IsFinite(d) || d <= 0f)))
            throw new ArgumentOutOfRangeException(nameof(screen), screen, "A screen needs a size of at least 1 x 1 pixels, a finite density of 0 or more and, when known, a positive diagonal.");
    }
}
