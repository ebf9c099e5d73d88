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
    public List<RoomListing> Complete(LobbySync answer)
    {
        var show = new List<RoomListing>();
        lock (_gate)
        {
            _inFlight = false;
            _epoch = answer.Epoch;
            _version = answer.Version;
            _sendAll = answer.SendAll;
            if (answer.Full)
            {
                var now = answer.Changes.Where(l => l.IsListed).Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
                foreach (var gone in _remote.Where(n => !now.Contains(n)))
                    show.Add(new RoomListing { Name = gone, PlayerCount = 0 });
                _remote.Clear();
                _remote.UnionWith(now);
            }
            foreach (var l in answer.Changes)
            {
                if (_local.ContainsKey(l.Name)) continue;
                if (l.IsListed) _remote.Add(l.Name);
                else if (!answer.Full) _remote.Remove(l.Name);
                show.Add(l.ToRoomListing());
            }
        }
        return show;
    }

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
