namespace Crossblade.Desktop.Window;

/// <summary>Which smoothing suits the renderer the window's context runs on, by the renderer's name.</summary>
internal static class SceneSmoothingChoice
{
    // Renderers that rasterize on the processor, as their drivers name them: Mesa's llvmpipe (also
    // under zink and lavapipe), softpipe and swrast, Google's SwiftShader, Windows' Basic Render
    // Driver (WARP) and Apple's software renderer. "llvmpipe", not "LLVM": Mesa's drivers for AMD
    // cards name the LLVM they compile with.
    private static readonly string[] s_softwareNames =
        ["llvmpipe", "softpipe", "swrast", "swiftshader", "basic render driver", "software renderer", "software rasterizer"];

    /// <summary>Whether <paramref name="renderer"/> (GL_RENDERER) names a software rasterizer.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in s_softwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// The edge filter on a software rasterizer, multisampling anywhere else (a renderer that gives no
    /// name is taken for a graphics card: multisampling is what it was always given).
    /// </summary>
    public static SceneSmoothing For(string? renderer) => IsSoftware(renderer) ? SceneSmoothing.EdgeFilter : SceneSmoothing.Multisample;
}
