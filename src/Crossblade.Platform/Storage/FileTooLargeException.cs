namespace Crossblade.Platform.Storage;

/// <summary>A file that was to be read is larger than its kind of file ever is.</summary>
public sealed class FileTooLargeException : IOException
{
    internal FileTooLargeException(string path, long length, long limit, bool lengthIsLowerBound)
        : base($"{path} {ReasonFor(length, limit, lengthIsLowerBound)}.")
    {
        Path = path;
        Length = length;
        Limit = limit;
        LengthIsLowerBound = lengthIsLowerBound;
    }

    internal string Path { get; }

    /// <summary>The length found; only a lower bound when the file grew while it was read.</summary>
    public long Length { get; }

    internal long Limit { get; }

    public bool LengthIsLowerBound { get; }

    /// <summary>What is wrong, without the path: "is 3 MB; at most 1 MB is read".</summary>
    public string Reason => ReasonFor(Length, Limit, LengthIsLowerBound);

    private static string ReasonFor(long length, long limit, bool atLeast) =>
        atLeast
            ? $"is more than {FileFacts.SizeText(limit)}, the most that is read"
            : $"is {FileFacts.SizeText(length)}; at most {FileFacts.SizeText(limit)} is read";
}
