using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zorblat.Cluster.Grains;

namespace Zorblat.Cluster;

/// <summary>
/// Runs beside the silo: opens the directory once the node has joined, renews this node's name claims (so a directory
/// entry lost with another node comes back), counts the directory for /metrics, and on a stop takes this node's rooms
/// out of the lobbies and the directory before the silo leaves the cluster.
/// </summary>
internal sealed class ClusterNode(OrleansRoomDirectory directory, IGrainFactory grains, ILogger<ClusterNode> log) : BackgroundService
{
    private static readonly TimeSpan RenewEvery = TimeSpan.FromSeconds(5);
    private const int RenewBatch = 256;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        directory.Ready();
        using var timer = new PeriodicTimer(RenewEvery);
        try
        {
            do
            {
                await RenewClaimsAsync();
                await CountDirectoryAsync();
            } while (await timer.WaitForNextTickAsync(stopping));
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        await directory.LeaveAsync().WaitAsync(TimeSpan.FromSeconds(5), cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    private async Task RenewClaimsAsync()
    {
        foreach (var batch in directory.Claims.ToArray().Chunk(RenewBatch))
        {
            var results = await Task.WhenAll(batch.Select(async c =>
            {
                try
                {
                    return (c.Key, Held: await grains.GetGrain<IRoomNameGrain>(c.Key).Claim(directory.Self, c.Value));
                }
                catch (Exception ex)
                {
                    log.LogWarning("renewing the claim on room name '{Name}' failed: {Message}", c.Key, ex.Message);
                    return (c.Key, Held: true);
                }
            }));
            foreach (var (name, held) in results)
                if (!held) log.LogWarning("room name '{Name}' is held by another node too (its directory entry was lost and claimed again meanwhile)", name);
        }
    }

    private async Task CountDirectoryAsync()
    {
        try
        {
            var stats = await grains.GetGrain<IManagementGrain>(0).GetSimpleGrainStatistics();
            directory.DirectoryRooms = stats.Where(s => s.GrainType.Contains(nameof(RoomNameGrain), StringComparison.Ordinal)).Sum(s => s.ActivationCount);
        }
        catch (Exception ex)
        {
            log.LogWarning("counting the room directory failed: {Message}", ex.Message);
        }
    }
}
