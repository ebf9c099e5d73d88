/*
 * Checks where layout groups place their children and how a root canvas scales, by comparing world
 * bounds after one frame. Build creates the canvas, group and children but runs no frame, so each
 * test calls host.Step() before it reads positions. The group is pinned to the window's top-left
 * corner, and the default window is 720 high, so expected tops are written as 720 minus an offset.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Tests.Layout;

public class LayoutGroupTests
{
    /// <summary>
    /// The setup action configures the group before any child exists, and the children are returned
    /// in creation order, which is the order the groups place them in. The Enter scope closes on
    /// return, so callers enter again for later scene changes.
    /// </summary>
    private static (SceneObject Group, List<SceneObject> Children) Build<T>(HeadlessHost host, Action<T> setup, int count, Vector2 childSize)
        where T : LayoutGroup, new()
    {
        using var _ = host.Enter();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var group = new SceneObject("group", canvas);
        group.Transform.AnchorMin = group.Transform.AnchorMax = new Vector2(0, 1);
        group.Transform.Pivot = new Vector2(0, 1);
        group.Transform.AnchoredPosition = Vector2.Zero;
        group.Transform.SizeDelta = new Vector2(400, 300);
        setup(group.AddComponent<T>());
        var children = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var c = new SceneObject($"c{i}", group);
            c.Transform.SizeDelta = childSize;
            children.Add(c);
        }
        return (group, children);
    }

    /// <summary>Top-left corner of a child in window pixels (y up).</summary>
    private static Vector2 TopLeft(SceneObject o)
    {
        var b = o.Transform.WorldBounds;
        return new Vector2(b.Min.X, b.Max.Y);
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_padding_and_spacing_and_stretches_width()
    {
        using var host = new HeadlessHost();
        var (_, kids) = Build<VerticalLayoutGroup>(host, g => { g.Padding = new Padding(10, 10, 20, 0); g.Spacing = 5; }, 3, new Vector2(50, 40));
        host.Step();
        // The third Padding value is the top inset, 20. Each following child is 40 + 5 = 45 lower.
        Assert.Equal(new Vector2(10, 720 - 20), TopLeft(kids[0]));
        Assert.Equal(new Vector2(10, 720 - 20 - 45), TopLeft(kids[1]));
        Assert.Equal(new Vector2(10, 720 - 20 - 90), TopLeft(kids[2]));
        // The width of 50 given to the child is overridden: 400 - 10 - 10 = 380.
        Assert.Equal(380, kids[2].Transform.Size.X);
    }

    [Fact]
    public void Horizontal_group_skips_inactive_children_and_centres_when_asked()
    {
        using var host = new HeadlessHost();
        var (_, kids) = Build<HorizontalLayoutGroup>(host, g => { g.Spacing = 10; g.ControlChildCrossSize = false; g.ChildAlignment = TextAnchor.UpperCenter; }, 3, new Vector2(100, 50));
        using (host.Enter()) kids[1].SetActive(false);
        host.Step();
        // Two children of 100 with 10 between in 400: 95 free each side.
        Assert.Equal(new Vector2(95, 720), TopLeft(kids[0]));
        // 95 + 100 + 10 = 205: the inactive middle child takes up neither width nor spacing.
        Assert.Equal(new Vector2(205, 720), TopLeft(kids[2]));
    }

    [Fact]
    public void Grid_with_fixed_columns_fills_rows_left_to_right_and_can_fit_its_height()
    {
        using var host = new HeadlessHost();
        var (group, kids) = Build<GridLayoutGroup>(host, g => { g.ColumnCount = 3; g.CellSize = new Vector2(60, 30); g.Spacing = new Vector2(4, 6); g.FitToContent = true; }, 7, Vector2.One);
        host.Step();
        Assert.Equal(new Vector2(0, 720), TopLeft(kids[0]));
        // The third column starts at 2 × (60 + 4) = 128.
        Assert.Equal(new Vector2(128, 720), TopLeft(kids[2]));
        // Index 3 wraps to the second row, one step of 30 + 6 = 36 lower.
        Assert.Equal(new Vector2(0, 720 - 36), TopLeft(kids[3]));
        Assert.Equal(new Vector2(0, 720 - 72), TopLeft(kids[6]));
        Assert.Equal(new Vector2(60, 30), kids[6].Transform.Size);
        // Seven cells in three columns need three rows, so the group's height of 300 becomes 102.
        Assert.Equal(3 * 30 + 2 * 6, group.Transform.Size.Y);
    }

    [Fact]
    public void Root_canvas_scales_from_the_reference_resolution()
    {
        using var host = new HeadlessHost(screen: new Vector2(1920, 1080));
        SceneObject canvas, box;
        using (host.Enter())
        {
            canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            box = new SceneObject("box", canvas);
            box.Transform.AnchorMin = box.Transform.AnchorMax = Vector2.One; // top-right corner
            box.Transform.Pivot = Vector2.One;
            box.Transform.SizeDelta = new Vector2(100, 50);
        }
        host.Step();
        // 1080 / 720 = 1.5, the same ratio to the default window height used above.
        Assert.Equal(1.5f, canvas.GetComponent<Canvas>()!.ScaleFactor);
        var b = box.Transform.WorldBounds;
        Assert.Equal(1920, b.Max.X, 3);
        Assert.Equal(1080, b.Max.Y, 3);
        // SizeDelta is in canvas units but WorldBounds is in window pixels: 100 × 1.5 = 150.
        Assert.Equal(150, b.Width, 3);
    }
}
