using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zorblat.Rooms.Server;
using Zorblat.Server.Rooms;

namespace Zorblat.Server;

/// <summary>A server started in-process: the desktop's embedded server, and a real server for tests on free loopback ports.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(WebApplication app, Uri baseUrl, int udpPort)
    {
        App = app;
        BaseUrl = baseUrl;
        UdpPort = udpPort;
    }

    /// <summary>The application (services, configuration).</summary>
    public WebApplication App { get; }
    /// <summary>Base HTTP address, for example http://127.0.0.1:47850/.</summary>
    public Uri BaseUrl { get; }
    /// <summary>The bound UDP port of the room service.</summary>
    public int UdpPort { get; }
    /// <summary>The room server, for its counters.</summary>
    public RoomServer Rooms => App.Services.GetRequiredService<RoomServer>();

    /// <summary>Starts a server on <paramref name="bindAddress"/> (127.0.0.1 by default) and the given ports (0 picks free ones).</summary>
    /// <exception cref="IOException">A port is in use (for example by another window's embedded server).</exception>
    public static async Task<RunningServer> StartAsync(int httpPort = ServerSettings.DefaultHttpPort, int udpPort = ServerSettings.DefaultUdpPort,
        string bindAddress = "127.0.0.1", Action<WebApplicationBuilder>? configure = null, string[]? args = null)
    {
        var app = ZorblatServer.Build(args ?? [], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Server:BindAddress"] = bindAddress,
                ["Server:HttpPort"] = httpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Server:UdpPort"] = udpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            configure?.Invoke(builder);
        });
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseUrl = new Uri(address.EndsWith('/') ? address : address + "/");
        return new RunningServer(app, baseUrl, app.Services.GetRequiredService<UdpRoomTransport>().Port);
    }

    /// <summary>Starts a server for tests on free loopback ports, with warnings only in the log.</summary>
    public static Task<RunningServer> StartForTestsAsync(Action<WebApplicationBuilder>? configure = null) =>
        StartAsync(0, 0, "127.0.0.1", builder =>
        {
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            configure?.Invoke(builder);
        });

    /// <summary>Stops both transports and the room workers.</summary>
    public async Task StopAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await App.StopAsync(timeout.Token);
        await App.DisposeAsync();
    }

    /// <inheritdoc />
    public ValueTask DisposeAsync() => new(StopAsync());
}
