using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Hears every press and release of the left mouse button as it happens, in order. raylib keeps only
/// the button's state at each poll of the input, so a click whose press and release both arrive
/// before one poll (a quick click, `xdotool click`) leaves no trace there. GLFW, inside raylib's
/// library, reports each of them to a callback; raylib does not export GLFW's functions, but the
/// library we ship keeps its full symbol table, so the callback setter is found there and our
/// callback is put in front of raylib's own, which it then calls, so raylib sees everything as before.
/// </summary>
/// <remarks>
/// Linux only, and only with a library that has its symbol table; where it cannot be installed the
/// window reads the button's state as before (and a click inside one frame is missed). One window
/// per process, so the hook is process-wide.
/// </remarks>
internal static unsafe class MouseButtonHook
{
    // GLFW's numbers: the left button, and its press and release.
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;
    private const int MaxHeard = PointerInput.MaxChanges;

    private static readonly (bool Down, Vector2 Position)[] s_heard = new (bool, Vector2)[MaxHeard];
    private static int s_count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;

    /// <summary>Whether the hook is in place for the open window.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the hook in front of raylib's mouse-button callback; false (and nothing changed) where that is not possible.</summary>
    public static bool TryInstall()
    {
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) return false;
        var setter = FindCallbackSetter();
        if (setter == null) return false;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        s_count = 0;
        s_raylibCallback = setter(window, &OnMouseButton);
        IsInstalled = true;
        return true;
    }

    /// <summary>Hands the presses and releases heard since the last call to <paramref name="input"/>, in order, and forgets them.</summary>
    public static void Drain(PointerInput input)
    {
        for (int i = 0; i < s_count; i++) input.AddChange(0, s_heard[i].Down, s_heard[i].Position);
        s_count = 0;
    }

    /// <summary>Forgets what was heard (the window closes).</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        s_raylibCallback = null;
        s_count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        if (!IsInstalled || button != LeftButton || action is not (Press or Release) || s_count == MaxHeard) return;
        // The cursor's moves come through their own callback before the button's, so this is where it was pressed.
        s_heard[s_count++] = (action == Press, Raylib.GetMousePosition());
    }

    // glfwSetMouseButtonCallback(window, callback) returns the callback it replaces.
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> FindCallbackSetter()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            // Two exported functions place the library in memory; both must agree, or the file read is not the one loaded.
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(library, "CloseWindow", out var closeWindow)) return null;
            string? path = MappedFileOf(initWindow);
            if (path == null) return null;
            var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(path), new[] { "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback" });
            if (offsets.Count != 3) return null;
            ulong loadedAt = (ulong)initWindow - offsets["InitWindow"];
            if ((ulong)closeWindow - offsets["CloseWindow"] != loadedAt) return null;
            return (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(loadedAt + offsets["glfwSetMouseButtonCallback"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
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
