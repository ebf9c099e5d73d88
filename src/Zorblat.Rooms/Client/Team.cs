namespace Zorblat.Rooms.Client;

/// <summary>One of the two teams: "A" (code 1) and "B" (code 2).</summary>
public sealed record Team(string Name, byte Code)
{
    /// <summary>Team "A", code 1.</summary>
    public static readonly Team A = new("A", 1);
    /// <summary>Team "B", code 2.</summary>
    public static readonly Team B = new("B", 2);
    /// <summary>Both teams, by code.</summary>
    public static readonly IReadOnlyList<Team> All = [A, B];

    /// <summary>The team with this name (exact), or null.</summary>
    public static Team? FromName(string? name) => name switch { "A" => A, "B" => B, _ => null };

    /// <summary>The team for a stored code value, or null.</summary>
    public static Team? FromCode(object? code) => code switch { 1 or (byte)1 or 1L => A, 2 or (byte)2 or 2L => B, _ => null };
}
