using System.Diagnostics;
using Crossblade.Desktop.Window;
using Crossblade.Platform;
using Crossblade.Platform.Display;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// One real game window for the whole rendering class (raylib allows one per process), on a virtual
/// screen started here when there is no display, driven from its own thread. When the window cannot
/// be opened every test that needs it fails with the reason.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 576;
    public const int Height = 1024;

    private readonly VirtualScreen? _screen;
    private readonly WindowThread _thread = new();
    private readonly WindowHost? _host;
    private readonly string? _openError;

    public WindowFixture()
    {
        // A second try only when the virtual screen started here stopped under the window: that is
        // the machine's trouble, not the window's, and a fresh server is the mend.
        for (int attempt = 1; attempt <= 2 && _host == null; attempt++)
        {
            try
            {
                _screen = VirtualScreen.EnsureDisplay();
                _host = _thread.Invoke(() =>
                {
                    var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, Title = "Crossblade tests", FrameCap = FrameCap.DisplayRate });
                    // Frames as fast as they can be drawn: the tests wait for frames, not for the clock.
                    Raylib_cs.Raylib.SetTargetFPS(0);
                    return host;
                });
                _openError = null;
            }
            catch (Exception e)
            {
                bool screenStopped = _screen is { Started: true, Running: false };
                _openError = e.Message + (screenStopped ? " (the virtual screen started for these tests had stopped)" : "");
                if (!screenStopped) break;
                _screen!.Dispose();
                _screen = null;
            }
        }
        Folder = Path.Combine(Path.GetTempPath(), "crossblade-window-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Where screenshots of this run go.</summary>
    public string Folder { get; }

    internal WindowHost Host => _host ?? throw new InvalidOperationException("The game window could not be opened: " + _openError);

    /// <summary>Runs <paramref name="work"/> on the window's thread.</summary>
    internal T OnWindow<T>(Func<WindowHost, T> work)
    {
        var host = Host;
        return _thread.Invoke(() => work(host));
    }

    internal void OnWindow(Action<WindowHost> work)
    {
        var host = Host;
        _thread.Invoke(() => work(host));
    }

    /// <summary>Shows <paramref name="engine"/> and runs frames as the program does; returns each frame's work time in milliseconds.</summary>
    internal static double[] RunFrames(WindowHost host, Engine engine, int frames)
    {
        host.Engine = engine;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            float dt = host.BeginFrame();
            engine.Step(dt);
            host.Draw();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>Saves the last frame and decodes it.</summary>
    internal FramePixels Capture(WindowHost host, string name)
    {
        string path = Path.Combine(Folder, name + ".png");
        host.SaveScreenshot(path);
        return FramePixels.Load(path);
    }

    public void Dispose()
    {
        if (_host != null) _thread.Invoke(() => _host.Dispose());
        _thread.Dispose();
        _screen?.Dispose();
    }
}
