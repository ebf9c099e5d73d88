using System.Net.Http.Json;
using Zorblat.Engine.Diagnostics;
using Zorblat.Server;

namespace Zorblat.Desktop;

/// <summary>The server the game talks to: its HTTP base address and UDP port, and the in-process server when this window runs one.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private GameServer(Uri baseUrl, int udpPort, RunningServer? owned)
    {
        BaseUrl = baseUrl;
        UdpPort = udpPort;
        Owned = owned;
    }

    public Uri BaseUrl { get; }
    public int UdpPort { get; }

    /// <summary>The server this process started, or null when it uses another one.</summary>
    public RunningServer? Owned { get; }

    /// <summary>
    /// A remote server when one was given; otherwise starts the embedded server on the default ports,
    /// or, when another window on this machine already runs it there, uses that one.
    /// </summary>
    public static async Task<GameServer> ResolveAsync(ServerChoice choice, Log log)
    {
        if (choice.Remote is { } remote)
        {
            var http = remote.Scheme switch { "ws" => "http", "wss" => "https", _ => remote.Scheme };
            var baseUrl = new UriBuilder(remote) { Scheme = http, Port = remote.IsDefaultPort ? -1 : remote.Port }.Uri;
            return new GameServer(baseUrl, await UdpPortOfAsync(baseUrl, log), null);
        }
        var existing = new Uri($"http://127.0.0.1:{ServerSettings.DefaultHttpPort}/");
        GameServer UseExisting()
        {
            log.Info($"Another window already runs the server on this machine; using {existing}.");
            return new GameServer(existing, ServerSettings.DefaultUdpPort, null);
        }
        if (await AnswersAsync(existing)) return UseExisting();
        try
        {
            var server = await RunningServer.StartAsync(bindAddress: choice.ListenOnLan ? "0.0.0.0" : "127.0.0.1");
            log.Info($"Embedded server listening on port {server.BaseUrl.Port} (UDP {server.UdpPort}){(choice.ListenOnLan ? " for the local network" : "")}.");
            var local = new Uri($"http://127.0.0.1:{server.BaseUrl.Port}/");
            return new GameServer(local, server.UdpPort, server);
        }
        catch (IOException e)
        {
            // Another program holds the port, or a second window started at the same moment.
            if (await AnswersAsync(existing)) return UseExisting();
            log.Error($"The embedded server could not start ({e.Message}) and nothing answers on {existing}; online play will not connect.");
            return new GameServer(existing, ServerSettings.DefaultUdpPort, null);
        }
    }

    /// <summary>The UDP port a server reports at /rooms/info; the default port when it does not answer.</summary>
    private static async Task<int> UdpPortOfAsync(Uri baseUrl, Log log)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            var info = await http.GetFromJsonAsync<RoomsInfo>(new Uri(baseUrl, "rooms/info"));
            if (info is { UdpPort: > 0 and <= 65535 }) return info.UdpPort;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            log.Warning($"The server at {baseUrl} did not say where its UDP transport listens ({e.Message}); assuming port {ServerSettings.DefaultUdpPort}.");
        }
        return ServerSettings.DefaultUdpPort;
    }

    private sealed record RoomsInfo(int ProtocolVersion, int UdpPort);

    private static async Task<bool> AnswersAsync(Uri baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            return (await http.GetStringAsync(new Uri(baseUrl, "health"))).Trim() == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Owned != null) await Owned.DisposeAsync();
    }
}
