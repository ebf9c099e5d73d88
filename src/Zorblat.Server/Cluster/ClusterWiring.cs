using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zorblat.Cluster;
using Zorblat.Rooms.Server;
using Zorblat.Server.Rooms;

namespace Zorblat.Server.Cluster;

/// <summary>Makes the server a node of a cluster when the "Cluster" section names a membership; otherwise nothing of the cluster is loaded.</summary>
internal static class ClusterWiring
{
    public static void AddIfConfigured(WebApplicationBuilder builder)
    {
        // Read as a plain setting, so that a server without a cluster never loads the cluster's assemblies.
        if (string.IsNullOrEmpty(builder.Configuration["Cluster:Membership"])) return;
        Add(builder);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Add(WebApplicationBuilder builder)
    {
        var settings = builder.Configuration.GetSection("Cluster").Get<ClusterSettings>() ?? new ClusterSettings();
        try
        {
            ClusterHosting.AddCluster(builder, settings, sp => PublicAddress(sp, settings));
        }
        catch (ArgumentException ex)
        {
            throw new ServerSettingsException($"cannot start as a cluster node: {ex.Message}");
        }
    }

    private static NodeAddress PublicAddress(IServiceProvider services, ClusterSettings settings)
    {
        var url = settings.PublicUrl;
        if (url.Length == 0)
        {
            var bound = new Uri(services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            url = $"http://{settings.NodeAddress}:{bound.Port}/";
        }
        var udp = settings.PublicUdpPort > 0 ? settings.PublicUdpPort : services.GetRequiredService<UdpRoomTransport>().Port;
        return new NodeAddress(url, udp);
    }
}
