using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Rendering;

/// <summary>One visible widget in drawing order, with its inherited alpha and clip.</summary>
public readonly record struct DrawItem(Component Widget, float Alpha, int Clip, bool BlocksPointer);

/// <summary>
/// Collects visible widgets back to front: layers (root canvases and nested canvases that sort on
/// their own) by sorting order, each layer depth-first in sibling order. The renderer draws this
/// list and pointer routing reads it front to back. Reuses its buffers between frames.
/// </summary>
public sealed class DrawOrder
{
    private readonly List<DrawItem> items = [];
    private readonly List<RectF> clips = [];
    private readonly List<(SceneObject Root, int Order, int Seq, float Alpha, int Clip, bool Blocks)> layers = [];

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Clip rectangles in window pixels; index −1 on an item means no clip.</summary>
    public IReadOnlyList<RectF> Clips => clips;

    public void Build(Device device)
    {
        items.Clear();
        clips.Clear();
        layers.Clear();
        var roots = device.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveSelf || r.IsDestroyed) continue;
            int order = r.GetComponent<Canvas>()?.SortingOrder ?? 0;
            layers.Add((r, order, layers.Count, 1f, -1, true));
        }
        // Nested layers are found while walking; keep walking until every layer is drawn.
        for (int done = 0; done < layers.Count;)
        {
            SortPending(done);
            var l = layers[done++];
            Walk(l.Root, l.Alpha, l.Clip, l.Blocks, isLayerRoot: true);
        }
    }

    private void SortPending(int from)
    {
        // Stable insertion sort of the pending layers by order (few layers).
        for (int i = from + 1; i < layers.Count; i++)
        {
            var x = layers[i];
            int j = i - 1;
            while (j >= from && (layers[j].Order > x.Order || (layers[j].Order == x.Order && layers[j].Seq > x.Seq)))
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = x;
        }
    }

    private void Walk(SceneObject o, float alpha, int clip, bool blocks, bool isLayerRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        if (!isLayerRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas { OverrideSorting: true, Enabled: true } c)
                {
                    layers.Add((o, c.SortingOrder, layers.Count, alpha, clip, blocks));
                    return;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true } g)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Graphic or ICustomDrawn or IImmediateGui) items.Add(new DrawItem(c, alpha, clip, blocks));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask { Enabled: true })
            {
                var bounds = o.Transform.WorldBounds;
                if (clip >= 0) bounds = Intersect(bounds, clips[clip]);
                clips.Add(bounds);
                clip = clips.Count - 1;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, alpha, clip, blocks, false);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new RectF(min, Vector2.Max(Vector2.Zero, max - min));
    }

    /// <summary>The topmost widget under the point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Widget is not Graphic { RaycastTarget: true } g || !item.BlocksPointer) continue;
            if (item.Clip >= 0 && !clips[item.Clip].Contains(point)) continue;
            if (g.Transform.ContainsScreenPoint(point)) return g;
        }
        return null;
    }
}

/// <summary>A component that draws shapes of its own (particles) through the renderer.</summary>
public interface ICustomDrawn
{
    void Draw(IShapeSink sink, float alpha);
}

/// <summary>Simple shapes in window pixels (origin bottom-left).</summary>
public interface IShapeSink
{
    void Circle(Vector2 center, float radius, Color color);
    void Rectangle(RectF rect, Color color, float cornerRadius = 0);
}
