using System.Net;
using System.Net.Sockets;

namespace Easel.Testing;

/// <summary>
/// A loopback port where nothing answers: a socket is bound to it and never listens, so a connection
/// is refused at once, and the port stays taken for the rest of the test run, so no other test's
/// server (in this process or another) can be given it meanwhile.
/// </summary>
public static class ClosedPort
{
    private static readonly List<Socket> Held = [];

    public static int Take()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        lock (Held)
            Held.Add(socket);
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
