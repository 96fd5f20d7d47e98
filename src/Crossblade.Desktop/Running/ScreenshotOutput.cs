using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Running;

/// <summary>The screenshot a run was asked for, saved at its end; a failure is said like a recording's.</summary>
internal static class ScreenshotOutput
{
    /// <summary>Saves the last frame; false, with the reason on standard error, when it cannot be.</summary>
    public static bool TrySave(WindowHost host, string path)
    {
        try
        {
            host.SaveScreenshot(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"crossblade: the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
