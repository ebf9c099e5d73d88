namespace Zorblat.Game.Board;

/// <summary>How a dragged object sits under the pointer.</summary>
public enum DragModes
{
    /// <summary>The object's pivot jumps to the pointer.</summary>
    ChangeToMousePos = 0,

    /// <summary>The object keeps the offset it had from the pointer when it was picked up.</summary>
    DoNotChange = 1,

    /// <summary>The player cannot pick objects up; programmatic moves still run.</summary>
    DoNotAllow = 2,
}
