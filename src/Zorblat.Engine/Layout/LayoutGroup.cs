using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Layout;

/// <summary>Inner margins of a layout group, in layout units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Sizes a child inside a layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>Width the group gives this child when it controls widths; below 0 means the current width.</summary>
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the spare room this child takes when the group expands children.</summary>
    public float FlexibleWidth { get; set; }

    public float FlexibleHeight { get; set; }
}

/// <summary>Places the active children of its object; run by the layout pass each frame.</summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> items = [];

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Resize this object to fit its children along the layout direction (scroll content).</summary>
    public bool FitToContent { get; set; }

    internal abstract void Apply();

    protected List<RectTransform> Items()
    {
        items.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Owner.ActiveSelf) continue;
            if (c.Owner.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            items.Add(c);
        }
        return items;
    }

    protected static Vector2 PreferredSize(RectTransform c)
    {
        var size = c.Size;
        if (c.Owner.GetComponent<LayoutElement>() is { } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's rectangle at (x, y) from this rectangle's top-left, y down.</summary>
    protected void Place(RectTransform c, float x, float y, Vector2 size)
    {
        var top = new Vector2(0, 1);
        c.AnchorMin = top;
        c.AnchorMax = top;
        c.SizeDelta = size;
        c.AnchoredPosition = new Vector2(x + c.Pivot.X * size.X, -(y + (1 - c.Pivot.Y) * size.Y));
    }

    protected void FitHeight(float contentHeight)
    {
        if (!FitToContent) return;
        var s = Transform.Size;
        if (MathF.Abs(s.Y - contentHeight) > 0.01f) Transform.Size = new Vector2(s.X, contentHeight);
    }

    protected void FitWidth(float contentWidth)
    {
        if (!FitToContent) return;
        var s = Transform.Size;
        if (MathF.Abs(s.X - contentWidth) > 0.01f) Transform.Size = new Vector2(contentWidth, s.Y);
    }
}
