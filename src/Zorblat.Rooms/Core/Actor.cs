namespace Zorblat.Rooms.Core;

/// <summary>A seat in a server room.</summary>
internal sealed class Actor
{
    public required int Number { get; init; }
    public required string Secret { get; init; }
    public required string UserId { get; init; }
    public string Nickname { get; set; } = "";
    /// <summary>Session holding the seat; 0 while inactive.</summary>
    public long Session { get; set; }
    public bool IsActive => Session != 0;
    public long InactiveSinceMs { get; set; }
    public int ObjectsCreated { get; set; }
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
}
