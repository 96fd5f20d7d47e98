using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The few OpenGL calls raylib's API lacks: render buffers and the resolving blit of a multisampled
/// framebuffer, and the name of the renderer the context runs on. raylib loads OpenGL through glad, whose function pointers are exported variables
/// of the raylib library, so they are read from there once the window (and its context) exists.
/// </summary>
internal static unsafe class GlFunctions
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int MaxSamples = 0x8D57;
    public const int Renderer = 0x1F01;

    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> s_framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> s_blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int, byte*> s_getString;

    /// <summary>
    /// Looks the functions up for the window just opened; false when the library or any of them is
    /// missing. Every window must look them up again: closing one may unload the GL driver, and the
    /// next window's functions then live elsewhere.
    /// </summary>
    public static bool TryLoad()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        if (!TryGet(library, "glad_glGenRenderbuffers", out var gen)
            || !TryGet(library, "glad_glDeleteRenderbuffers", out var delete)
            || !TryGet(library, "glad_glBindRenderbuffer", out var bindRenderbuffer)
            || !TryGet(library, "glad_glRenderbufferStorageMultisample", out var storage)
            || !TryGet(library, "glad_glFramebufferRenderbuffer", out var attach)
            || !TryGet(library, "glad_glBindFramebuffer", out var bindFramebuffer)
            || !TryGet(library, "glad_glBlitFramebuffer", out var blit)
            || !TryGet(library, "glad_glGetIntegerv", out var getIntegerv)
            || !TryGet(library, "glad_glGetString", out var getString))
            return false;
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delete;
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bindRenderbuffer;
        s_renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        s_framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)attach;
        s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)bindFramebuffer;
        s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        s_getIntegerv = (delegate* unmanaged<int, int*, void>)getIntegerv;
        s_getString = (delegate* unmanaged<int, byte*>)getString;
        return true;
    }

    private static bool TryGet(nint library, string name, out nint function)
    {
        function = 0;
        if (!NativeLibrary.TryGetExport(library, name, out var variable)) return false;
        function = *(nint*)variable;
        return function != 0;
    }

    public static int GetInteger(int name)
    {
        int value = 0;
        s_getIntegerv(name, &value);
        return value;
    }

    /// <summary>The driver's name for the renderer (GL_RENDERER), such as "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when it gives none.</summary>
    public static string RendererName()
    {
        byte* text = s_getString(Renderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    public static uint GenRenderbuffer()
    {
        uint id = 0;
        s_genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0) s_deleteRenderbuffers(1, &id);
    }

    public static void BindRenderbuffer(uint id) => s_bindRenderbuffer(Renderbuffer, id);

    public static void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        s_renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);

    public static void FramebufferRenderbuffer(int attachment, uint renderbuffer) =>
        s_framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static void BindFramebuffer(int target, uint id) => s_bindFramebuffer(target, id);

    public static void BlitColor(int width, int height) =>
        s_blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
}
