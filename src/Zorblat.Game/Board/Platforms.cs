namespace Zorblat.Game.Board;

/// <summary>Which pointer drives the board.</summary>
public enum Platforms
{
    /// <summary>The mouse, left button only.</summary>
    PC = 0,

    /// <summary>The first touch.</summary>
    Mobile = 1,
}
