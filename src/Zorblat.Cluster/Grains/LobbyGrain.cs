namespace Zorblat.Cluster.Grains;

/// <summary>
/// Every node exchanges its lobby changes here once per lobby interval. Entries are versioned, so each node gets only
/// what changed since its last exchange; a room that stops being listed is kept a while as a tombstone so every node
/// hears of it. Rooms of a node that membership declares dead are taken out. The state is in memory: an activation
/// lost with its host comes back empty under a new epoch, and the nodes then send all their listings again.
/// </summary>
internal sealed class LobbyGrain(IClusterMembershipService membership, TimeProvider time) : Grain, ILobbyGrain
{
    private static readonly TimeSpan TombstoneAge = TimeSpan.FromSeconds(30);
    private readonly Guid _epoch = Guid.NewGuid();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _version;
    // Tombstones up to this version are forgotten: a node behind it gets the whole list.
    private long _forgottenUpTo;
    private MembershipVersion _membershipSeen = MembershipVersion.MinValue;
    private DateTimeOffset _nextSweep;

    public Task<LobbySync> Exchange(SiloAddress node, Guid epoch, long since, Listing[] mine, bool all)
    {
        var now = time.GetUtcNow();
        TakeOutDeadNodes(now);
        if (all)
        {
            var kept = mine.Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var e in _entries.Values.ToList())
                if (e.Node.Equals(node) && e.Listing.IsListed && !kept.Contains(e.Listing.Name)) Set(e with { Listing = e.Listing.Gone() }, now);
        }
        foreach (var listing in mine)
        {
            if (listing.IsListed || _entries.TryGetValue(listing.Name, out var old) && old.Listing.IsListed)
                Set(new Entry(node, listing, 0, now), now);
        }
        ForgetOldTombstones(now);
        var full = epoch != _epoch || since < _forgottenUpTo;
        var changes = _entries.Values
            .Where(e => !e.Node.Equals(node) && (full ? e.Listing.IsListed : e.Version > since))
            .Select(e => e.Listing).ToArray();
        return Task.FromResult(new LobbySync(_epoch, _version, changes, full, SendAll: epoch != _epoch && !all));
    }

    private void Set(Entry entry, DateTimeOffset now) => _entries[entry.Listing.Name] = entry with { Version = ++_version, ChangedAt = now };

    private void TakeOutDeadNodes(DateTimeOffset now)
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.Version == _membershipSeen) return;
        _membershipSeen = snapshot.Version;
        foreach (var e in _entries.Values.ToList())
            if (e.Listing.IsListed && !Membership.IsLive(snapshot, e.Node)) Set(e with { Listing = e.Listing.Gone() }, now);
    }

    private void ForgetOldTombstones(DateTimeOffset now)
    {
        if (now < _nextSweep) return;
        _nextSweep = now + TimeSpan.FromSeconds(1);
        foreach (var (name, e) in _entries.ToList())
        {
            if (e.Listing.IsListed || now - e.ChangedAt < TombstoneAge) continue;
            _entries.Remove(name);
            _forgottenUpTo = Math.Max(_forgottenUpTo, e.Version);
        }
    }

    private sealed record Entry(SiloAddress Node, Listing Listing, long Version, DateTimeOffset ChangedAt);
}
