using System.Runtime.InteropServices;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Whether the X display the window would open on can be reached. raylib's window layer does not
/// survive a display it cannot open (it ends the process with a segmentation fault), so the game
/// asks first and says what is missing instead. It knocks on the display's local socket rather
/// than opening it through Xlib: the window layer must be the first in the process to use Xlib.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>
    /// False only when, on Linux, no X display is named, or a local one is named that nothing serves;
    /// true elsewhere and for a display on another host (raylib then decides).
    /// </summary>
    public static bool CanOpen(string? display)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return true;
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        string path = "/tmp/.X11-unix/X" + number;
        // X servers listen on the socket file and, on Linux, on the same name in the abstract namespace.
        return Answers(path) || Answers("\0" + path);
    }

    // The longest name a local socket's address holds: a longer one names no server.
    private const int MaxPathBytes = 108;

    private const int AfUnix = 1;
    private const int SockStream = 1;
    // The address: a two-byte family, then the name (a file's path, or a name in the abstract
    // namespace starting with a zero byte).
    private const int FamilyBytes = 2;

    // Straight through the C library: .NET's socket classes cost some 25 ms to set up on first use,
    // a tenth of the window's whole start, for one knock.
    private static unsafe bool Answers(string path)
    {
        int length = System.Text.Encoding.UTF8.GetByteCount(path);
        if (length >= MaxPathBytes) return false;
        byte* address = stackalloc byte[FamilyBytes + MaxPathBytes];
        new Span<byte>(address, FamilyBytes + MaxPathBytes).Clear();
        *(ushort*)address = AfUnix;
        System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + FamilyBytes, MaxPathBytes));
        // A path is passed with its closing zero; an abstract name is exactly its bytes.
        int size = FamilyBytes + length + (path.StartsWith('\0') ? 0 : 1);
        // A signal (the runtime uses them to stop threads for the collector) may interrupt the
        // call: a fresh socket asks again.
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            int fd = socket(AfUnix, SockStream, 0);
            if (fd < 0) return false;
            try
            {
                if (connect(fd, address, size) == 0) return true;
                if (Marshal.GetLastPInvokeError() != Interrupted) return false;
            }
            finally
            {
                close(fd);
            }
        }
        return false;
    }

    private const int MaxAttempts = 3;
    private const int Interrupted = 4; // EINTR

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int connect(int fd, byte* address, int length);

    [DllImport("libc")]
    private static extern int close(int fd);
}
