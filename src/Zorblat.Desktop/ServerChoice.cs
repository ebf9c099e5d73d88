namespace Zorblat.Desktop;

/// <summary>
/// Where the game finds its server: a remote address given with --server, or the embedded server
/// on this machine (loopback, or the local network with --lan).
/// </summary>
public sealed record ServerChoice(Uri? Remote, bool ListenOnLan)
{
    /// <summary>True when the game runs its own server in-process.</summary>
    public bool IsEmbedded => Remote == null;

    /// <summary>Reads --server and --lan; false with a message when they are wrong or contradict each other.</summary>
    public static bool TryResolve(string? server, bool lan, out ServerChoice choice, out string? error)
    {
        choice = new ServerChoice(null, lan);
        error = null;
        if (server == null) return true;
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
        Remote is { } r ? $"server {r}" : ListenOnLan ? "embedded server on the local network" : "embedded server on 127.0.0.1";
}
