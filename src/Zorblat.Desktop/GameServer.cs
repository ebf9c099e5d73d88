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

    private static readonly TimeSpan HandOverPoll = TimeSpan.FromMilliseconds(500);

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
        var existing = new Uri($"http://127.0.0.1:{choice.HttpPort}/");
        GameServer UseExisting()
        {
            log.Info($"Another window already runs the server on this machine; using {existing}.");
            return new GameServer(existing, choice.UdpPort, null);
        }
        if (await AnswersAsync(existing)) return UseExisting();
        // Windows started at the same instant take turns here, so only one of them starts a server
        // and the others find it, instead of racing for its ports.
        using var turn = await StartLock.TakeAsync(choice.HttpPort, log);
        if (await AnswersAsync(existing)) return UseExisting();
        try
        {
            var server = await RunningServer.StartAsync(choice.HttpPort, choice.UdpPort, choice.ListenOnLan ? "0.0.0.0" : "127.0.0.1");
            log.Info($"Embedded server listening on port {server.BaseUrl.Port} (UDP {server.UdpPort}){(choice.ListenOnLan ? " for the local network" : "")}.");
            var local = new Uri($"http://127.0.0.1:{server.BaseUrl.Port}/");
            return new GameServer(local, server.UdpPort, server);
        }
        catch (IOException e)
        {
            // Another program holds the port.
            if (await AnswersAsync(existing)) return UseExisting();
            log.Error($"The embedded server could not start ({e.Message}) and nothing answers on {existing}; online play will not connect.");
            return new GameServer(existing, choice.UdpPort, null);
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

    /// <summary>
    /// Called when this window has closed: the server it runs keeps serving the other windows and
    /// players still connected to it, and stops once the last of them has gone (or on Ctrl+C).
    /// </summary>
    public async Task ServeUntilOthersLeaveAsync(Log log, CancellationToken stop)
    {
        if (Owned == null) return;
        bool noted = false;
        try
        {
            while (Owned.Rooms.Metrics().Connections is var n and > 0)
            {
                if (!noted)
                {
                    log.Info($"The window is closed; its server keeps running for the {n} player(s) still connected and stops when they have left.");
                    noted = true;
                }
                await Task.Delay(HandOverPoll, stop);
            }
        }
        catch (OperationCanceledException) { }
        if (noted) log.Info("The last player has left this machine's server; it stops.");
    }

    public async ValueTask DisposeAsync()
    {
        if (Owned != null) await Owned.DisposeAsync();
    }
}
