namespace Crossblade.Desktop.Running;

/// <summary>Where the game keeps its log on this machine.</summary>
public static class UserFolders
{
    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/crossblade, ~/.local/share/crossblade, or %LOCALAPPDATA%\Crossblade.</summary>
    public static string DataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Crossblade");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "crossblade");
    }

    public static string LogFile() => Path.Combine(DataFolder(), "crossblade.log");
}
