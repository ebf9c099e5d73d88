using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zorblat.Server.Limits;

/// <summary>
/// Kestrel connection middleware: at most a number of open TCP connections per remote address, counted before any
/// byte of HTTP, so sockets that never send a request cannot use up the file descriptors. More are closed at once.
/// </summary>
internal sealed class TcpConnectionLimit(int perAddress, ILogger log)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (_open.AddOrUpdate(address, 1, (_, n) => n + 1) > perAddress)
        {
            Release(address);
            log.LogWarning("refusing TCP connection from {Address}: more than {Limit} open", address, perAddress);
            connection.Abort(new ConnectionAbortedException("too many connections from this address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(address);
        }
    };

    private void Release(IPAddress address)
    {
        // Entries of addresses with no connection left are dropped so the table does not grow with every address ever seen.
        while (true)
        {
            var n = _open[address];
            if (n == 1 ? _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 1)) : _open.TryUpdate(address, n - 1, n)) return;
        }
    }
}
