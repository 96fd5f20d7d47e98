using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// GLFW's own functions inside the raylib library we ship. raylib does not export them, but the
/// library keeps its full symbol table, so they are found there: the file is read once, on the
/// first question, and the offsets are placed where the loaded library lies in memory.
/// </summary>
/// <remarks>Linux only, and only with a library that has its symbol table; elsewhere nothing is found.</remarks>
internal static unsafe class RaylibGlfw
{
    // GLFW's value for a true result.
    private const int GlfwTrue = 1;

    private static readonly string[] s_names = { "glfwInit", "glfwSetMouseButtonCallback", "glfwSetKeyCallback" };
    private static readonly Lazy<Dictionary<string, IntPtr>> s_functions = new(FindFunctions, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Reads the library's symbols on the thread pool, so that the window's start finds them read
    /// (the file is some megabytes; reading it touches no display). Returns at once.
    /// </summary>
    public static void FindAhead() => Task.Run(() => s_functions.Value);

    /// <summary>The address of the named GLFW function in the loaded library; false where it cannot be found.</summary>
    public static bool TryFind(string name, out IntPtr function) => s_functions.Value.TryGetValue(name, out function);

    /// <summary>
    /// Starts GLFW (and with it the connection to the display) ahead of raylib's window, on the
    /// thread the window will use. raylib goes on after a GLFW that would not start and ends the
    /// process with a segmentation fault and no word, while its own later start of GLFW is nothing
    /// once GLFW runs: so a display that answers but cannot be opened (its server stopping, or a
    /// socket that is no X server) is told here. Null when GLFW's start cannot be found (raylib then
    /// starts it, as before).
    /// </summary>
    public static bool? TryStart()
    {
        if (!TryFind("glfwInit", out var init)) return null;
        return ((delegate* unmanaged[Cdecl]<int>)init)() == GlfwTrue;
    }

    private static Dictionary<string, IntPtr> FindFunctions()
    {
        var found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return found;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return found;
            // Two exported functions place the library in memory; both must agree, or the file read is not the one loaded.
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(library, "CloseWindow", out var closeWindow)) return found;
            string? path = MappedFileOf(initWindow);
            if (path == null) return found;
            var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(path), s_names.Append("InitWindow").Append("CloseWindow").ToArray());
            if (!offsets.TryGetValue("InitWindow", out ulong initWindowAt) || !offsets.TryGetValue("CloseWindow", out ulong closeWindowAt)) return found;
            ulong loadedAt = (ulong)initWindow - initWindowAt;
            if ((ulong)closeWindow - closeWindowAt != loadedAt) return found;
            foreach (string name in s_names)
                if (offsets.TryGetValue(name, out ulong at)) found[name] = (IntPtr)(long)(loadedAt + at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            found.Clear();
        }
        return found;
    }

    // The file mapped where this address lies, from the process's own memory map.
    private static string? MappedFileOf(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
