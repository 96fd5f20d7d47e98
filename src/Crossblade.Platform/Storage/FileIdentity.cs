namespace Crossblade.Platform.Storage;

/// <summary>
/// Which file a path names, so that two paths can be compared: links are followed and two names of
/// one file (a hard link, a path through a linked folder) give the same identity. A path with
/// nothing there yet is named by the identity of the folder it would be made in, and its name.
/// </summary>
public static class FileIdentity
{
    public static string Of(string path) => Of(Path.GetFullPath(path), depth: 0);

    // Links among missing paths are followed a bounded number of times; the system stops loops sooner.
    private const int MaxDepth = 64;

    private static string Of(string full, int depth)
    {
        FileFacts facts;
        try
        {
            facts = InputFile.Inspect(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "path:" + NameKey(full);
        }
        if (facts.Exists && facts.Identity != null) return facts.Identity;
        if (!facts.Exists && facts.LinkTarget != null && facts.LinkTarget != full && depth < MaxDepth) return Of(facts.LinkTarget, depth + 1);
        string? parent = Path.GetDirectoryName(full);
        if (parent == null || depth >= MaxDepth) return "path:" + NameKey(full);
        return Of(parent, depth + 1) + "/" + NameKey(Path.GetFileName(full));
    }

    // Names differ only in case on the systems whose file names ignore it.
    private static string NameKey(string name) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? name.ToUpperInvariant() : name;
}
