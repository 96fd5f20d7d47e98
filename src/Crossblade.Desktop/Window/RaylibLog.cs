using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using RlLogging = Raylib_cs.Logging;
using RlLogLevel = Raylib_cs.TraceLogLevel;

namespace Crossblade.Desktop.Window;

/// <summary>
/// raylib's log, printed to standard output as raylib prints it, and watched while the window opens.
/// raylib goes on after its window layer failed to start (a display without OpenGL, no suitable
/// visual) and then ends the process with a segmentation fault and no word, on the window or the
/// OpenGL functions it never had. The failure logged just before is where the program ends instead,
/// with the reason GLFW gave on standard error and exit code 1.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int FailureExitCode = 1;

    // GLFW's errors that leave no window or context: not initialized, API unavailable (no GLX),
    // version unavailable, format unavailable (no suitable visual), platform unavailable (no display).
    // The others (a feature the platform lacks, a passing platform error) are only printed.
    private static readonly HashSet<int> s_fatalGlfwErrors = new() { 0x00010001, 0x00010006, 0x00010007, 0x00010009, 0x0001000E };

    private static bool s_installed;
    private static string? s_openingDisplay;

    /// <summary>From now on raylib's log comes here; once per process.</summary>
    public static void Install()
    {
        if (s_installed) return;
        Raylib.SetTraceLogCallback(&OnLog);
        s_installed = true;
    }

    /// <summary>The window is being opened on <paramref name="display"/>: a failure of the window layer now ends the program.</summary>
    public static void OpeningOn(string display) => s_openingDisplay = display;

    /// <summary>The window is open (or its opening was given up): the log is only printed again.</summary>
    public static void Opened() => s_openingDisplay = null;

    /// <summary>What the program says, on standard error, when the window layer failed to start.</summary>
    public static string FailureMessage(string display, string reason) =>
        $"crossblade: The game window could not be opened (DISPLAY='{display}'): {reason.TrimEnd('.')}. A desktop session or a virtual screen with OpenGL is needed.";

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message = RlLogging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.WriteLine(Prefix((RlLogLevel)level) + message);
        if (s_openingDisplay != null && WindowLayerFailure(new string(text), message) is { } reason)
        {
            // Nothing can be unwound through raylib's frames, and going back into them is the crash.
            Console.Error.WriteLine(FailureMessage(s_openingDisplay, reason));
            Environment.Exit(FailureExitCode);
        }
    }

    /// <summary>
    /// Why the window cannot be had, when a line raylib logs while it opens says so: GLFW's errors
    /// that leave no window or no OpenGL context (raylib then reads the missing window), and
    /// raylib's own word that the window layer did not start. Null for any other line.
    /// </summary>
    internal static string? WindowLayerFailure(string format, string message)
    {
        const string GlfwError = "GLFW: Error: ";
        const string Description = " Description: ";
        if (format.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return message["GLFW: ".Length..];
        if (!message.StartsWith(GlfwError, StringComparison.Ordinal)) return null;
        int described = message.IndexOf(Description, StringComparison.Ordinal);
        if (described < 0 || !int.TryParse(message.AsSpan(GlfwError.Length, described - GlfwError.Length), out int code)) return null;
        return s_fatalGlfwErrors.Contains(code) ? message[(described + Description.Length)..] : null;
    }

    private static string Prefix(RlLogLevel level) => level switch
    {
        RlLogLevel.Trace => "TRACE: ",
        RlLogLevel.Debug => "DEBUG: ",
        RlLogLevel.Info => "INFO: ",
        RlLogLevel.Warning => "WARNING: ",
        RlLogLevel.Error => "ERROR: ",
        RlLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
