using System.Net.Sockets;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// Whether an X server on a local socket answers a client's opening greeting. A server replies only
/// once it has started its screens and serves clients, which the socket accepting a connection does
/// not promise: connections wait in its queue while it starts, and a screen may still fail.
/// </summary>
internal static class XGreeting
{
    private const int WaitMs = 2000;

    // Byte order 'l' (least significant first), protocol 11.0, no authorisation, padded to 12 bytes.
    private static readonly byte[] s_greeting = { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    public static bool Answers(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                SendTimeout = WaitMs,
                ReceiveTimeout = WaitMs,
            };
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(s_greeting);
            // The first byte of the reply says success, failure or more authorisation: any of them is an answer.
            var reply = new byte[8];
            return socket.Receive(reply) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
