/*
 * Turns each frame's pointer input into handler calls on scene objects. Process reads the device's
 * InputState, raycasts the draw order for the object under the pointer, then handles wheel, press,
 * drag and release in that order. Press picks the targets by walking up from the hit object, and
 * they stay fixed until Release clears them, so a drag keeps its object wherever the pointer goes.
 * Handlers share one PointerEvent that is rewritten as routing proceeds, so its values hold only
 * during the call. Process must run before InputState.EndFrame clears the press and release flags.
 */
using Zorblat.Engine.Core;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Input;

/// <summary>
/// Routes the pointer to the topmost widget under it that takes pointer events, up the hierarchy
/// to the first handler: press, release, click, begin drag, drag, drop and end drag. A drop reaches
/// the object under the pointer before the dragged object gets its end of drag.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public const float DragThreshold = 5f;

    private readonly Device device;
    private readonly PointerEvent data = new();
    private SceneObject? pressTarget, clickTarget, dragTarget, hovered;
    private bool dragging;
    private Vector2 lastPosition;

    internal EventSystem(Device device) => this.device = device;

    /// <summary>The widgets in drawing order as of this frame's routing.</summary>
    public DrawOrder DrawOrder { get; } = new();

    public InputField? Focused { get; private set; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Walks up from the hit object, so a panel counts as hovered while the pointer is over one of
    /// its descendants.
    /// </summary>
    public bool IsHovered(SceneObject o)
    {
        for (var h = hovered; h != null; h = h.Parent) if (h == o) return true;
        return false;
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        // Called after Focused has changed, so the old field already sees the new focus, and
        // clearing focus again from there returns at once.
        old?.LostFocus();
    }

    internal void Process()
    {
        var input = device.Input;
        var pos = input.PointerPosition;
        bool needRay = input.PointerPressedThisFrame || input.PointerReleasedThisFrame || input.Wheel != 0 || pos != lastPosition || dragging;
        // With a still, idle pointer over a widget the previous order is reused, and the raycast
        // below runs against that.
        if (needRay || hovered == null) DrawOrder.Build(device);
        var hit = DrawOrder.Raycast(pos)?.Owner;
        hovered = hit;
        data.Hovered = hit;
        data.Position = pos;
        data.Delta = pos - lastPosition;
        data.Used = false;

        if (input.Wheel != 0) Scroll(hit, input.Wheel);

        if (input.PointerPressedThisFrame) Press(hit, pos);

        if (pressTarget != null || dragTarget != null || clickTarget != null)
        {
            // Travel is measured from the press point and must exceed the threshold: a move of (3,
            // 4) is exactly 5 pixels and stays a click, while (4, 4) is about 5.7 and starts a
            // drag. The first OnDrag follows in the same frame.
            if (!dragging && dragTarget != null && Vector2.Distance(pos, data.PressPosition) > DragThreshold && input.PointerHeld)
            {
                dragging = true;
                data.Dragged = dragTarget;
                SendTo<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
            }
            if (dragging && data.Delta != Vector2.Zero && dragTarget != null) SendTo<IDragHandler>(dragTarget, h => h.OnDrag(data));
        }

        // Comes after the press step, so a press and release within one frame still make a click.
        if (input.PointerReleasedThisFrame) Release(pos);
        lastPosition = pos;
    }

    // Kept out of Process so its closure is only built when the wheel moved.
    private void Scroll(SceneObject? hit, float amount)
    {
        if (Find<IScrollHandler>(hit) is { } scroll) Send(scroll, s => s.OnScroll(data, amount));
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        data.PressPosition = pos;
        data.Dragged = null;
        // The fallback lets an object that handles only pointer-up receive its release; SendTo
        // then finds no pointer-down handler there and does nothing.
        pressTarget = FindObject<IPointerDownHandler>(hit) ?? FindObject<IPointerUpHandler>(hit);
        clickTarget = FindObject<IPointerClickHandler>(hit);
        dragTarget = FindObject<IDragHandler>(hit) ?? FindObject<IBeginDragHandler>(hit);
        dragging = false;
        if (Focused != null && clickTarget != Focused.Owner) Focus(null);
        if (pressTarget != null) SendTo<IPointerDownHandler>(pressTarget, h => h.OnPointerDown(data));
    }

    private void Release(Vector2 pos)
    {
        if (pressTarget != null) SendTo<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(data));
        if (dragging && dragTarget != null)
        {
            // Rebuild: the dragged object may have stopped blocking the pointer during the drag.
            DrawOrder.Build(device);
            var under = DrawOrder.Raycast(pos)?.Owner;
            data.Hovered = under;
            if (FindObject<IDropHandler>(under) is { } drop) SendTo<IDropHandler>(drop, h => h.OnDrop(data));
            SendTo<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
        }
        else if (clickTarget != null && FindObject<IPointerClickHandler>(hovered) == clickTarget)
        {
            // Reached only when no drag began and the release lies over the same click handler as
            // the press; different children of one button both resolve to that button.
            SendTo<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        }
        pressTarget = clickTarget = dragTarget = null;
        dragging = false;
        data.Dragged = null;
    }

    private static SceneObject? FindObject<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private static T? Find<T>(SceneObject? from) where T : class
    {
        var o = FindObject<T>(from);
        return o == null ? null : FindOn<T>(o);
    }

    private static T? FindOn<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components) if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>
    /// Calls every active T on the target, not just the first. The array copy keeps the loop valid
    /// when a handler adds or removes components.
    /// </summary>
    private void SendTo<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
            if (c is T t && c.IsActiveAndEnabled) c.SafeCall(() => call(t));
    }

    private void Send<T>(T handler, Action<T> call) where T : class
    {
        if (handler is Component c) c.SafeCall(() => call(handler));
    }
}
