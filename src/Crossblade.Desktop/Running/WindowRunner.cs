using Crossblade.Game.Flow;
using Crossblade.Desktop.Audio;
using Crossblade.Desktop.Cli;
using Crossblade.Platform.Audio;
using Crossblade.Desktop.Window;
using Crossblade.Game.Hosting;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;
using Crossblade.Game.UI;

namespace Crossblade.Desktop.Running;

/// <summary>Runs the game in the desktop window.</summary>
public static class WindowRunner
{
    // After the run ends the window stays a moment, so the grey-out and the popup can be seen.
    private const double LingerSeconds = 1.0;

    /// <summary>Where the keyboard and the pad move a focus: among the buttons of the popup on top.</summary>
    internal static readonly Func<Node?> PopupOnTop = () => UIPopupManager.Topmost()?.Node;

    /// <summary>Where the stick steers: round the sword centre on screen, as far as its sphere reaches.</summary>
    internal static readonly Func<SteeringCircle?> SwordSteering = () => PlayerSwordInput.GetInstance().OrNull()?.GetSteeringCircle();

    public static int Run(GameSession session, RunOptions options) => Run(session, options, RunInput.Person, StopRequest.None);

    /// <summary>Opens the game's window on this thread (raylib's thread from then on).</summary>
    /// <exception cref="InvalidOperationException">No window could be opened.</exception>
    /// <param name="window">How it opens (its size, place, frame cap, full screen: <see cref="WindowPreferences.Read"/>); the defaults when null.</param>
    public static WindowHost Open(RunOptions options, StartupTimer? startup = null, WindowOptions? window = null)
    {
        window ??= WindowPreferences.Read(null, options);
        window.ScreenshotPath = options.ScreenshotFile;
        window.WindowOpened = () => startup?.Reached(StartupPhase.WindowOpen);
        window.ShadersReady = () => startup?.Reached(StartupPhase.Shaders);
        return new WindowHost(window);
    }

    /// <summary>Runs the session in <paramref name="window"/> (which stays the caller's to close), or in a window of its own.</summary>
    public static int Run(GameSession session, RunOptions options, RunInput input, StopRequest stop, StartupTimer? startup = null, WindowHost? window = null)
    {
        using var owned = window == null ? Open(options, startup) : null;
        var host = window ?? owned!;
        host.Engine = session.Engine;
        // The settings' rows and F11 change the window alike; either way the choice is kept at once.
        var display = session.Engine.Display;
        display.Changed += () => WindowPreferences.RememberDisplay(session.Engine.Preferences, display);
        WindowPreferences.RememberDisplay(session.Engine.Preferences, display);
        host.DebugViewEnabled = options.DebugView;
        // The built-in player and a replay play alone: a click in the window would change the run.
        host.PointerInputEnabled = !input.IgnoresWindowPointer;
        // The device plays what the frames render; --audio-out keeps the same samples.
        using var audio = RaylibAudioOutput.TryOpen(session.Engine.Log);
        if (audio != null) AudioSystem.For(session.Engine).AddOutput(audio);
        using var wav = AudioOutFile.Attach(session, options.AudioOutFile);
        // A replay places the holds it recorded; the window it is watched in must not add its own.
        if (input.Replayer == null) host.ShownChanged += shown => SocialSdkInitializer.instance?.OnGameShownChanged(shown);
        // The built-in player plays on while the window is in the background (a virtual screen may
        // give it no focus at all); a person's game waits for them.
        if (!input.IgnoresWindowPointer) host.FocusChanged += session.OnWindowFocusChanged;
        // Through the session, so the press reaches the next step and a recording keeps it.
        host.BackRequested += session.PressBack;
        host.FocusScope = PopupOnTop;
        host.SteeringCircle = SwordSteering;
        // A frame is timed whole, from reading the input to presenting the picture (paced to the
        // frame cap), and each of the game's steps inside it on its own.
        var frames = new FrameTimer();
        var steps = new FrameTimer();
        var spread = new FrameSpread();
        var pacer = new StepPacer();
        long stepLimit = options.Frames ?? long.MaxValue;
        int maxTriangles = 0, maxDrawCalls = 0, maxShadowTriangles = 0, maxShadowDrawCalls = 0;
        double lingered = 0;
        bool stoppedByPlayer = false;
        bool firstFrameDrawn = false;
        while (true)
        {
            if (host.ShouldClose || stop.IsRequested)
            {
                stoppedByPlayer = true;
                break;
            }
            if (session.Frames >= stepLimit) break;
            frames.Begin();
            float dt = host.BeginFrame();
            if (input.IsFinished)
            {
                // The replay is over: its last frame stays on screen a moment, unchanged.
                host.Draw();
                lingered += dt;
                if (lingered >= LingerSeconds) break;
                continue;
            }
            pacer.AddTime(dt);
            PacedStepping.Run(session, input, pacer, stepLimit, steps);
            host.Draw();
            frames.End();
            if (session.Frames > 0 && !firstFrameDrawn)
            {
                firstFrameDrawn = true;
                startup?.Reached(StartupPhase.FirstFrame);
            }
            else spread.Add(frames.LastMs);
            var counts = host.Renderer.LastCounts;
            maxTriangles = Math.Max(maxTriangles, counts.TotalTriangles);
            maxDrawCalls = Math.Max(maxDrawCalls, counts.TotalDrawCalls);
            maxShadowTriangles = Math.Max(maxShadowTriangles, counts.ShadowTriangles);
            maxShadowDrawCalls = Math.Max(maxShadowDrawCalls, counts.ShadowDrawCalls);
            if (options.UntilEnd && session.Outcome != RunOutcome.Running)
            {
                lingered += dt;
                if (lingered >= LingerSeconds) break;
            }
        }
        session.Engine.Log.WriteDebug(spread.Line());
        int code = stoppedByPlayer ? Launcher.Ok : UntilEnd.Judge(session, options, replayEnded: input.IsFinished);
        // A screenshot that cannot be written costs the exit code, not the summary.
        if (options.ScreenshotFile != null && !ScreenshotOutput.TrySave(host, options.ScreenshotFile)) code = Launcher.Failure;
        if (!AudioOutFile.TryFinish(session, wav, options.AudioOutFile)) code = Launcher.Failure;
        if (audio != null) AudioSystem.For(session.Engine).RemoveOutput(audio);
        if (options.Summary) Console.WriteLine(session.Summary(FrameTimer.Of(frames, steps), new RenderLoad(maxTriangles, maxDrawCalls, maxShadowTriangles, maxShadowDrawCalls)));
        return code;
    }
}
