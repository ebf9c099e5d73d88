namespace Zorblat.Game.Board;

/// <summary>Where an object dropped on a panel comes to rest.</summary>
public enum ObjectPosStates
{
    /// <summary>The object's own <see cref="ObjectSettings.StayDroppedPos"/> decides.</summary>
    UseObjectSettings = 0,

    /// <summary>Where it was released.</summary>
    DroppedPosition = 1,

    /// <summary>On the panel's pivot.</summary>
    PanelPosition = 2,
}
