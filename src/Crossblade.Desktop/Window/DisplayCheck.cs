using System.Net.Sockets;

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

    // The longest name a local socket's address holds: a longer one names no server, and the
    // socket's address would refuse it with an exception rather than an answer.
    private const int MaxPathBytes = 108;

    private static bool Answers(string path)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(path) >= MaxPathBytes) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
