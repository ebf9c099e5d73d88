using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Zorblat.Rooms.Server;

namespace Zorblat.Cluster;

/// <summary>Makes a server process one node (an Orleans silo) of a cluster.</summary>
public static class ClusterHosting
{
    /// <summary>Adds the silo, the room directory (<see cref="IRoomDirectory"/>) and the node's housekeeping.
    /// <paramref name="publicAddress"/> says how clients reach this node; it is asked once the server has started.</summary>
    /// <exception cref="ArgumentException">The settings are not complete; the message says what is missing.</exception>
    public static void AddCluster(IHostApplicationBuilder builder, ClusterSettings settings, Func<IServiceProvider, NodeAddress> publicAddress)
    {
        if (settings.Problem() is { } problem) throw new ArgumentException(problem);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        // Orleans runs its placement through a resilience pipeline that logs every call at Information.
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.ClusterId;
                o.ServiceId = "zorblat-rooms";
            });
            silo.ConfigureEndpoints(IPAddress.Parse(settings.NodeAddress), settings.SiloPort, gatewayPort: 0);
            if (settings.Membership == "redis") silo.UseRedisClustering(settings.Redis);
            else silo.UseDevelopmentClustering(o => o.PrimarySiloEndpoint = new IPEndPoint(IPAddress.Parse(settings.NodeAddress), settings.PrimarySiloPort));
            // A node that dies is noticed by the probes of the others within a few seconds, not the default tens of seconds.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromMilliseconds(settings.ProbeTimeoutMs);
                o.NumMissedProbesLimit = 3;
                o.NumVotesForDeathDeclaration = 2;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(5);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
            });
        });
        var services = builder.Services;
        services.AddSingleton(sp => new JoinTickets(Convert.FromBase64String(settings.TicketKey), TimeSpan.FromSeconds(settings.TicketLifetimeSeconds),
            sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton(sp => new OrleansRoomDirectory(sp.GetRequiredService<IGrainFactory>(), sp.GetRequiredService<ILocalSiloDetails>(),
            sp.GetRequiredService<IClusterMembershipService>(), sp.GetRequiredService<JoinTickets>(), () => publicAddress(sp),
            sp.GetRequiredService<ILogger<OrleansRoomDirectory>>()));
        services.AddSingleton<IRoomDirectory>(sp => sp.GetRequiredService<OrleansRoomDirectory>());
        services.AddHostedService<ClusterNode>();
    }
}
