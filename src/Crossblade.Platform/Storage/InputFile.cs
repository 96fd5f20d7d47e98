namespace Crossblade.Platform.Storage;

/// <summary>
/// Reading a file whose path came from outside the program (preferences, recordings, data files,
/// the font). The path is looked at before it is opened, because opening a named pipe waits for a
/// writer for ever and a device such as /dev/zero never ends; only a regular file is opened, and
/// it is read up to a limit its kind of file never comes near. Anything else is refused with an
/// exception whose message says what the path is.
/// </summary>
public static class InputFile
{
    /// <summary>What the path leads to, links followed, without opening it.</summary>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be entered.</exception>
    /// <exception cref="IOException">The path cannot be looked at (a loop of links, for one).</exception>
    public static FileFacts Inspect(string path)
    {
        string full = Path.GetFullPath(path);
        string? target = LinkTarget(full);
        var facts = (OperatingSystem.IsLinux() ? LinuxFileStatus.TryInspect(full) : null) ?? InspectPortably(full, target);
        return facts with { LinkTarget = target };
    }

    /// <summary>Checks that the path is a regular file of at most <paramref name="maxBytes"/>, without reading it.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="NotARegularFileException">It is a directory, a pipe, a device or the like.</exception>
    /// <exception cref="FileTooLargeException">It is larger than the limit.</exception>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be entered.</exception>
    internal static FileFacts RequireRegular(string path, long maxBytes)
    {
        var facts = Inspect(path);
        if (!facts.Exists) throw new FileNotFoundException($"{path} does not exist.", path);
        if (!facts.IsRegular) throw new NotARegularFileException(path, facts);
        if (facts.Length > maxBytes) throw new FileTooLargeException(path, facts.Length, maxBytes, lengthIsLowerBound: false);
        return facts;
    }

    /// <summary>The whole content of a regular file of at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="NotARegularFileException">It is a directory, a pipe, a device or the like.</exception>
    /// <exception cref="FileTooLargeException">It is, or while being read grew, larger than the limit.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var facts = RequireRegular(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[Math.Min(facts.Length, maxBytes) + 1];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                // It grew since it was looked at: read on, but never past the limit.
                if (filled > maxBytes) throw new FileTooLargeException(path, filled, maxBytes, lengthIsLowerBound: true);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled > maxBytes) throw new FileTooLargeException(path, filled, maxBytes, lengthIsLowerBound: true);
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    // The final target of a symbolic link, for messages; null when the path is no link.
    private static string? LinkTarget(string full)
    {
        try
        {
            var info = new FileInfo(full);
            return info.LinkTarget == null ? null : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null; // a loop of links: the inspection says so
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Where the system's own status call is not at hand, .NET tells directories and devices (on
    // Windows) from files; there is no pipe in the file system there.
    private static FileFacts InspectPortably(string full, string? target)
    {
        var info = new FileInfo(target ?? full);
        if (Directory.Exists(info.FullName)) return new FileFacts(FileKind.Directory, 0, IdentityOf(info.FullName), null);
        if (!info.Exists) return FileFacts.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0) return new FileFacts(FileKind.CharacterDevice, 0, IdentityOf(info.FullName), null);
        return new FileFacts(FileKind.Regular, info.Length, IdentityOf(info.FullName), null);
    }

    private static string IdentityOf(string resolved) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? resolved.ToUpperInvariant() : resolved;
}
