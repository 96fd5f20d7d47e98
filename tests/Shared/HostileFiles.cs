using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Crossblade.Tests.Shared;

/// <summary>Paths that are not plain files, as a careless or hostile user makes them: pipes, links to devices.</summary>
internal static class HostileFiles
{
    /// <summary>Named pipes and device files exist on Linux; elsewhere the tests that need them do not run.</summary>
    [SupportedOSPlatformGuard("linux")]
    public static bool Supported => OperatingSystem.IsLinux();

    public static string Fifo(string path)
    {
        if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    public static string LinkTo(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return path;
    }

    public static string HardLinkTo(string path, string target)
    {
        if (link(target, path) != 0) throw new IOException($"link {path} failed: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string target, [MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
