using System.Globalization;
using System.Runtime.InteropServices;

namespace Crossblade.Platform.Storage;

/// <summary>
/// The kind, length and identity of a path on Linux, from statx(2). .NET itself does not say
/// whether a path is a pipe or a device, and opening one to find out can block for ever. statx's
/// record has one layout on every Linux architecture, unlike stat's.
/// </summary>
internal static class LinuxFileStatus
{
    private const int AtCurrentDirectory = -100;
    private const uint BasicStats = 0x7ff;

    private const int NoSuchEntry = 2;     // ENOENT
    private const int AccessDenied = 13;   // EACCES
    private const int NotADirectory = 20;  // ENOTDIR: a file where a folder was expected on the way
    private const int NotImplemented = 38; // ENOSYS
    private const int LinkLoop = 40;       // ELOOP

    private const int TypeMask = 0xF000;

    private static bool s_unavailable;

    /// <summary>The facts of the path, links followed; null when statx cannot be used here.</summary>
    /// <exception cref="UnauthorizedAccessException">A folder on the way may not be entered.</exception>
    /// <exception cref="IOException">The path cannot be looked at (a loop of links, a name too long).</exception>
    public static FileFacts? TryInspect(string path)
    {
        if (s_unavailable) return null;
        int result;
        Statx status;
        try
        {
            result = statx(AtCurrentDirectory, path, 0, BasicStats, out status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return null;
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            switch (error)
            {
                case NoSuchEntry:
                case NotADirectory:
                    return FileFacts.Missing;
                case NotImplemented:
                    s_unavailable = true;
                    return null;
                case AccessDenied:
                    throw new UnauthorizedAccessException($"{path} cannot be looked at: a folder on the way may not be entered.");
                case LinkLoop:
                    throw new IOException($"{path} cannot be looked at: its symbolic links go round in a loop.");
                default:
                    throw new IOException($"{path} cannot be looked at: {Marshal.GetPInvokeErrorMessage(error)}.");
            }
        }
        var kind = (status.Mode & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        string identity = string.Create(CultureInfo.InvariantCulture, $"{status.DevMajor}:{status.DevMinor}:{status.Inode}");
        return new FileFacts(kind, kind == FileKind.Regular ? (long)status.Size : 0, identity, null);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Statx status);

    // struct statx of <linux/stat.h>: 256 bytes, the same on every architecture.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct Statx
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
        public ushort Spare0;
        public ulong Inode;
        public ulong Size;
        public ulong Blocks;
        public ulong AttributesMask;
        public Timestamp AccessTime;
        public Timestamp BirthTime;
        public Timestamp ChangeTime;
        public Timestamp ModifyTime;
        public uint RdevMajor;
        public uint RdevMinor;
        public uint DevMajor;
        public uint DevMinor;
    }

    private struct Timestamp
    {
        public long Seconds;
        public uint Nanoseconds;
        public int Reserved;
    }
}
