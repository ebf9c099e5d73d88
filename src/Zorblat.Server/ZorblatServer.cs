using System.Net;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Zorblat.Rooms.Server;
using Zorblat.Server.Analytics;
using Zorblat.Server.Content;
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
        builder.Services.TryAddSingleton(TimeProvider.System);
        configure?.Invoke(builder);

        builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection("Server"));
        builder.Services.Configure<RoomServerOptions>(builder.Configuration.GetSection("Rooms"));
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Zorblat.Rooms");
            return new RoomServer(sp.GetRequiredService<IOptions<RoomServerOptions>>().Value, sp.GetRequiredService<TimeProvider>(),
                line => log.LogWarning("{Line}", line));
        });
        builder.Services.AddContentHost(builder.Configuration);
        builder.Services.AddSingleton<UdpRoomTransport>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<UdpRoomTransport>());

        var settings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Parse(settings.BindAddress), settings.HttpPort));

        var app = builder.Build();
        app.UseWebSockets();
        app.MapMonitoring();
        app.MapRoomService();
        app.MapContentHost();
        app.MapAnalytics();
        return app;
    }
}
