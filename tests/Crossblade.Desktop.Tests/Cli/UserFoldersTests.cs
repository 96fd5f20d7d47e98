using Crossblade.Desktop.Running;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>Where the log goes on each desktop system.</summary>
public sealed class UserFoldersTests
{
    [Theory]
    [InlineData(DesktopSystem.Linux, "/var/state/ann", "/var/state/ann/crossblade")]
    [InlineData(DesktopSystem.Linux, null, "/home/ann/.local/state/crossblade")]
    [InlineData(DesktopSystem.Linux, "", "/home/ann/.local/state/crossblade")]
    // A relative value is to be ignored, not resolved against wherever the game was started.
    [InlineData(DesktopSystem.Linux, "state", "/home/ann/.local/state/crossblade")]
    [InlineData(DesktopSystem.Linux, "./state", "/home/ann/.local/state/crossblade")]
    [InlineData(DesktopSystem.Windows, "/ignored", "/local/Crossblade")]
    [InlineData(DesktopSystem.MacOS, "/ignored", "/home/ann/Library/Logs/Crossblade")]
    public void The_log_folder_follows_the_system_and_its_variables(DesktopSystem system, string? xdgStateHome, string expected)
    {
        Assert.Equal(expected, UserFolders.LogFolder(system, xdgStateHome, "/home/ann", "/local").Replace('\\', '/'));
    }
}
