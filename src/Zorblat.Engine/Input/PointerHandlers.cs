namespace Zorblat.Engine.Input;

/// <summary>Data of one pointer event.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer when the event fired.</summary>
    public Scenes.SceneObject? Hovered { get; internal set; }

    /// <summary>The object being dragged, during a drag and at its drop.</summary>
    public Scenes.SceneObject? Dragged { get; internal set; }

    /// <summary>Set by a handler to stop the event reaching parents (only for press).</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IDropHandler { void OnDrop(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e, float amount); }
