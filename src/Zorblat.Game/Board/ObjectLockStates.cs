namespace Zorblat.Game.Board;

/// <summary>Whether an object lying on a panel may be picked up again.</summary>
public enum ObjectLockStates
{
    /// <summary>The object's own <see cref="ObjectSettings.LockObject"/> decides.</summary>
    UseObjectSettings = 0,

    /// <summary>Nothing leaves this panel.</summary>
    LockObject = 1,

    /// <summary>Everything may leave this panel, locked objects too.</summary>
    DoNotLockObject = 2,
}
