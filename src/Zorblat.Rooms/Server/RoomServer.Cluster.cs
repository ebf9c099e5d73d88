/*
 * Adds the cluster paths to room creation and joining. Create and Join branch here when a
 * directory exists; the directory is awaited off the receive path while the session is marked
 * pending, and the result leads back to CreateHere or JoinHere, to a redirect, or to a refusal.
 * Both asynchronous methods are started without being awaited, so they log their own failures.
 * Creation arrives with a room already counted in the address quota, and each refusal on the way
 * has to give that count back.
 */
using System.Net;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

// What a server does differently as one node of a cluster: names are claimed in the directory before a room is
// created, a join of a room held elsewhere is answered with a redirect, and a redirected client joins with a ticket.
public sealed partial class RoomServer
{
    private const int MaxTicketLength = 1024;
    private readonly IRoomDirectory? _directory;

    /// <summary>Cluster counters, or null when this server is not part of a cluster.</summary>
    public ClusterMetrics? ClusterMetrics() => _directory?.Metrics();

    /// <summary>
    /// Called by Create after Quotas.TryAddRoom has succeeded, so a refusal here must return the
    /// counted room.
    /// </summary>
    private void ClaimThenCreate(Session session, CreateRoom c, IPAddress address)
    {
        if (!session.TryBeginPending())
        {
            Quotas.RoomEnded(address);
            Refuse(session, c, ReturnCode.AlreadyInRoom, "Already in a room");
            return;
        }
        _ = ClaimThenCreateAsync(session, c, address);
    }

    private async Task ClaimThenCreateAsync(Session session, CreateRoom c, IPAddress address)
    {
        // Nobody awaits this task, so an exception that got past this block would go unnoticed.
        try
        {
            long claim;
            try
            {
                claim = await _directory!.ClaimAsync(c.Name).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // The pending mark and the quota are released before the refusal is sent, so a
                // failing send cannot leave them held.
                session.EndPending();
                Quotas.RoomEnded(address);
                _log($"room directory: claiming '{c.Name}' failed: {ex.Message}");
                Refuse(session, c, ReturnCode.DirectoryUnavailable, "The room directory did not answer; try again");
                return;
            }
            if (claim == 0)
            {
                session.EndPending();
                Quotas.RoomEnded(address);
                Refuse(session, c, ReturnCode.NameTaken, "A room with this name already exists");
                return;
            }
            // Closed sets IsClosed and exits the room under this same lock. If the connection
            // closed first, the claim and the quota are returned here; if creation comes first,
            // Closed finds the entered room and posts the disconnect.
            lock (session.Gate)
            {
                session.EndPending();
                if (session.IsClosed)
                {
                    Quotas.RoomEnded(address);
                    _directory.Release(c.Name, claim);
                    return;
                }
                CreateHere(session, c, address, claim);
            }
        }
        catch (Exception ex)
        {
            _log($"creating room '{c.Name}' failed: {ex.Message}");
        }
    }

    private void LocateElsewhere(Session session, JoinRoom j, long now)
    {
        // The room check comes first, so a session already in a room is refused without setting a
        // pending mark that someone would have to end.
        if (session.Room is not null || !session.TryBeginPending()) { Refuse(session, j, ReturnCode.AlreadyInRoom, "Already in a room"); return; }
        _ = LocateElsewhereAsync(session, j, now);
    }

    private async Task LocateElsewhereAsync(Session session, JoinRoom j, long now)
    {
        try
        {
            NodeAddress? node;
            try
            {
                node = await _directory!.LocateAsync(j.Name).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // A directory failure is not recorded as a failed join, so an outage does not use
                // up the address's allowance.
                session.EndPending();
                _log($"room directory: locating '{j.Name}' failed: {ex.Message}");
                Refuse(session, j, ReturnCode.DirectoryUnavailable, "The room directory did not answer; try again");
                return;
            }
            // Has to end before JoinHere below, which refuses a session that is still pending.
            session.EndPending();
            if (node is null)
            {
                // Created here while the directory was asked: join it here.
                if (_rooms.ContainsKey(j.Name)) { JoinHere(session, j, j.RejoinSecret, now); return; }
                Quotas.RecordFailedJoin(session.Connection.Address, now);
                Refuse(session, j, ReturnCode.RoomNotFound, "Room does not exist");
                return;
            }
            // Clients that speak a protocol version below 2 get a plain refusal in place of the
            // Redirect frame.
            if (session.ProtocolVersion < 2)
            {
                Refuse(session, j, ReturnCode.RoomOnAnotherNode, "This room is on another server of the cluster; update the game to join it");
                return;
            }
            // The ticket is issued for this room and this user id. The session enters no room
            // here; the client is expected to present the ticket to the other node in a
            // TicketJoin.
            session.SendNow(new Redirect { Name = j.Name, ServerUrl = node.ServerUrl, UdpPort = node.UdpPort, Ticket = _directory.IssueTicket(j.Name, session.UserId) });
        }
        catch (Exception ex)
        {
            _log($"joining room '{j.Name}' failed: {ex.Message}");
        }
    }

    /// <summary>
    /// The block and the size limits are checked before the ticket is redeemed, so a request
    /// refused for those reasons does not use it up.
    /// </summary>
    private void JoinWithTicket(Session session, TicketJoin t, long now)
    {
        var address = session.Connection.Address;
        if (Quotas.JoinsBlocked(address, now)) { Refuse(session, t, ReturnCode.TooManyFailedJoins, "Too many failed joins; wait and try again"); return; }
        if (!ValidRoomName(t.Name) || t.Ticket.Length > MaxTicketLength || t.RejoinSecret is { Length: > 64 })
        {
            Quotas.RecordFailedJoin(address, now);
            Refuse(session, t, ReturnCode.InvalidArgument, $"Room name must be 1 to {Options.MaxRoomNameLength} characters; ticket at most {MaxTicketLength}");
            return;
        }
        // Null means accepted. The ticket is spent at this point, even if JoinHere then refuses
        // because the room has ended.
        var why = _directory is null ? "this server is not part of a cluster" : _directory.RedeemTicket(t.Ticket, t.Name, session.UserId);
        if (why is not null)
        {
            Quotas.RecordFailedJoin(address, now);
            _log($"connection {session.Id} ({session.Connection.Remote}): join ticket for '{t.Name}' refused: {why}");
            Refuse(session, t, ReturnCode.TicketRefused, $"Join ticket refused: {why}");
            return;
        }
        JoinHere(session, t, t.RejoinSecret, now);
    }
}
