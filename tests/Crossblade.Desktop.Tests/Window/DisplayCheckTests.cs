using System.Net.Sockets;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The knock on the X server's socket before raylib, which would crash on a display it cannot open.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData("")]
    [InlineData("no colon")]
    [InlineData(":")]
    [InlineData(":x1")]
    [InlineData(":987")]
    // A display number too long for a socket's address names nothing.
    [InlineData(":123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789")]
    public void A_display_that_names_no_server_here_cannot_be_opened(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(DisplayCheck.CanOpen(display));
    }

    [Fact]
    public void A_served_display_can_be_opened_by_its_number_and_its_screen()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var screen = VirtualScreen.EnsureDisplay();
        string display = screen.Display;
        Assert.True(DisplayCheck.CanOpen(display), display);
        Assert.True(DisplayCheck.CanOpen(display + ".0"), display + ".0");
        Assert.True(DisplayCheck.CanOpen("unix" + display), "unix" + display);
    }

    [Fact]
    public void A_socket_file_that_nothing_listens_on_is_no_display()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix")) return;
        int number = 40000 + Environment.ProcessId % 20000;
        string path = $"/tmp/.X11-unix/X{number}";
        if (File.Exists(path)) return;
        // Bound but not listening, as a server that has gone leaves its socket: a connection is refused.
        using var left = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        left.Bind(new UnixDomainSocketEndPoint(path));
        try
        {
            Assert.True(File.Exists(path));
            Assert.False(DisplayCheck.CanOpen($":{number}"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
