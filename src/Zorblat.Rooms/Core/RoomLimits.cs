namespace Zorblat.Rooms.Core;

/// <summary>Bounds one room enforces on what players send.</summary>
public sealed record RoomLimits
{
    /// <summary>Longest property key, in characters.</summary>
    public int MaxPropertyKeyLength { get; init; } = 64;
    /// <summary>Most keys in one property table (the room's, or one player's).</summary>
    public int MaxPropertiesPerTable { get; init; } = 256;
    /// <summary>Most messages kept in the room cache (cached events, buffered calls, created objects).</summary>
    public int MaxCachedMessages { get; init; } = 20_000;
    /// <summary>Longest remote-call method name or template name, in characters.</summary>
    public int MaxNameLength { get; init; } = 128;
    /// <summary>Most networked objects one player may create.</summary>
    public int MaxObjectsPerPlayer { get; init; } = 64;
}
