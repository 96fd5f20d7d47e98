using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// Makes sure the test process has an X display: when DISPLAY is empty it starts Xvfb on a free display
/// number, points DISPLAY at it (for native code too, which does not see .NET's copy of the environment)
/// and stops that server when disposed. With DISPLAY already set it does nothing.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private const int FirstDisplay = 91;
    private const int LastDisplay = 160;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process? _server;

    private VirtualScreen(Process? server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public bool Started => _server != null;

    public static VirtualScreen EnsureDisplay()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualScreen(null, current);
        var failures = new List<string>();
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = TryStart(n, failures);
            if (server == null) continue;
            string display = $":{n}";
            Environment.SetEnvironmentVariable("DISPLAY", display);
            if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("Could not set DISPLAY for native code.");
            return new VirtualScreen(server, display);
        }
        throw new InvalidOperationException(
            "DISPLAY is empty and no Xvfb could be started (install it with 'apt-get install xvfb'). " + string.Join(" | ", failures));
    }

    private static Process? TryStart(int n, List<string> failures)
    {
        Process server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            failures.Add($"Xvfb: {e.Message}");
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (server.HasExited)
            {
                // Another process took the number first; try the next one.
                failures.Add($":{n} exited with {server.ExitCode}");
                server.Dispose();
                return null;
            }
            if (File.Exists($"/tmp/.X11-unix/X{n}")) return server;
            Thread.Sleep(50);
        }
        server.Kill();
        server.Dispose();
        failures.Add($":{n} did not come up in {StartTimeout.TotalSeconds} s");
        return null;
    }

    public void Dispose()
    {
        if (_server == null) return;
        if (!_server.HasExited)
        {
            // A polite stop lets Xvfb remove its lock file; a forced one would leave the number taken.
            kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000)) _server.Kill();
        }
        _server.Dispose();
        // The display is gone: the next test that needs one starts its own.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        unsetenv("DISPLAY");
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
