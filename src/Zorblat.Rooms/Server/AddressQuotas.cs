using System.Net;

namespace Zorblat.Rooms.Server;

/// <summary>
/// Connections, live rooms and refused joins counted per remote address, so that reconnecting does not reset a quota.
/// Thread-safe (one lock; taken on connect, disconnect, room creation and failed joins, never per message).
/// </summary>
internal sealed class AddressQuotas(RoomServerOptions options)
{
    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, Entry> _entries = [];
    private int _connections;

    /// <summary>Why a new connection from <paramref name="address"/> would be refused, or null when it may open.</summary>
    public string? RefusalFor(IPAddress address)
    {
        lock (_gate) return RefusalLocked(Normalize(address));
    }

    /// <summary>Counts a new connection; false with a reason at a cap (nothing counted then).</summary>
    public bool TryOpen(IPAddress address, out string reason)
    {
        address = Normalize(address);
        lock (_gate)
        {
            reason = RefusalLocked(address) ?? "";
            if (reason.Length > 0) return false;
            Get(address).Connections++;
            _connections++;
            return true;
        }
    }

    public void Closed(IPAddress address)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(Normalize(address), out var e) || e.Connections == 0) return;
            e.Connections--;
            _connections--;
        }
    }

    public bool TryAddRoom(IPAddress address)
    {
        lock (_gate)
        {
            var e = Get(Normalize(address));
            if (e.LiveRooms >= options.MaxRoomsPerAddress) return false;
            e.LiveRooms++;
            return true;
        }
    }

    public void RoomEnded(IPAddress address)
    {
        lock (_gate)
            if (_entries.TryGetValue(Normalize(address), out var e) && e.LiveRooms > 0) e.LiveRooms--;
    }

    public void RecordFailedJoin(IPAddress address, long nowMs)
    {
        lock (_gate) Get(Normalize(address)).Failures.Enqueue(nowMs);
    }

    public bool JoinsBlocked(IPAddress address, long nowMs)
    {
        lock (_gate) return _entries.TryGetValue(Normalize(address), out var e) && Expire(e, nowMs) >= options.MaxFailedJoinsPerAddress;
    }

    /// <summary>Drops addresses with nothing left to count.</summary>
    public void Sweep(long nowMs)
    {
        lock (_gate)
            foreach (var (address, e) in _entries)
                if (e.Connections == 0 && e.LiveRooms == 0 && Expire(e, nowMs) == 0) _entries.Remove(address);
    }

    private string? RefusalLocked(IPAddress address)
    {
        if (_connections >= options.MaxConnections) return "server full: too many connections";
        if (_entries.TryGetValue(address, out var e) && e.Connections >= options.MaxConnectionsPerAddress) return "too many connections from this address";
        return null;
    }

    private int Expire(Entry e, long nowMs)
    {
        var window = options.FailedJoinWindowSeconds * 1000L;
        while (e.Failures.Count > 0 && nowMs - e.Failures.Peek() >= window) e.Failures.Dequeue();
        return e.Failures.Count;
    }

    private Entry Get(IPAddress address)
    {
        if (!_entries.TryGetValue(address, out var e)) _entries[address] = e = new Entry();
        return e;
    }

    // An IPv4 client over a dual-stack socket shows up as ::ffff:a.b.c.d; it is the same address.
    private static IPAddress Normalize(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private sealed class Entry
    {
        public int Connections;
        public int LiveRooms;
        public Queue<long> Failures { get; } = new();
    }
}
