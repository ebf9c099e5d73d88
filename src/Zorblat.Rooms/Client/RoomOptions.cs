namespace Zorblat.Rooms.Client;

/// <summary>Options for creating a room.</summary>
public sealed class RoomOptions
{
    /// <summary>Listed in its lobby.</summary>
    public bool IsVisible { get; set; } = true;
    /// <summary>Open for joining.</summary>
    public bool IsOpen { get; set; } = true;
    /// <summary>Seat limit; 0 for none.</summary>
    public byte MaxPlayers { get; set; }
    /// <summary>Inactive seat time-to-live in ms; 0 removes a dropped player at once, −1 keeps the seat for the room's life.</summary>
    public int PlayerTtlMs { get; set; }
    /// <summary>How long a room without active players survives, in ms.</summary>
    public int EmptyRoomTtlMs { get; set; }
    /// <summary>Lobby the room is listed in; empty is the default lobby.</summary>
    public string Lobby { get; set; } = "";
    /// <summary>User ids whose seats are held; null for none.</summary>
    public string[]? ExpectedUsers { get; set; }
    /// <summary>Initial room properties; null for none.</summary>
    public Dictionary<string, object?>? Properties { get; set; }
}
