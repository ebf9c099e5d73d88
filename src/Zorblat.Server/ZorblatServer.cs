using System.Net;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Zorblat.Rooms.Server;
using Zorblat.Server.Analytics;
using Zorblat.Server.Cluster;
using Zorblat.Server.Content;
using Zorblat.Server.Limits;
using Zorblat.Server.Monitoring;
using Zorblat.Server.Rooms;

namespace Zorblat.Server;

/// <summary>Builds the server: room service over WebSocket and UDP, health, metrics. Settings come from appsettings.json, the environment and the command line.</summary>
public static class ZorblatServer
{
    /// <summary>Builds the application without starting it. <paramref name="configure"/> runs after the defaults and may add configuration or replace services (for example the <see cref="TimeProvider"/>).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        RefuseFrameworkAddresses(args);
        builder.Services.TryAddSingleton(TimeProvider.System);
        configure?.Invoke(builder);

        builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection("Server"));
        builder.Services.Configure<RoomServerOptions>(builder.Configuration.GetSection("Rooms"));
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Zorblat.Rooms");
            return new RoomServer(sp.GetRequiredService<IOptions<RoomServerOptions>>().Value, sp.GetRequiredService<TimeProvider>(),
                line => log.LogWarning("{Line}", line), sp.GetService<IRoomDirectory>());
        });
        builder.Services.AddContentHost(builder.Configuration);
        ClusterWiring.AddIfConfigured(builder);
        builder.Services.AddSingleton<UdpRoomTransport>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<UdpRoomTransport>());

        var settings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
        var roomOptions = builder.Configuration.GetSection("Rooms").Get<RoomServerOptions>() ?? new RoomServerOptions();
        // Room traffic is many small writes: a flush goes straight to the socket on the flushing thread, and a read's
        // continuation runs where it completed, instead of each hopping through the thread pool.
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Beside the room sockets a few plain HTTP requests (content, health) may be open from the same address.
            const int httpSlack = 32;
            k.Limits.MaxConcurrentConnections = roomOptions.MaxConnections + httpSlack;
            // A socket that sends no request is closed after the keep-alive time (130 s by default).
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            var limit = new TcpConnectionLimit(roomOptions.MaxConnectionsPerAddress + httpSlack,
                k.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger<TcpConnectionLimit>());
            k.Listen(IPAddress.Parse(settings.BindAddress), settings.HttpPort, listen => listen.Use(limit.Wrap));
        });

        var app = builder.Build();
        app.UseTrustedHost();
        app.UseWebSockets();
        app.MapMonitoring();
        app.MapRoomService();
        app.MapContentHost();
        app.MapAnalytics();
        return app;
    }

    /// <summary>
    /// The framework's own address flags would be overridden without a word by the listen address below, which the UDP
    /// transport shares; they are refused with the flags that do the job. (The same settings from the environment are
    /// overridden with the framework's warning in the log, so an embedded server never fails on a developer's variables.)
    /// </summary>
    private static void RefuseFrameworkAddresses(string[] args)
    {
        var commandLine = new ConfigurationBuilder().AddCommandLine(args).Build();
        foreach (var key in new[] { "urls", "http_ports", "https_ports" })
            if (!string.IsNullOrWhiteSpace(commandLine[key]))
                throw new ServerSettingsException(
                    $"--{key} is not supported: use --Server:BindAddress=ADDRESS, --Server:HttpPort=PORT and --Server:UdpPort=PORT");
    }
}
