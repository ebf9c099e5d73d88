namespace Zorblat.Rooms.Core;

/// <summary>Bounds one room enforces on what players send. The defaults are far above what a party game uses.</summary>
public sealed record RoomLimits
{
    /// <summary>Longest property key, in characters.</summary>
    public int MaxPropertyKeyLength { get; init; } = 64;
    /// <summary>Most keys in one property table (the room's, or one player's).</summary>
    public int MaxPropertiesPerTable { get; init; } = 256;
    /// <summary>Largest encoded property value, in bytes.</summary>
    public int MaxPropertyValueBytes { get; init; } = 16 * 1024;
    /// <summary>Largest property table (keys and encoded values), in bytes.</summary>
    public int MaxPropertyTableBytes { get; init; } = 64 * 1024;
    /// <summary>Most messages kept in the room cache (cached events, buffered calls, created objects).</summary>
    public int MaxCachedMessages { get; init; } = 20_000;
    /// <summary>Most encoded bytes kept in the room cache; every joiner receives all of it.</summary>
    public int MaxCachedBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Most seats (active and inactive) in one room, whatever its player limit.</summary>
    public int MaxSeats { get; init; } = 256;
    /// <summary>Longest life of a room that is hidden and has no active player, in ms (a visible one keeps its own time-to-live).</summary>
    public int MaxHiddenEmptyRoomTtlMs { get; init; } = 10_000;
    /// <summary>Longest remote-call method name or template name, in characters.</summary>
    public int MaxNameLength { get; init; } = 128;
    /// <summary>Most networked objects one player may create.</summary>
    public int MaxObjectsPerPlayer { get; init; } = 64;
}
