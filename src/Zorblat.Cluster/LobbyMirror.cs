using Zorblat.Cluster.Grains;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Cluster;

/// <summary>This node's side of one lobby grain: its own listed rooms, the changes not sent yet, and which other nodes' rooms it has shown.</summary>
internal sealed class LobbyMirror
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Listing> _local = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Listing> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _remote = new(StringComparer.Ordinal);
    // Rooms a new activation of the lobby grain did not know yet: their nodes send them again on their next exchange.
    private readonly HashSet<string> _unconfirmed = new(StringComparer.Ordinal);
    private long _unconfirmedUntilMs;
    private Guid _epoch;
    private long _version;
    private bool _sendAll = true;
    private bool _inFlight;

    /// <summary>Nothing of this node's and nothing of others' is in it: it may be dropped.</summary>
    public bool IsIdle
    {
        get { lock (_gate) return !_inFlight && _local.Count == 0 && _pending.Count == 0 && _remote.Count == 0; }
    }

    public void LocalChanged(RoomListing listing)
    {
        var l = Listing.From(listing);
        lock (_gate)
        {
            _pending[l.Name] = l;
            if (l.IsListed) _local[l.Name] = l;
            else _local.Remove(l.Name);
        }
    }

    /// <summary>What to send now, or null while an exchange is under way.</summary>
    public Request? Begin()
    {
        lock (_gate)
        {
            if (_inFlight) return null;
            _inFlight = true;
            var all = _sendAll;
            var mine = (all ? _local.Values : _pending.Values).ToArray();
            _pending.Clear();
            return new Request(_epoch, _version, mine, all);
        }
    }

    /// <summary>Takes the grain's answer; returns the listings to show this node's members.</summary>
    public List<RoomListing> Complete(LobbySync answer, long nowMs)
    {
        var show = new List<RoomListing>();
        lock (_gate)
        {
            _inFlight = false;
            var restarted = _epoch != Guid.Empty && _epoch != answer.Epoch;
            _epoch = answer.Epoch;
            _version = answer.Version;
            _sendAll = answer.SendAll;
            if (answer.Full)
            {
                var now = answer.Changes.Where(l => l.IsListed).Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
                var missing = _remote.Where(n => !now.Contains(n)).ToList();
                if (restarted)
                {
                    // Shown until their nodes had the time to send them again, so a grain moving to another node does not make rooms blink.
                    _unconfirmed.UnionWith(missing);
                    _unconfirmedUntilMs = nowMs + UnconfirmedGraceMs;
                }
                else
                {
                    foreach (var gone in missing) show.Add(Gone(gone));
                    _remote.ExceptWith(missing);
                }
            }
            foreach (var l in answer.Changes)
            {
                if (_local.ContainsKey(l.Name)) continue;
                _unconfirmed.Remove(l.Name);
                if (l.IsListed) _remote.Add(l.Name);
                else _remote.Remove(l.Name);
                show.Add(l.ToRoomListing());
            }
            if (_unconfirmed.Count > 0 && nowMs >= _unconfirmedUntilMs)
            {
                foreach (var gone in _unconfirmed) show.Add(Gone(gone));
                _remote.ExceptWith(_unconfirmed);
                _unconfirmed.Clear();
            }
        }
        return show;
    }

    private const int UnconfirmedGraceMs = 1500;

    private static RoomListing Gone(string name) => new() { Name = name, PlayerCount = 0 };

    /// <summary>The exchange failed: the grain may have missed changes, so everything goes next time.</summary>
    public void Failed()
    {
        lock (_gate)
        {
            _inFlight = false;
            _sendAll = true;
        }
    }

    /// <summary>This node leaves: what to send so that the grain drops all its rooms.</summary>
    public Request Farewell()
    {
        lock (_gate) return new Request(_epoch, _version, [], true);
    }

    public sealed record Request(Guid Epoch, long Since, Listing[] Mine, bool All);
}
