using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.UI;

/// <summary>
/// A clipped viewport over taller (or wider) content, moved by the wheel or by dragging. The content
/// is anchored at the viewport's top.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Layout units moved per wheel step.</summary>
    public float WheelStep { get; set; } = 40;

    protected override void Awake()
    {
        if (Owner.GetComponent<RectMask>() == null) Owner.AddComponent<RectMask>();
    }

    public void OnScroll(PointerEvent e, float amount) => Move(new Vector2(0, -amount * WheelStep));

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        var k = Transform.LossyScale;
        Move(new Vector2(-e.Delta.X / Math.Max(k.X, 1e-3f), e.Delta.Y / Math.Max(k.Y, 1e-3f)));
    }

    public void OnEndDrag(PointerEvent e) { }

    /// <summary>Scroll offset from the top (vertical) or left (horizontal), in layout units.</summary>
    public Vector2 Offset => Content == null ? Vector2.Zero : new Vector2(-Content.AnchoredPosition.X, Content.AnchoredPosition.Y);

    public void ScrollToTop()
    {
        if (Content != null) Content.AnchoredPosition = Vector2.Zero;
    }

    private void Move(Vector2 delta)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (Vertical) p.Y += delta.Y;
        if (Horizontal) p.X -= delta.X;
        Content.AnchoredPosition = p;
        Clamp();
    }

    internal void Clamp()
    {
        if (Content == null) return;
        var view = Transform.Size;
        var size = Content.Size;
        var p = Content.AnchoredPosition;
        p.Y = Vertical ? Math.Clamp(p.Y, 0, Math.Max(0, size.Y - view.Y)) : 0;
        p.X = Horizontal ? Math.Clamp(p.X, -Math.Max(0, size.X - view.X), 0) : 0;
        Content.AnchoredPosition = p;
    }
}
