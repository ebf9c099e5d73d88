using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Board;

/// <summary>
/// A draggable object of the board: its settings and state, the pick-up, following the pointer,
/// the drop test and the drop (the last two in ObjectSettings.Drop.cs, glides in ObjectSettings.Glide.cs).
/// </summary>
public sealed partial class ObjectSettings : Component
{
    /// <summary>State word of a move by the player's pointer.</summary>
    public const string UserState = "User";

    /// <summary>State word of a programmatic move.</summary>
    public const string AIState = "AI";

    /// <summary>The board registry, looked up at start and at every pick-up.</summary>
    public DragDropManager? DDM;

    /// <summary>The object's own rectangle, looked up at start and at every pick-up.</summary>
    public RectTransform? thisRT;

    /// <summary>Where the current pick-up began; a failed drop returns here.</summary>
    public Vector3 CurrentPos;

    /// <summary>The last pointer position read, in window pixels.</summary>
    public Vector3 MousePos;

    /// <summary>Home position; a displaced object is sent here.</summary>
    public Vector3 FirstPos;

    /// <summary>Normal scale, restored by every drop test.</summary>
    public Vector3 FirstScale;

    /// <summary>True while the player drags the object.</summary>
    public bool PDown;

    /// <summary>During a drop test: some panel accepted the object.</summary>
    public bool CheckStatus;

    /// <summary>The object lay on a panel when the board started.</summary>
    public bool DefaultPanel;

    /// <summary>The object counts as lying on a panel.</summary>
    public bool Dropped;

    /// <summary>A glide started by this object is running; pointer input on it is ignored meanwhile.</summary>
    public bool OnReturning;

    /// <summary>Offset from the pointer to the object, kept during a drag in <see cref="DragModes.DoNotChange"/>.</summary>
    public float differenceX, differenceY;

    /// <summary>The object's id; cards are "ShowPile" followed by their catalogue id.</summary>
    public string Id = "";

    /// <summary>The player may pick the object up.</summary>
    public bool UserControl = true;

    /// <summary>Programmatic moves may move the object.</summary>
    public bool AIControl = true;

    /// <summary>A failed drop glides back instead of jumping back.</summary>
    public bool ReturnSmoothly;

    /// <summary>Glide speed of that return (1 takes about a second).</summary>
    public float ReturnSpeed = 1;

    /// <summary>While picked up, the object takes <see cref="DragScale"/>.</summary>
    public bool ScaleOnDrag;

    /// <summary>Scale while picked up.</summary>
    public Vector3 DragScale = Vector3.One;

    /// <summary>After a drop the object stays where it was released.</summary>
    public bool StayDroppedPos;

    /// <summary>While lying on a panel, the object takes <see cref="DropScale"/>.</summary>
    public bool ScaleOnDropped;

    /// <summary>Scale while lying on a panel.</summary>
    public Vector3 DropScale = Vector3.One;

    /// <summary>Once on a panel, the object stays unless the panel says <see cref="ObjectLockStates.DoNotLockObject"/>.</summary>
    public bool LockObject;

    /// <summary>After an accepted drop the object jumps back to where the pick-up began; the drop still counts.</summary>
    public bool ReturnObject;

    /// <summary>An occupant displaced by this object glides home instead of jumping.</summary>
    public bool ReplaceSmoothly;

    /// <summary>Glide speed of that displacement.</summary>
    public float ReplacementSpeed = 1;

    /// <summary>Dropped onto an occupied panel, this object swaps places with the occupant.</summary>
    public bool SwitchObjects;

    /// <summary>In a swap, the occupant glides into this object's former place.</summary>
    public bool MoveSmoothly;

    /// <summary>Glide speed of that swap move.</summary>
    public float MovementSpeed = 1;

    /// <summary>Only panels listed in <see cref="AllowedPanels"/> accept the object.</summary>
    public bool FilterPanels;

    /// <summary>Panel ids that accept the object while <see cref="FilterPanels"/> is on; a repeated id accepts twice.</summary>
    public string[] AllowedPanels = [];

    /// <summary>Raised when the player picks the object up.</summary>
    public readonly UiEvent OnBeginDragging = new();

    /// <summary>Raised when a release finds no accepting panel.</summary>
    public readonly UiEvent OnDragDropFailed = new();

