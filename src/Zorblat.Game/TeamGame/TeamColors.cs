using Zorblat.Engine.UI;

namespace Zorblat.Game.TeamGame;

/// <summary>The two teams' colours, used by name tokens, name tags and the team areas.</summary>
public static class TeamColors
{
    /// <summary>Team A: RGB 108, 92, 231.</summary>
    public static readonly Color A = new(0.42352942f, 0.36078432f, 0.90588236f, 1);

    /// <summary>Team B: RGB 253, 203, 110.</summary>
    public static readonly Color B = new(0.99215686f, 0.79607844f, 0.43137255f, 1);

    /// <summary>The colour of team "a" or "b" (any case), or null.</summary>
    public static Color? ForName(string? teamName) => teamName?.ToLowerInvariant() switch
    {
        "a" => A,
        "b" => B,
        _ => null,
    };
}
