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
    // A loaded machine may take a while to start a server with OpenGL.
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process? _server;

    private readonly bool _ownsDisplayVariable;

    private VirtualScreen(Process? server, string display, bool ownsDisplayVariable = true)
    {
        _server = server;
        Display = display;
        _ownsDisplayVariable = ownsDisplayVariable;
    }

    public string Display { get; }

    public bool Started => _server != null;

    /// <summary>False once a server started here has stopped (it may fail after it first served).</summary>
    public bool Running => _server == null || !_server.HasExited;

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

    /// <summary>
    /// A virtual screen of its own on a free number, started with <paramref name="arguments"/> added
    /// (such as "-extension GLX", a screen without OpenGL), for a test to name; DISPLAY is left as it is.
    /// </summary>
    public static VirtualScreen StartSeparate(string arguments)
    {
        var failures = new List<string>();
        for (int n = LastDisplay + 1; n <= LastDisplay + 100; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var server = TryStart(n, failures, arguments);
            if (server != null) return new VirtualScreen(server, $":{n}", ownsDisplayVariable: false);
        }
        throw new InvalidOperationException("no Xvfb could be started: " + string.Join(" | ", failures));
    }

    internal static Process? TryStart(int n, List<string> failures, string arguments = "")
    {
        var errors = new Queue<string>();
        Process server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp {arguments}".TrimEnd())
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
        server.ErrorDataReceived += (_, line) =>
        {
            if (string.IsNullOrWhiteSpace(line.Data)) return;
            lock (errors)
            {
                errors.Enqueue(line.Data.Trim());
                if (errors.Count > 4) errors.Dequeue();
            }
        };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (server.HasExited)
            {
                // Another process took the number first, or the server could not start; try the next one.
                server.WaitForExit();
                failures.Add($":{n} exited with {server.ExitCode}{Said(errors)}");
                server.Dispose();
                return null;
            }
            if (File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // Another test run may have started a server on the same number a moment before
                // ours (which then stops, "already active"): its socket is not ours, and using it
                // would lose the display when that run stops its server. The lock file names the owner.
                if (LockOwner(n) != server.Id)
                {
                    failures.Add($":{n} was taken by another server");
                    if (!server.HasExited) server.Kill();
                    server.Dispose();
                    return null;
                }
                // The socket file comes before the server listens on it, and before its screen has
                // started (which can still fail): it serves once it answers a client's greeting.
                if (XGreeting.Answers($"/tmp/.X11-unix/X{n}") && !server.HasExited) return server;
            }
            Thread.Sleep(50);
        }
        server.Kill();
        server.Dispose();
        failures.Add($":{n} did not come up in {StartTimeout.TotalSeconds} s{Said(errors)}");
        return null;
    }

    // The server's last words, for a failure's message.
    private static string Said(Queue<string> errors)
    {
        lock (errors) return errors.Count == 0 ? "" : " (" + string.Join("; ", errors) + ")";
    }

    // The process id an X server writes to its display's lock file; -1 when there is none to read.
    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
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
        if (!_ownsDisplayVariable) return;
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
