using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Board;

/// <summary>Turns a pointer press and release on a draggable object into its pick-up and release.</summary>
public sealed class ObjectEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The draggable object of the same scene object.</summary>
    public ObjectSettings? OS;

    /// <summary>The board registry.</summary>
    public DragDropManager? DDM;

    protected override void Start()
    {
        OS = Owner.GetComponent<ObjectSettings>();
        DDM = DragDropManager.Find(Device);
    }

    /// <summary>A press picks the object up, unless it is gliding.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        // The engine's pointer is the left mouse button or the single touch, for both platforms.
        OS ??= Owner.GetComponent<ObjectSettings>();
        if (OS == null || OS.OnReturning) return;
        OS.PointerDown(ObjectSettings.UserState, "");
    }

    /// <summary>The matching release drops the object, if the press picked it up.</summary>
    public void OnPointerUp(PointerEvent e)
    {
        // A refused press (locked, not under the player's control) must not run a drop test:
        // it would send the object to a pick-up position it never had.
        if (OS == null || OS.OnReturning || !OS.PDown) return;
        OS.PointerUp();
    }
}
