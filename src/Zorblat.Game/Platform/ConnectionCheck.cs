using System.Net.Sockets;

namespace Zorblat.Game.Platform;

/// <summary>Tells whether a service can be reached before signing in to it.</summary>
public static class ConnectionCheck
{
    /// <summary>True when a TCP connection to the address's host and port opens within <paramref name="timeout"/>; never throws.</summary>
    public static async Task<bool> CanReachAsync(Uri address, TimeSpan timeout)
    {
        try
        {
            using var client = new TcpClient();
            using var cancel = new CancellationTokenSource(timeout);
            await client.ConnectAsync(address.Host, address.Port, cancel.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }
}
