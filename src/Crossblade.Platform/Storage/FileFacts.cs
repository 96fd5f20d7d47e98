using System.Globalization;

namespace Crossblade.Platform.Storage;

/// <summary>
/// What a path leads to, learnt without opening it: its kind, its length in bytes (regular files),
/// an identity that two paths of the same file share (device and inode where the system has them,
/// else the fully resolved path), and the final target when the path is a symbolic link.
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Length, string? Identity, string? LinkTarget)
{
    internal static FileFacts Missing => new(FileKind.Missing, 0, null, null);

    public bool Exists => Kind != FileKind.Missing;

    public bool IsRegular => Kind == FileKind.Regular;

    /// <summary>The kind in words, for messages: "a directory", "a named pipe (FIFO)" and so on.</summary>
    public string KindText => Kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>A size for people: "812 bytes", "48.6 KB", "64 MB".</summary>
    internal static string SizeText(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
    };
}
