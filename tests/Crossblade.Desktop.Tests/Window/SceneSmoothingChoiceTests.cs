/*
 * Checks how SceneSmoothingChoice.For turns a graphics renderer's name into a smoothing method:
 * names of software rasterizers give EdgeFilter, the others here give Multisample. Each row is a
 * name and its expected choice, passed straight to the call.
 */
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

public sealed class SceneSmoothingChoiceTests
{
    /// <summary>
    /// The rasterizer's name may sit anywhere in the text and in any case, as "LLVMPIPE" and the
    /// zink row show. "LLVM" alone must not match, or the Radeon row would get the edge filter. An
    /// empty or null name falls to Multisample.
    /// </summary>
    public static TheoryData<string?, SceneSmoothing> Renderers => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", SceneSmoothing.EdgeFilter },
        { "Gallium 0.4 on llvmpipe (LLVM 3.4, 128 bits)", SceneSmoothing.EdgeFilter },
        { "zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", SceneSmoothing.EdgeFilter },
        { "softpipe", SceneSmoothing.EdgeFilter },
        { "Software Rasterizer", SceneSmoothing.EdgeFilter },
        { "Mesa X11 swrast", SceneSmoothing.EdgeFilter },
        { "Google SwiftShader", SceneSmoothing.EdgeFilter },
        { "D3D12 (Microsoft Basic Render Driver)", SceneSmoothing.EdgeFilter },
        { "Apple Software Renderer", SceneSmoothing.EdgeFilter },
        { "LLVMPIPE", SceneSmoothing.EdgeFilter },
        // Mesa's drivers for AMD cards name the LLVM they compile with: still a graphics card.
        { "AMD Radeon RX 6800 (navi21, LLVM 15.0.7, DRM 3.49, 6.1.0-13-amd64)", SceneSmoothing.Multisample },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", SceneSmoothing.Multisample },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", SceneSmoothing.Multisample },
        { "Apple M1", SceneSmoothing.Multisample },
        { "", SceneSmoothing.Multisample },
        { null, SceneSmoothing.Multisample },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void Software_rasterizers_get_the_edge_filter_and_graphics_cards_multisampling(string? renderer, SceneSmoothing expected) =>
        Assert.Equal(expected, SceneSmoothingChoice.For(renderer));
}
