using System.Net;
using System.Net.Sockets;

namespace Zorblat.Cluster.Tests.Support;

internal static class FreePort
{
    // Below Linux's ephemeral range (32768 up), so that no outgoing connection of a busy machine takes the port between
    // this check and the server binding it.
    private const int First = 20_000;
    private const int Last = 32_000;

    /// <summary>A loopback port that nothing uses now for TCP or UDP.</summary>
    public static int Next()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(First, Last);
            if (IsFree(port)) return port;
        }
        throw new InvalidOperationException($"no free loopback port between {First} and {Last}");
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var tcp = new TcpListener(IPAddress.Loopback, port);
            tcp.Start();
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
