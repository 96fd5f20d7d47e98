namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A private copy of the built program with its own data folder, for tests that break what the
/// program reads from beside itself (the interface font) without touching the copy other tests run.
/// </summary>
public static class ProgramCopy
{
    /// <summary>Copies the program, its libraries (native ones included) and its data; returns the path of its crossblade.dll.</summary>
    public static string Make(string folder)
    {
        string from = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("crossblade.", StringComparison.Ordinal) || name.StartsWith("Crossblade.Game", StringComparison.Ordinal) ||
                name.StartsWith("Crossblade.Platform", StringComparison.Ordinal) || name is "Jitter2.dll" or "Raylib-cs.dll" or "System.CommandLine.dll")
                File.Copy(file, Path.Combine(folder, name));
        }
        CopyDirectory(Path.Combine(from, "data"), Path.Combine(folder, "data"));
        CopyDirectory(Path.Combine(from, "runtimes"), Path.Combine(folder, "runtimes"));
        return Path.Combine(folder, "crossblade.dll");
    }

    private static void CopyDirectory(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
