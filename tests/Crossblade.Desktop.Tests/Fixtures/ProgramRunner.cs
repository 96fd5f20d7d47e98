using System.Diagnostics;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>Runs the built game program as a separate process, the way a player or a script does.</summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The program beside the tests (the test project references it, so it is built first).</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "crossblade.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120, string? program = null, bool boundByFilePermissions = false, string? workingDirectory = null) =>
        RunAsync(args, environment, timeoutSeconds, program, boundByFilePermissions, workingDirectory).GetAwaiter().GetResult();

    public static Result Run(params string[] args) => Run((IEnumerable<string>)args);

    /// <summary>The line the program logs once its first frame has been played: it is running.</summary>
    public const string ReadyLine = Running.RunStartLine.Prefix;

    /// <summary>Starts the program and returns at once, for a test that acts on it while it runs.</summary>
    /// <param name="hearsCtrlC">
    /// Start it with Ctrl+C's signal at its default disposition: a test run launched in the
    /// background (as a script or CI may launch it) has SIGINT ignored, the program inherits that,
    /// and the runtime then leaves it ignored, as a shell's background job expects.
    /// </param>
    public static RunningProgram Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool hearsCtrlC = false)
    {
        var list = args.ToList();
        var info = new ProcessStartInfo("dotnet");
        if (hearsCtrlC && OperatingSystem.IsLinux())
        {
            info.FileName = "env";
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in list) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "crossblade-test-state");
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        return new RunningProgram(info, "crossblade " + string.Join(' ', list));
    }

    /// <summary>
    /// Starts the program (or another copy of it) and completes when it has exited. The timeout
    /// only guards against a program that never ends: it is killed and the run fails.
    /// </summary>
    public static async Task<Result> RunAsync(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120, string? program = null, bool boundByFilePermissions = false, string? workingDirectory = null)
    {
        var list = args.ToList();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        if (boundByFilePermissions && Environment.IsPrivilegedProcess)
        {
            // Root reads any file whatever its mode. Without the two capabilities that let it, the
            // program meets file permissions as a user does (setpriv, from util-linux).
            info.FileName = "setpriv";
            foreach (var a in new[] { "--bounding-set", "-dac_override,-dac_read_search", "--", "dotnet" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in list) info.ArgumentList.Add(a);
        // Keep the tests' logs out of the user's own folders.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "crossblade-test-state");
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"crossblade {string.Join(' ', list)} did not finish in {timeoutSeconds} s.");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }
}
