using System.Diagnostics;
using System.Text;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// The game program started as a process and still running, for tests that act on it while it
/// runs. Its output is collected line by line as it comes, so a test can wait for the line that
/// says the program is ready instead of guessing how long that takes. Every wait has a guard,
/// which only stops a program that never gets there: the test then fails, it does not hang.
/// </summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly string _command;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();
    private readonly List<(string Text, TaskCompletionSource<bool> Seen)> _waits = new();

    internal RunningProgram(ProcessStartInfo info, string command)
    {
        _command = command;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        _process = new Process { StartInfo = info, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_gate) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => OnErrorLine(e.Data);
        _process.Exited += (_, _) =>
        {
            _process.WaitForExit(); // its last lines first: it may have said what is waited for just before it ended
            ReleaseWaits();
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The standard error seen so far.</summary>
    public string Stderr
    {
        get { lock (_gate) return _stderr.ToString(); }
    }

    /// <summary>Waits until a line of standard error contains <paramref name="text"/>.</summary>
    /// <exception cref="TimeoutException">The guard ran out, or the program ended without saying it.</exception>
    public void WaitForLine(string text, TimeSpan guard)
    {
        TaskCompletionSource<bool> seen;
        lock (_gate)
        {
            if (_stderr.ToString().Contains(text, StringComparison.Ordinal)) return;
            seen = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waits.Add((text, seen));
        }
        if (_process.HasExited)
        {
            _process.WaitForExit();
            ReleaseWaits();
        }
        if (!seen.Task.Wait(guard) || !seen.Task.Result)
            throw new TimeoutException($"{_command} never wrote \"{text}\" ({(_process.HasExited ? Ending() : $"waited {guard.TotalSeconds} s")}). {Output()}");
    }

    /// <summary>How the program ended, for a test that did not expect it to: its exit code, and the signal that a code above 128 stands for.</summary>
    public string Ending()
    {
        if (!_process.HasExited) return "it is still running";
        _process.WaitForExit();
        int code = _process.ExitCode;
        // A process ended by a signal is reported as 128 plus the signal's number.
        return code is > 128 and < 128 + 65
            ? $"it ended with exit code {code}, killed by signal {code - 128}{SignalName(code - 128)}"
            : $"it ended with exit code {code}";
    }

    /// <summary>Both of its outputs so far: native libraries (raylib, GLFW) write their warnings to standard output.</summary>
    public string Output()
    {
        lock (_gate) return $"Standard error: [{_stderr}] Standard output: [{_stdout}]";
    }

    private static string SignalName(int signal) => signal switch
    {
        4 => " (SIGILL)",
        6 => " (SIGABRT)",
        7 => " (SIGBUS)",
        8 => " (SIGFPE)",
        9 => " (SIGKILL)",
        11 => " (SIGSEGV)",
        13 => " (SIGPIPE)",
        15 => " (SIGTERM)",
        _ => "",
    };

    /// <summary>Sends SIGINT, as Ctrl+C in a terminal does (Linux and macOS).</summary>
    public void Interrupt()
    {
        using var kill = Process.Start("kill", new[] { "-INT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }

    /// <summary>Waits for the program to end and gives its exit code and all of its output.</summary>
    /// <exception cref="TimeoutException">The program did not end within the guard; it is killed.</exception>
    public ProgramRunner.Result WaitForExit(TimeSpan guard)
    {
        if (!_process.WaitForExit(guard))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{_command} did not end in {guard.TotalSeconds} s. {Output()}");
        }
        _process.WaitForExit(); // the last lines of output
        lock (_gate) return new ProgramRunner.Result(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    private void OnErrorLine(string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            _stderr.AppendLine(line);
            for (int i = _waits.Count - 1; i >= 0; i--)
            {
                if (!line.Contains(_waits[i].Text, StringComparison.Ordinal)) continue;
                _waits[i].Seen.TrySetResult(true);
                _waits.RemoveAt(i);
            }
        }
    }

    private void ReleaseWaits()
    {
        lock (_gate)
        {
            foreach (var (_, seen) in _waits) seen.TrySetResult(false);
            _waits.Clear();
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
        _process.Dispose();
    }
}
