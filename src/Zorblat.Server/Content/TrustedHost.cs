using System.Net;
using Microsoft.Extensions.Options;

namespace Zorblat.Server.Content;

/// <summary>
/// Links in /settings and the redirects of the file server are built from the request's Host header, which the client
/// writes. This middleware puts a trusted host there first: the configured public address when there is one, else the
/// request's own when it names loopback or the address and port the request came in on, else that address and port.
/// </summary>
internal static class TrustedHost
{
    public static WebApplication UseTrustedHost(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<IOptions<ContentHostOptions>>().Value;
        HostString? configured = Uri.TryCreate(options.PublicBaseUrl, UriKind.Absolute, out var url) && url.Host.Length > 0
            ? new HostString(url.Authority)
            : null;
        app.Use((context, next) =>
        {
            var request = context.Request;
            if (configured is { } host) request.Host = host;
            else if (!IsTrusted(request.Host, context.Connection)) request.Host = Local(context.Connection);
            return next(context);
        });
        return app;
    }

    private static bool IsTrusted(HostString host, ConnectionInfo connection)
    {
        if (!host.HasValue || host.Port is { } port && port != connection.LocalPort) return false;
        if (host.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Host.Trim('[', ']'), out var address) &&
               (IPAddress.IsLoopback(address) || connection.LocalIpAddress is { } local && Same(address, local));
    }

    private static bool Same(IPAddress a, IPAddress b) =>
        (a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a).Equals(b.IsIPv4MappedToIPv6 ? b.MapToIPv4() : b);

    private static HostString Local(ConnectionInfo connection)
    {
        var address = connection.LocalIpAddress ?? IPAddress.Loopback;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return new HostString(address.ToString(), connection.LocalPort);
    }
}
