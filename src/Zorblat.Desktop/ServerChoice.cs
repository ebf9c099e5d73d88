using Zorblat.Server;

namespace Zorblat.Desktop;

/// <summary>
/// Where the game finds its server: a remote address given with --server, or the embedded server
/// on this machine (loopback, or the local network with --lan).
/// </summary>
public sealed record ServerChoice(Uri? Remote, bool ListenOnLan, int HttpPort = ServerSettings.DefaultHttpPort)
{
    /// <summary>The embedded server's UDP port: the one after its HTTP port.</summary>
    public int UdpPort => HttpPort == ServerSettings.DefaultHttpPort ? ServerSettings.DefaultUdpPort : HttpPort + 1;

    /// <summary>True when the game runs its own server in-process.</summary>
    public bool IsEmbedded => Remote == null;

    /// <summary>Reads --server and --lan; false with a message when they are wrong or contradict each other.</summary>
    public static bool TryResolve(string? server, bool lan, out ServerChoice choice, out string? error, int? port = null)
    {
        choice = new ServerChoice(null, lan, port ?? ServerSettings.DefaultHttpPort);
        error = null;
        if (port is not null and not (>= 1024 and <= 65534))
        {
            error = "--port needs a number from 1024 to 65534 (the UDP port is the one after it).";
            return false;
        }
        if (server == null) return true;
        if (port != null)
        {
            error = "--port applies to the embedded server and cannot be combined with --server.";
            return false;
        }
        if (lan)
        {
            error = "--lan applies to the embedded server and cannot be combined with --server.";
            return false;
        }
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "ws" or "wss")
            || string.IsNullOrEmpty(uri.Host))
        {
            error = $"--server needs an http, https, ws or wss address such as https://example.org; '{server}' is not one.";
            return false;
        }
        choice = new ServerChoice(uri, false);
        return true;
    }

    public override string ToString() =>
        Remote is { } r ? $"server {r}" : $"embedded server on {(ListenOnLan ? "the local network" : "127.0.0.1")}, port {HttpPort}";
}
