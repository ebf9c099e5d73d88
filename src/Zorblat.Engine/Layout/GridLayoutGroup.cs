/*
 * Measures the whole block of cells first, aligns it inside the padded box, then passes each child
 * to Place, which overwrites its anchors, size and position with the cell's.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Layout;

/// <summary>Children in cells of one size, row by row from the upper left, with a fixed column count.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Number of columns; at least 1.</summary>
    public int ColumnCount { get; set; } = 1;

    internal override void Apply()
    {
        var items = Items();
        int cols = Math.Max(1, ColumnCount);
        // Rounds up so a part-filled last row counts: 7 items in 3 columns give (7 + 2) / 3 = 3
        // rows, and no items give 0.
        int rows = (items.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, items.Count);
        var box = Transform.Size;
        float blockW = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float freeW = box.X - Padding.Left - Padding.Right - blockW;
        float freeH = box.Y - Padding.Top - Padding.Bottom - blockH;
        float x0 = Padding.Left + ChildAlignment.Horizontal() switch { 0 => 0, 1 => freeW / 2, _ => freeW };
        // Vertical alignment is skipped when fitting to content, since freeH comes from the height
        // before FitHeight changes it.
        float y0 = Padding.Top + (FitToContent ? 0 : ChildAlignment.Vertical() switch { 0 => 0, 1 => freeH / 2, _ => freeH });
        for (int i = 0; i < items.Count; i++)
        {
            int r = i / cols, c = i % cols;
            Place(items[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize);
        }
        FitHeight(blockH + Padding.Top + Padding.Bottom);
    }
}
