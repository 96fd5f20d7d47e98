using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Hears every press and release of the left mouse button, and every key press, as it happens and
/// in order. raylib keeps only the button's state at each poll of the input, so a click whose press
/// and release both arrive before one poll (a quick click, `xdotool click`) leaves no trace there,
/// and its queue of pressed keys holds sixteen a frame. GLFW, inside raylib's library, reports each
/// event to a callback; the callback setters are found in raylib's library (<see cref="RaylibGlfw"/>)
/// and our callbacks are put in front of raylib's own, which they call first, so raylib sees
/// everything as before.
/// </summary>
/// <remarks>
/// Linux only, and only with a library that has its symbol table; where the hook cannot be installed
/// the window reads raylib's state and queue as before. One window per process, so the hook is
/// process-wide and its callbacks run on the window's thread, inside raylib's poll of the input.
/// </remarks>
internal static unsafe class GlfwInputHook
{
    // GLFW's numbers: the left button, a press and a release, and the Shift and Alt modifiers.
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;
    private const int ShiftModifier = 0x0001;
    private const int AltModifier = 0x0004;
    private const int MaxClicks = PointerInput.MaxChanges;
    private const int MaxKeys = 128;

    private static readonly (bool Down, Vector2 Position)[] s_clicks = new (bool, Vector2)[MaxClicks];
    private static readonly (int Key, bool Alt, bool Shift)[] s_keys = new (int, bool, bool)[MaxKeys];
    private static int s_clickCount;
    private static int s_keyCount;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_raylibKey;

    /// <summary>Whether the hook is in place for the open window.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the hook in front of raylib's mouse-button and key callbacks; false (and nothing changed) where that is not possible.</summary>
    public static bool TryInstall()
    {
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!RaylibGlfw.TryFind("glfwSetMouseButtonCallback", out var setMouseButtonAt) || !RaylibGlfw.TryFind("glfwSetKeyCallback", out var setKeyAt)) return false;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        s_clickCount = 0;
        s_keyCount = 0;
        // (window, callback) → the callback replaced.
        var setMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setMouseButtonAt;
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setKeyAt;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> onMouseButton = &OnMouseButton;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> onKey = &OnKey;
        s_raylibMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouseButton(window, (IntPtr)onMouseButton);
        s_raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)onKey);
        IsInstalled = true;
        return true;
    }

    /// <summary>Hands the presses and releases of the left button heard since the last call to <paramref name="input"/>, in order, and forgets them; true when a press was among them.</summary>
    public static bool DrainClicks(PointerInput input)
    {
        bool pressed = false;
        for (int i = 0; i < s_clickCount; i++)
        {
            input.AddChange(0, s_clicks[i].Down, s_clicks[i].Position);
            pressed |= s_clicks[i].Down;
        }
        s_clickCount = 0;
        return pressed;
    }

    /// <summary>The key presses heard since the last call (raylib's key numbers, which are GLFW's, and whether Alt and Shift were held), in order; then forgotten.</summary>
    public static ReadOnlySpan<(int Key, bool Alt, bool Shift)> DrainKeyPresses()
    {
        var heard = s_keys.AsSpan(0, s_keyCount);
        s_keyCount = 0;
        return heard;
    }

    /// <summary>Whether a key or the left button was pressed since the last drain; then forgets all that was heard.</summary>
    public static bool DrainAnyPress()
    {
        bool pressed = DrainKeyPresses().Length > 0;
        for (int i = 0; i < s_clickCount; i++) pressed |= s_clicks[i].Down;
        s_clickCount = 0;
        return pressed;
    }

    /// <summary>Forgets what was heard (the window closes).</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        s_raylibMouseButton = null;
        s_raylibKey = null;
        s_clickCount = 0;
        s_keyCount = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibMouseButton != null) s_raylibMouseButton(window, button, action, mods);
        if (!IsInstalled || button != LeftButton || action is not (Press or Release) || s_clickCount == MaxClicks) return;
        // The cursor's moves come through their own callback before the button's, so this is where it was pressed.
        s_clicks[s_clickCount++] = (action == Press, Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_raylibKey != null) s_raylibKey(window, key, scancode, action, mods);
        // A key held down repeats; only the press itself counts.
        if (!IsInstalled || action != Press || key < 0 || s_keyCount == MaxKeys) return;
        s_keys[s_keyCount++] = (key, (mods & AltModifier) != 0, (mods & ShiftModifier) != 0);
    }
}
