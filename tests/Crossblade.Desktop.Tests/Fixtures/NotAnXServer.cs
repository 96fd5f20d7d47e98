using System.Net.Sockets;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A display whose socket answers but speaks no X: every connection is taken and closed at once,
/// as an X server that is stopping does. Knocking on the socket succeeds; opening the display fails.
/// It listens in the abstract namespace, so no file is left behind.
/// </summary>
internal sealed class NotAnXServer : IDisposable
{
    private const int FirstDisplay = 700;
    private const int LastDisplay = 799;

    private readonly Socket _listener;
    private readonly Thread _closer;

    private NotAnXServer(Socket listener, string display)
    {
        _listener = listener;
        Display = display;
        _closer = new Thread(CloseEveryConnection) { IsBackground = true, Name = "not an X server" };
        _closer.Start();
    }

    public string Display { get; }

    public static NotAnXServer Listen()
    {
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + n));
                listener.Listen(16);
                return new NotAnXServer(listener, $":{n}");
            }
            catch (SocketException)
            {
                listener.Dispose(); // taken: try the next number
            }
        }
        throw new InvalidOperationException($"no free display number between {FirstDisplay} and {LastDisplay}");
    }

    private void CloseEveryConnection()
    {
        try
        {
            while (true) _listener.Accept().Dispose();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Disposed: the display is gone.
        }
    }

    public void Dispose()
    {
        _listener.Dispose();
        _closer.Join(TimeSpan.FromSeconds(5));
    }
}
