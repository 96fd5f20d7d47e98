namespace Crossblade.Platform.Storage;

/// <summary>A path that was to be read leads to a directory, a pipe, a device or the like.</summary>
public sealed class NotARegularFileException : IOException
{
    internal NotARegularFileException(string path, FileFacts facts)
        : base(Describe(path, facts))
    {
        Path = path;
        Facts = facts;
    }

    internal string Path { get; }

    internal FileFacts Facts { get; }

    /// <summary>What the path is, without the path: "is a directory, not a file".</summary>
    public string Reason => ReasonFor(Facts);

    public static string ReasonFor(FileFacts facts)
    {
        string what = facts.Kind == FileKind.Directory ? "a directory, not a file" : facts.KindText + ", not a regular file";
        return facts.LinkTarget != null ? $"leads to {facts.LinkTarget}, which is {what}" : "is " + what;
    }

    private static string Describe(string path, FileFacts facts) => $"{path} {ReasonFor(facts)}.";
}
