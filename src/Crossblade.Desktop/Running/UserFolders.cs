namespace Crossblade.Desktop.Running;

/// <summary>The desktop systems the game knows the folders of.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the game keeps its log (and crash reports) on this machine.</summary>
public static class UserFolders
{
    public const string LogFileName = "crossblade.log";

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The folder for the log: $XDG_STATE_HOME/crossblade (~/.local/state/crossblade when it is unset
    /// or not absolute, as the base-directory rules say), %LOCALAPPDATA%\Crossblade on Windows,
    /// ~/Library/Logs/Crossblade on macOS.
    /// </summary>
    public static string LogFolder() => LogFolder(
        Current,
        Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public static string LogFolder(DesktopSystem system, string? xdgStateHome, string home, string localAppData) => system switch
    {
        DesktopSystem.Windows => Path.Combine(localAppData, "Crossblade"),
        DesktopSystem.MacOS => Path.Combine(home, "Library", "Logs", "Crossblade"),
        _ => Path.Combine(!string.IsNullOrEmpty(xdgStateHome) && Path.IsPathRooted(xdgStateHome) && Path.IsPathFullyQualified(xdgStateHome)
            ? xdgStateHome
            : Path.Combine(home, ".local", "state"), "crossblade"),
    };

    public static string LogFile() => Path.Combine(LogFolder(), LogFileName);
}
