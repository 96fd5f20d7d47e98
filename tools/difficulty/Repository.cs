namespace Crossblade.Difficulty;

/// <summary>Finds the repository root: the nearest folder at or above a start that holds Crossblade.slnx.</summary>
internal static class Repository
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crossblade.slnx"))) return dir.FullName;
        return null;
    }
}
