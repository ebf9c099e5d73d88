using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>Lobby members and room listings; sends each lobby only the rooms that changed, at a fixed interval. Thread-safe (one lock, off the message path).</summary>
internal sealed class Lobbies
{
    private readonly object _gate = new();
    private readonly Dictionary<string, LobbyState> _lobbies = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> _memberOf = [];

    public void Join(Session session, string lobby)
    {
        lock (_gate)
        {
            LeaveLocked(session);
            var state = Get(lobby);
            state.Members.Add(session);
            _memberOf[session.Id] = lobby;
            session.Connection.Enqueue(FrameCodec.Encode(new LobbyJoined { Lobby = lobby }));
            session.Connection.Enqueue(FrameCodec.Encode(new RoomListUpdate { Rooms = state.Rooms.Values.ToArray() }));
            session.Connection.Flush();
        }
    }

    public bool Leave(Session session)
    {
        lock (_gate) return LeaveLocked(session);
    }

    public void Update(string lobby, RoomListing listing)
    {
        lock (_gate)
        {
            var state = Get(lobby);
            var listed = state.Rooms.TryGetValue(listing.Name, out var old);
            if (listed && old!.PlayerCount == listing.PlayerCount && old.MaxPlayers == listing.MaxPlayers &&
                old.IsOpen == listing.IsOpen && old.IsVisible == listing.IsVisible) return;
            if (listing.PlayerCount > 0 && listing.IsVisible) state.Rooms[listing.Name] = listing;
            else if (listed) state.Rooms.Remove(listing.Name);
            else return;   // a hidden or empty room that was never listed changes nothing for members
            state.Dirty[listing.Name] = listing;
        }
    }

    /// <summary>Lobbies kept; one left with no member and no listed room goes at the next flush.</summary>
    public int Count
    {
        get { lock (_gate) return _lobbies.Count; }
    }

    /// <summary>Names of the lobbies kept (with members or listed rooms).</summary>
    public IReadOnlyCollection<string> Names()
    {
        lock (_gate) return _lobbies.Keys.ToArray();
    }

    public void Flush()
    {
        lock (_gate)
        {
            foreach (var (name, state) in _lobbies)
            {
                // Lobby names come from clients: one with no member and no room left is dropped, or they would pile up.
                if (state.Members.Count == 0 && state.Rooms.Count == 0) _lobbies.Remove(name);
                if (state.Dirty.Count == 0) continue;
                var bytes = FrameCodec.Encode(new RoomListUpdate { Rooms = state.Dirty.Values.ToArray() });
                state.Dirty.Clear();
                foreach (var m in state.Members)
                {
                    m.Connection.Enqueue(bytes);
                    m.Connection.Flush();
                }
            }
        }
    }

    private bool LeaveLocked(Session session)
    {
        if (!_memberOf.Remove(session.Id, out var lobby)) return false;
        _lobbies[lobby].Members.Remove(session);
        return true;
    }

    private LobbyState Get(string lobby)
    {
        if (!_lobbies.TryGetValue(lobby, out var state)) _lobbies[lobby] = state = new LobbyState();
        return state;
    }

    private sealed class LobbyState
    {
        public HashSet<Session> Members { get; } = [];
        public Dictionary<string, RoomListing> Rooms { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, RoomListing> Dirty { get; } = new(StringComparer.Ordinal);
    }
}
