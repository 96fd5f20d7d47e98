namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>A private copy of the shipped game data, for tests that change it.</summary>
public static class DataCopy
{
    public static string Make(string folder)
    {
        string data = Path.Combine(folder, "data");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "data"), data);
        return data;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