    /// <summary>Raised after an accepted drop and at the end of every glide this object started.</summary>
    public readonly UiEvent OnDroppedSuccessfully = new();

    protected override void Start()
    {
        DDM = DragDropManager.Find(Device);
        thisRT = Transform;
    }

    protected override void Update()
    {
        if (PDown) FollowPointer();
    }

    /// <summary>
    /// Starts a pick-up. "User" needs <see cref="UserControl"/>, "AI" needs <see cref="AIControl"/>;
    /// other words do nothing. <paramref name="AIPanel"/> is the target panel id of a programmatic move.
    /// </summary>
    public void PointerDown(string state, string AIPanel)
    {
        if (state == UserState ? !UserControl : state != AIState || !AIControl) return;
        var ddm = Registry();
        if (ddm == null) return;
        if (state == UserState && ddm.DraggingModes == DragModes.DoNotAllow) return;
        if (Dropped && !CanLeavePanel(ddm)) return;
        BeginDrag(state, AIPanel);
        if (state != AIState) OnBeginDragging.Invoke();
    }

    /// <summary>A programmatic move without the glide: the object is put on the panel and dropped there by the usual rules.</summary>
    public void DropAt(PanelSettings panel)
    {
        if (!AIControl) return;
        var ddm = Registry();
        if (ddm == null || (Dropped && !CanLeavePanel(ddm))) return;
        StopAllSteps();
        OnReturning = false;
        thisRT = Transform;
        CurrentPos = thisRT.Position;
        var target = panel.Transform.Position;
        thisRT.Position = new Vector3(target.X, target.Y, thisRT.Position.Z);
        DropTest(ddm);
    }

    /// <summary>The release: runs the drop test unless the object lies where it may not leave.</summary>
    public void PointerUp()
    {
        var ddm = Registry();
        if (ddm == null) return;
        if (!Dropped || CanLeavePanel(ddm)) DropTest(ddm);
    }

    /// <summary>Only from a panel whose entry holds this id, that does not lock it.</summary>
    private bool CanLeavePanel(DragDropManager ddm)
    {
        for (int i = 0; i < ddm.ScanCount; i++)
        {
            var lockState = ddm.AllPanels[i].LockObject;
            if (ddm.IdManager[i] == Id && lockState != ObjectLockStates.LockObject
                && (!LockObject || lockState == ObjectLockStates.DoNotLockObject)) return true;
        }
        return false;
    }

    private void BeginDrag(string state, string aiPanel)
    {
        thisRT = Transform;
        CurrentPos = thisRT.Position;
        if (ScaleOnDrag) thisRT.LocalScale = DragScale;
        var ddm = DDM = DragDropManager.Find(Device);
        if (ddm == null) return;
        if (ddm.SecondCanvas != null) thisRT.SetParent(ddm.SecondCanvas.Transform, true);
        if (state == UserState)
        {
            if (ddm.DraggingModes == DragModes.DoNotChange)
            {
                ReadPointer();
                differenceX = thisRT.Position.X - MousePos.X;
                differenceY = thisRT.Position.Y - MousePos.Y;
            }
            PDown = true;
            return;
        }
        float speed = ddm.Owner.GetComponent<AIManager>()?.MovementSpeed ?? 1f;
        foreach (var panel in ddm.AllPanels.ToArray())
            if (panel.Id == aiPanel) StartGlide(thisRT, panel.Transform.Position, speed, AIState);
    }

    private void FollowPointer()
    {
        ReadPointer();
        var p = Transform.Position;
        Transform.Position = DDM?.DraggingModes == DragModes.ChangeToMousePos
            ? new Vector3(MousePos.X, MousePos.Y, p.Z)
            : new Vector3(MousePos.X + differenceX, MousePos.Y + differenceY, p.Z);
    }

    /// <summary>
    /// The engine has one pointer (the mouse, or the first touch), and both canvas modes map window
    /// pixels one to one, so no camera conversion is needed.
    /// </summary>
    private void ReadPointer()
    {
        var p = Device.Input.PointerPosition;
        MousePos = new Vector3(p.X, p.Y, 0);
    }

    private DragDropManager? Registry()
    {
        DDM ??= DragDropManager.Find(Device);
        if (DDM == null) Device.Log.Error($"'{Owner.Name}' found no board registry named \"{DragDropManager.ObjectName}\".");
        return DDM;
    }
}
