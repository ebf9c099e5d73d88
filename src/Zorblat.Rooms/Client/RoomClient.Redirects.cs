using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

// A room held by another node of a cluster: the node asked answers a join with a redirect, and the client connects
// to the named node and joins there with the ticket, so the game sees one ordinary join.
public sealed partial class RoomClient
{
    private const int MaxRedirectsPerJoin = 2;
    private TicketJoin? _ticketJoin;
    private string? _joinSecret;
    private int _redirects;

    private bool SendJoin(string name, string? secret)
    {
        _joinSecret = secret;
        _redirects = 0;
        return Send(new JoinRoom { Name = name, RejoinSecret = secret });
    }

    private void FollowRedirect(Redirect r)
    {
        if (State != ClientState.Joining || ++_redirects > MaxRedirectsPerJoin ||
            !Uri.TryCreate(r.ServerUrl, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https" or "ws" or "wss") || r.UdpPort is <= 0 or > 65535)
        {
            Log?.Invoke($"room client: redirect to '{r.ServerUrl}' (UDP {r.UdpPort}) for '{r.Name}' not followed");
            State = ClientState.Ready;
            JoinRoomFailed?.Invoke((short)ReturnCode.RoomNotFound, "The server that holds this room could not be reached");
            return;
        }
        Log?.Invoke($"room client: room '{r.Name}' is on {url} (UDP {r.UdpPort}); joining there");
        var target = Settings.RedirectedTo(url, r.UdpPort, UserId);
        // The ticket is sent once the node has welcomed us; until then the client stays joining and reports nothing.
        _rejoinOnWelcome = false;
        Open(target);
        _ticketJoin = new TicketJoin { Name = r.Name, Ticket = r.Ticket, RejoinSecret = _joinSecret };
    }
}
