using System.Reflection;
using System.Runtime.InteropServices;

namespace Crossblade.Desktop.Running;

/// <summary>What the log and a crash report say about the program and the machine it runs on.</summary>
public static class ProgramVersion
{
    /// <summary>The program's informational version (the release, and the commit it was built from when known).</summary>
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    public static string System => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), .NET {Environment.Version}";

    /// <summary>
    /// The line each run's log starts with. The window's fields are "headless" without a window and
    /// "opening" while one is being opened beside the game (a line follows once it is open).
    /// </summary>
    public static string HeaderLine(string renderer, string window, string dataFolder) =>
        $"==== crossblade {Text} | os {System} | renderer {renderer} | window {window} | data {dataFolder}";
}
