/*
 * Lays children out along one axis in two passes, with the subclasses choosing the axis through
 * IsVertical. The first pass adds up preferred sizes and flexible weights; the second sizes each
 * child and places it at a running cursor. Spare room goes either to the flexible children or to
 * the alignment offset, not to both.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Layout;

/// <summary>Children in a column (vertical) or a row (horizontal), in sibling order.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch children across the group (width for a column, height for a row).</summary>
    public bool ControlChildCrossSize { get; set; } = true;

    /// <summary>Share spare room along the layout direction among children with a flexible size.</summary>
    public bool ExpandChildren { get; set; }

    protected abstract bool IsVertical { get; }

    internal override void Apply()
    {
        var items = Items();
        var box = Transform.Size;
        int axis = IsVertical ? 1 : 0;
        float inner = IsVertical ? box.Y - Padding.Top - Padding.Bottom : box.X - Padding.Left - Padding.Right;
        float cross = IsVertical ? box.X - Padding.Left - Padding.Right : box.Y - Padding.Top - Padding.Bottom;

        float total = 0, flex = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var p = PreferredSize(items[i]);
            total += axis == 1 ? p.Y : p.X;
            if (items[i].Owner.GetComponent<LayoutElement>() is { } e) flex += axis == 1 ? e.FlexibleHeight : e.FlexibleWidth;
        }
        total += Spacing * Math.Max(0, items.Count - 1);
        // Overfull content gives 0 rather than a negative value, so children start at the leading
        // edge and run past the far one.
        float spare = Math.Max(0, inner - total);

        float start = 0;
        if (!ExpandChildren || flex == 0)
        {
            int align = IsVertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
            // Three children of 50 with spacing 10 total 170; in an inner length of 200 the spare
            // is 30, so centring starts at 15.
            start = align switch { 0 => 0, 1 => spare / 2, _ => spare };
        }

        float cursor = start;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var size = PreferredSize(c);
            if (ExpandChildren && flex > 0 && c.Owner.GetComponent<LayoutElement>() is { } e)
            {
                // Weights are relative to their sum: with 90 spare, weights 1 and 2 add 30 and 60
                // to the preferred sizes.
                float share = spare * (axis == 1 ? e.FlexibleHeight : e.FlexibleWidth) / flex;
                if (axis == 1) size.Y += share; else size.X += share;
            }
            // Overrides any preferred cross size and leaves crossFree at 0, so cross alignment
            // only shows when this is off.
            if (ControlChildCrossSize) { if (axis == 1) size.X = cross; else size.Y = cross; }
            float crossFree = (axis == 1 ? cross - size.X : cross - size.Y);
            int crossAlign = IsVertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
            float crossOffset = crossAlign switch { 0 => 0, 1 => crossFree / 2, _ => crossFree };
            if (IsVertical) Place(c, Padding.Left + crossOffset, Padding.Top + cursor, size);
            else Place(c, Padding.Left + cursor, Padding.Top + crossOffset, size);
            cursor += (axis == 1 ? size.Y : size.X) + Spacing;
        }
        // The fitted length is built from preferred sizes and gaps; flexible shares are not in
        // total.
        if (IsVertical) FitHeight(total + Padding.Top + Padding.Bottom);
        else FitWidth(total + Padding.Left + Padding.Right);
    }
}

/// <summary>Children in a column from the top.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}
