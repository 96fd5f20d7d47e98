using System.Diagnostics;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>Moves and clicks the real X pointer and presses keys with xdotool, as a person at the virtual screen would.</summary>
internal static class XInput
{
    public static string FindWindow(string title) => Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>Puts the pointer at a point of the window (no waiting: the pointer may already be there).</summary>
    public static void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, x.ToString(), y.ToString());

    public static void Press() => Run("mousedown", "1");

    public static void Release() => Run("mouseup", "1");

    /// <summary>Presses and releases one key many times, <paramref name="delayMs"/> apart (0: as fast as xdotool can).</summary>
    public static void KeyTimes(string key, int times, int delayMs)
    {
        var arguments = new List<string> { "key", "--delay", delayMs.ToString() };
        arguments.AddRange(Enumerable.Repeat(key, times));
        Run(arguments.ToArray());
    }

    /// <summary>Quick click: the press and the release sent one after the other, as `xdotool click` does.</summary>
    public static void Click() => Run("click", "1");

    /// <summary>Gives the keyboard focus to a window and waits until it has it.</summary>
    public static void Focus(string window) => Run("windowfocus", "--sync", window);

    /// <summary>Presses and releases a key combination such as "F11" or "alt+Return" in the window under the pointer.</summary>
    public static void Key(string keys) => Run("key", keys);

    /// <summary>
    /// The game's window, once the program has played its first frame in it (the line it writes
    /// then is waited for, so a click or a key that follows reaches a frame).
    /// </summary>
    public static string GameWindow(RunningProgram program)
    {
        program.WaitForLine(ProgramRunner.ReadyLine, TimeSpan.FromMinutes(5));
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromMinutes(1) && !program.HasExited)
        {
            var search = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--onlyvisible", "--name", "^Crossblade$" }) search.ArgumentList.Add(a);
            using var process = Process.Start(search)!;
            string found = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
            process.WaitForExit();
            if (found.Length > 0) return found;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the game window was not found" + (program.HasExited ? $" before the run ended: {program.Ending()}. {program.Output()}" : ""));
    }

    private static string Run(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is needed to drive the window's pointer (apt-get install xdotool): " + e.Message);
        }
        using (process)
        {
            string output = process.StandardOutput.ReadToEnd();
            string error = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(10_000)) throw new TimeoutException("xdotool " + string.Join(' ', arguments) + " did not finish.");
            if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {error}");
            return output;
        }
    }
}
