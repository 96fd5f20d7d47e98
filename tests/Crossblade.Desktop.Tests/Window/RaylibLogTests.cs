using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>Which of raylib's lines, while the window opens, mean there will be no window (and the program must end saying why).</summary>
public sealed class RaylibLogTests
{
    private const string GlfwErrorFormat = "GLFW: Error: %i Description: %s";

    [Theory]
    [InlineData(GlfwErrorFormat, "GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData(GlfwErrorFormat, "GLFW: Error: 65550 Description: X11: Failed to open display :9", "X11: Failed to open display :9")]
    [InlineData(GlfwErrorFormat, "GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window", "Failed to initialize Window")]
    // A feature the platform lacks and a passing platform error leave the window usable.
    [InlineData(GlfwErrorFormat, "GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData(GlfwErrorFormat, "GLFW: Error: 65544 Description: X11: Failed to open input method", null)]
    [InlineData("DISPLAY: Trying to enable VSYNC", "DISPLAY: Trying to enable VSYNC", null)]
    [InlineData(GlfwErrorFormat, "GLFW: Error: oops Description: unreadable", null)]
    public void Only_a_window_layer_that_cannot_give_a_window_ends_the_opening(string format, string message, string? reason)
    {
        Assert.Equal(reason, RaylibLog.WindowLayerFailure(format, message));
    }
}
