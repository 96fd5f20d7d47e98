namespace Crossblade.Platform.Storage;

/// <summary>What a path leads to, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a link leads nowhere).</summary>
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe: opening it waits until another program opens its other end.</summary>
    Fifo,
    /// <summary>A character device such as /dev/zero or a terminal: reading it may never end.</summary>
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Something else that is not a regular file.</summary>
    Other,
}
