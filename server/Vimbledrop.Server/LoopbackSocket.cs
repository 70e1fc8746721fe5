using System.Net;
using System.Net.Sockets;

namespace Vimbledrop.Server;

/// <summary>
/// A listening socket on 127.0.0.1 at a free port, made before the service starts: connections that
/// arrive before the service is up wait in its backlog instead of being refused. Kept apart from
/// <see cref="ServiceHost"/> so that binding loads nothing of the web stack.
/// </summary>
public static class LoopbackSocket
{
    public static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public static int Port(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;
}
