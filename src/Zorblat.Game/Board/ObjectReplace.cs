namespace Zorblat.Game.Board;

/// <summary>What a drop onto an occupied panel does.</summary>
public enum ObjectReplace
{
    /// <summary>The occupant is sent home, or swapped with the newcomer.</summary>
    Allowed = 0,

    /// <summary>The drop is refused.</summary>
    NotAllowed = 1,

    /// <summary>The panel is a pile: the newcomer is stacked on top.</summary>
    MultiObjectMode = 2,
}
