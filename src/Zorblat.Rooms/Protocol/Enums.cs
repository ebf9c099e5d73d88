namespace Zorblat.Rooms.Protocol;

/// <summary>Who receives a raised event.</summary>
public enum Receivers : byte
{
    /// <summary>Every active player in the room, the sender included (the sender gets it back from the server).</summary>
    All = 0,
    /// <summary>Every active player but the sender.</summary>
    Others = 1,
}

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every active player, the sender included, relayed by the server.</summary>
    All = 0,
    /// <summary>Every active player but the sender.</summary>
    Others = 1,
    /// <summary>Like <see cref="All"/>, and kept in the room cache for players who join later.</summary>
    AllBuffered = 2,
}

/// <summary>Refusal codes of the room service; sent in <see cref="Refused"/>.</summary>
public enum ReturnCode : short
{
    /// <summary>The room has as many players (active and inactive, plus expected users) as it allows.</summary>
    RoomFull = 32765,
    /// <summary>The room is not open for joining.</summary>
    RoomClosed = 32763,
    /// <summary>A room of that name exists already.</summary>
    NameTaken = 32762,
    /// <summary>No room of that name exists.</summary>
    RoomNotFound = 32761,
    /// <summary>Too many failed joins from this connection in the current window.</summary>
    TooManyFailedJoins = 32760,
    /// <summary>A name, key or value breaks a length or count bound.</summary>
    InvalidArgument = 32759,
    /// <summary>The connection is already in a room (or joining one).</summary>
    AlreadyInRoom = 32757,
    /// <summary>The connection owns as many live rooms as it may, or the server holds its maximum.</summary>
    TooManyRooms = 32756,
    /// <summary>Only the host may do this (close or hide the room, load a scene).</summary>
    NotHost = 32755,
    /// <summary>The rejoin secret matches no seat in the room.</summary>
    SeatNotFound = 32754,
    /// <summary>The operation needs a room and the connection is in none.</summary>
    NotInRoom = 32753,
    /// <summary>An expected value did not match; nothing was changed.</summary>
    ExpectedValueMismatch = 32752,
    /// <summary>The room cache is full; the message was not sent.</summary>
    CacheFull = 32751,
    /// <summary>The networked object does not exist in the room.</summary>
    UnknownObject = 32750,
    /// <summary>The room lives on another node and the client's protocol version cannot follow a redirect there.</summary>
    RoomOnAnotherNode = 32749,
    /// <summary>A join ticket was forged, used already, expired, or is for another room or player.</summary>
    TicketRefused = 32748,
    /// <summary>The cluster's room directory did not answer; nothing changed, try again.</summary>
    DirectoryUnavailable = 32747,
}
