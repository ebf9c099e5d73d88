/*
 * Asks a grain keyed by the room name who holds it, and swaps room listings with other nodes
 * through one grain per lobby. ClaimAsync records a granted name with its claim id; Release and
 * LeaveAsync hand it back. ListingChanged only stores a change in the lobby's LobbyMirror, which
 * travels when SyncLobbies next runs, and the answer reaches the caller through its callback.
 * Ready must come before claims, lookups and syncs, and LeaveAsync shuts that gate again.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zorblat.Cluster.Grains;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;

namespace Zorblat.Cluster;

/// <summary>The room directory and lobby listings of a cluster, kept in grains; this node's claims are renewed by <see cref="ClusterNode"/>.</summary>
internal sealed class OrleansRoomDirectory(
    IGrainFactory grains, ILocalSiloDetails silo, IClusterMembershipService membership, JoinTickets tickets,
    Func<NodeAddress> publicAddress, ILogger<OrleansRoomDirectory> log) : IRoomDirectory
{
    private readonly ConcurrentDictionary<string, long> _claims = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, LobbyMirror> _lobbies = new(StringComparer.Ordinal);
    /// <summary>
    /// Built on first use and then kept, so the public address must be known before the first
    /// claim.
    /// </summary>
    private NodeInfo? _self;
    /// <summary>
    /// Counting up from the clock keeps a restarted process from reusing the ids of its earlier
    /// run, as long as the clock has not gone back.
    /// </summary>
    private long _nextClaim = DateTime.UtcNow.Ticks;
    private long _redirects;
    private long _ticketsRefused;
    private volatile bool _ready;
    private volatile int _directoryRooms;

    /// <summary>The silo has joined the cluster: grains may be called.</summary>
    public void Ready() => _ready = true;

    /// <summary>This node, as other nodes redirect clients to it.</summary>
    public NodeInfo Self => _self ??= new NodeInfo(silo.SiloAddress, publicAddress().ServerUrl, publicAddress().UdpPort);

    public IReadOnlyDictionary<string, long> Claims => _claims;

    public int DirectoryRooms { set => _directoryRooms = value; }

    public async Task<long> ClaimAsync(string name)
    {
        if (!_ready) throw new InvalidOperationException("the node has not joined the cluster yet");
        var id = Interlocked.Increment(ref _nextClaim);
        // Zero means refused and cannot be a real id, since ids start from the clock's ticks.
        // Recording comes after the grant, so a refused name is not listed in Claims.
        if (!await grains.GetGrain<IRoomNameGrain>(name).Claim(Self, id)) return 0;
        _claims[name] = id;
        return id;
    }

    public void Release(string name, long claimId)
    {
        // Removes the entry only if it still carries this id: with claim 8 recorded, a late
        // release of claim 7 leaves 8 in place.
        _claims.TryRemove(new KeyValuePair<string, long>(name, claimId));
        _ = Quietly($"releasing room name '{name}'", () => grains.GetGrain<IRoomNameGrain>(name).Release(silo.SiloAddress, claimId));
    }

    public async Task<NodeAddress?> LocateAsync(string name)
    {
        if (!_ready) throw new InvalidOperationException("the node has not joined the cluster yet");
        var node = await grains.GetGrain<IRoomNameGrain>(name).Locate();
        // A name still held by this node belongs to a room that has just ended here.
        return node is null || node.Silo.Equals(silo.SiloAddress) ? null : new NodeAddress(node.ServerUrl, node.UdpPort);
    }

    public string IssueTicket(string room, string userId)
    {
        Interlocked.Increment(ref _redirects);
        return tickets.Issue(room, userId);
    }

    public string? RedeemTicket(string ticket, string room, string userId)
    {
        var why = tickets.Redeem(ticket, room, userId);
        if (why is not null) Interlocked.Increment(ref _ticketsRefused);
        return why;
    }

    public void ListingChanged(string lobby, RoomListing listing) => _lobbies.GetOrAdd(lobby, _ => new LobbyMirror()).LocalChanged(listing);

    public void SyncLobbies(IReadOnlyCollection<string> lobbies, Action<string, RoomListing> apply)
    {
        if (!_ready) return;
        foreach (var name in lobbies) _lobbies.GetOrAdd(name, _ => new LobbyMirror());
        var known = lobbies as ICollection<string> ?? lobbies.ToHashSet();
        foreach (var (name, mirror) in _lobbies)
        {
            // A lobby nobody asks for any more stays until its mirror is idle, so that its last
            // removals are still sent.
            if (!known.Contains(name) && mirror.IsIdle) { _lobbies.TryRemove(new KeyValuePair<string, LobbyMirror>(name, mirror)); continue; }
            // Begin gives null while an earlier exchange runs; changes made meanwhile wait in the
            // mirror for a later sync.
            if (mirror.Begin() is { } request) _ = ExchangeAsync(name, mirror, request, apply);
        }
    }

    private async Task ExchangeAsync(string lobby, LobbyMirror mirror, LobbyMirror.Request request, Action<string, RoomListing> apply)
    {
        try
        {
            var answer = await LobbyGrain(lobby).Exchange(silo.SiloAddress, request.Epoch, request.Since, request.Mine, request.All);
            // The mirror measures its grace period against this clock, which does not jump when
            // the system time is set.
            foreach (var listing in mirror.Complete(answer, Environment.TickCount64)) apply(lobby, listing);
        }
        catch (Exception ex)
        {
            // Ends the exchange and makes the next one send the full list; without it Begin would
            // return null from then on. An exception from the callback lands here too.
            mirror.Failed();
            log.LogWarning("lobby '{Lobby}': exchange with the cluster failed: {Message}", lobby, ex.Message);
        }
    }

    /// <summary>Takes this node's rooms out of every lobby and frees its names, before the node leaves the cluster.</summary>
    public async Task LeaveAsync()
    {
        // Comes first so that no new claim or sync starts while names and rooms are being given
        // back.
        _ready = false;
        var farewells = _lobbies.Select(l => Quietly($"leaving lobby '{l.Key}'", async () =>
        {
            var r = l.Value.Farewell();
            await LobbyGrain(l.Key).Exchange(silo.SiloAddress, r.Epoch, r.Since, r.Mine, r.All);
        }));
        var releases = _claims.Select(c => Quietly($"releasing room name '{c.Key}'", () => grains.GetGrain<IRoomNameGrain>(c.Key).Release(silo.SiloAddress, c.Value)));
        // Both queries are lazy, so the calls start here. Quietly swallows each failure, so one
        // unreachable grain does not stop the rest.
        await Task.WhenAll(farewells.Concat(releases));
    }

    public ClusterMetrics Metrics() => new(
        membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active), _directoryRooms,
        Interlocked.Read(ref _redirects), Interlocked.Read(ref _ticketsRefused));

    private ILobbyGrain LobbyGrain(string lobby) => grains.GetGrain<ILobbyGrain>("lobby/" + lobby);

    /// <summary>
    /// Invokes the call inside the try, so an exception thrown before its first await is logged as
    /// well; Release relies on this because it discards the task.
    /// </summary>
    private async Task Quietly(string what, Func<Task> call)
    {
        try
        {
            await call();
        }
        catch (Exception ex)
        {
            log.LogWarning("{What} failed: {Message}", what, ex.Message);
        }
    }
}
