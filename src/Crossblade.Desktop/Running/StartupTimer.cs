using System.Diagnostics;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Diagnostics;

namespace Crossblade.Desktop.Running;

/// <summary>
/// Times a launch phase by phase, from the runtime starting to the first frame, and writes a debug
/// line for each as it is reached: what the phase took and where the launch stood at its end, both
/// in milliseconds since the process started. The game and the engine read no clock, so the
/// desktop times the phases the session reports too.
/// </summary>
public sealed class StartupTimer
{
    public const string Prefix = "Start-up: ";

    private static long s_mainTimestamp;
    private static double s_runtimeToMainMs = -1;

    private readonly Func<double> _sinceProcessStartMs;
    private DebugLog? _log;
    private readonly List<string> _pending = new();
    private readonly Dictionary<StartupPhase, double> _reachedAt = new();
    private readonly double? _mainMs;

    /// <summary>
    /// A timer on the process's own clock: Main is timed at the moment <see cref="MarkMain"/> was
    /// called (or now, when it was not).
    /// </summary>
    public StartupTimer() : this(ProcessClockMs)
    {
        if (s_runtimeToMainMs >= 0) _mainMs = s_runtimeToMainMs;
    }

    /// <summary>A timer on the given clock: milliseconds since the process started.</summary>
    public StartupTimer(Func<double> sinceProcessStartMs) => _sinceProcessStartMs = sinceProcessStartMs;

    /// <summary>Notes the moment the program's entry point runs; the first thing Main does.</summary>
    public static void MarkMain()
    {
        if (s_runtimeToMainMs >= 0) return;
        s_mainTimestamp = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            s_runtimeToMainMs = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Where the process's start cannot be read the launch is counted from Main.
            s_runtimeToMainMs = 0;
        }
    }

    private static double ProcessClockMs()
    {
        if (s_runtimeToMainMs < 0) MarkMain();
        return s_runtimeToMainMs + Stopwatch.GetElapsedTime(s_mainTimestamp).TotalMilliseconds;
    }

    /// <summary>
    /// The log the lines go to. Phases reached before it is set (Main comes before any log) are
    /// written to it as soon as it is.
    /// </summary>
    public DebugLog? Log
    {
        get => _log;
        set
        {
            lock (_reachedAt) SetLog(value);
        }
    }

    private void SetLog(DebugLog? value)
    {
        _log = value;
        if (_log == null) return;
        foreach (var line in _pending) _log.WriteDebug(line);
        _pending.Clear();
    }

    /// <summary>The session's hook: times each phase as the session reaches it.</summary>
    public Action<StartupPhase> Listener => Reached;

    /// <summary>
    /// The launch has reached the end of a phase. Each phase is timed once, the first time it is
    /// reached; a phase a run does not pass (a headless run opens no window) is simply not written.
    /// </summary>
    public void Reached(StartupPhase phase)
    {
        // The session reports its phases from the thread that builds it, the window from the main thread.
        lock (_reachedAt) ReachedLocked(phase);
    }

    private void ReachedLocked(StartupPhase phase)
    {
        if (_reachedAt.ContainsKey(phase)) return;
        double now = phase == StartupPhase.Main && _mainMs is { } main ? main : _sinceProcessStartMs();
        double began = StartOf(phase);
        _reachedAt[phase] = now;
        string line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Prefix}{NameOf(phase)} took {now - began:0.0} ms, {now:0.0} ms since the process started.");
        if (_log != null) _log.WriteDebug(line);
        else _pending.Add(line);
    }


    // The window opens beside the session's building: each phase is timed from the end of the one
    // it follows on its own thread, and the first frame from whichever of the two ended last.
    private double StartOf(StartupPhase phase)
    {
        if (phase == StartupPhase.Main) return 0;
        if (phase == StartupPhase.FirstFrame) return _reachedAt.Values.DefaultIfEmpty(0).Max();
        var after = phase is StartupPhase.WindowOpen or StartupPhase.DataRead ? StartupPhase.Main : phase - 1;
        return _reachedAt.GetValueOrDefault(after, _reachedAt.GetValueOrDefault(StartupPhase.Main));
    }

    /// <summary>The name a phase goes by in the log.</summary>
    public static string NameOf(StartupPhase phase) => phase switch
    {
        StartupPhase.Main => "runtime start to Main",
        StartupPhase.WindowOpen => "window open",
        StartupPhase.Shaders => "shaders",
        StartupPhase.DataRead => "data read",
        StartupPhase.ArtPainted => "art painted",
        StartupPhase.SceneBuilt => "scene built",
        StartupPhase.FirstFrame => "first frame",
        _ => phase.ToString(),
    };
}
