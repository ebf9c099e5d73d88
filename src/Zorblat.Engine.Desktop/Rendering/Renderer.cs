/*
 * Walks a frame's draw order and turns each widget into quads, texture switches and clips. Draw
 * gives the window height to the batch and the immediate GUI, then sets the clip and picks a
 * drawing method by widget type for each item. Shapes, text and clips all land in one shared list,
 * so the order of calls here is the stacking order on screen. This class only records; starting
 * the list and replaying it are left to the caller.
 */
using Zorblat.Engine.Core;
using Zorblat.Engine.Desktop.Typography;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using EColor = Zorblat.Engine.UI.Color;
using EImage = Zorblat.Engine.UI.Image;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>Records a device's draw order back to front, with each item's inherited alpha and clip, into a <see cref="DrawList"/>.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly PrimitiveBatch batch;
    private readonly TextureCache textures;
    private readonly TextDrawer text;
    private readonly ShapeSink shapes;
    private readonly DesktopGui gui;
    /// <summary>
    /// Widgets that have already had a failure logged. Comparison is by reference, so two widgets
    /// that count as equal are still reported separately.
    /// </summary>
    private readonly HashSet<object> reported = new(ReferenceEqualityComparer.Instance);
    private readonly DrawList list;
    /// <summary>
    /// Index of the clip last recorded, or -1 for none; it spares the list repeated clip commands.
    /// </summary>
    private int activeClip = -1;

    public Renderer(FontSet fonts, DrawList list)
    {
        batch = new PrimitiveBatch(list);
        textures = new TextureCache(list);
        this.list = list;
        text = new TextDrawer(fonts, batch);
        shapes = new ShapeSink(batch);
        gui = new DesktopGui(fonts, text);
    }

    public void Draw(Device device, DrawOrder order)
    {
        float height = device.ScreenSize.Y;
        batch.BeginFrame(height);
        gui.BeginFrame(height);
        // A replay starts unclipped, so the remembered clip must be reset to match.
        activeClip = -1;
        var items = order.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.Clip, order, height);
            // One failing widget must not stop the rest of the frame. Add returns true only the
            // first time, so the filter logs the first failure and later ones fall through to the
            // silent catch.
            try { DrawItem(item); }
            catch (Exception e) when (reported.Add(item.Widget))
            {
                device.Log.Error($"Drawing {item.Widget.GetType().Name} on '{item.Widget.Owner.Name}' failed: {e.Message}");
            }
            catch (Exception) { /* already reported once for this widget */ }
        }
        SetClip(-1, order, height);
        textures.EndFrame();
    }

    private void SetClip(int clip, DrawOrder order, float height)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        if (clip < 0)
        {
            list.Clip(null);
            return;
        }
        var r = order.Clips[clip];
        // Rounds outward to whole pixels so that partly covered edge pixels stay visible, and
        // flips y. With height 720, x from 10.4 to 20.2 gives x 10 and width 11; y from 650 to
        // 700.5 gives top 19 and height 51.
        int x = (int)MathF.Floor(r.Min.X), top = (int)MathF.Floor(height - r.Max.Y);
        int w = (int)MathF.Ceiling(r.Max.X) - x, h = (int)MathF.Ceiling(height - r.Min.Y) - top;
        list.Clip((x, top, Math.Max(0, w), Math.Max(0, h)));
    }

    private void DrawItem(DrawItem item)
    {
        // The first matching case wins, and a widget that matches none draws nothing.
        switch (item.Widget)
        {
            case EImage image: DrawImage(image, item.Alpha); break;
            case RawImage raw: DrawRawImage(raw, item.Alpha); break;
            case Zorblat.Engine.UI.Text t: DrawText(t, item.Alpha); break;
            case ICustomDrawn custom: custom.Draw(shapes, item.Alpha); break;
            case IImmediateGui immediate: immediate.OnGui(gui); break;
        }
    }

    private static EColor Shade(Graphic g, float alpha) => g.Color * g.Tint * new EColor(1, 1, 1, alpha);

    private void DrawImage(EImage image, float alpha)
    {
        var t = image.Transform;
        var m = t.WorldMatrix;
        var rect = t.Rect;
        var color = Shade(image, alpha);
        // The border goes first, beneath the fill, and follows the full rectangle even when the
        // picture is narrowed below to keep its aspect.
        DrawBorder(image, rect, m, image.CornerRadius, alpha);
        if (image.Sprite is { } sprite)
        {
            var tex = sprite.Texture;
            if (image.PreserveAspect) rect = Fit(rect, tex.Width / (float)tex.Height);
            batch.Rect(rect, m, color, image.CornerRadius, textures.Get(tex), fill: image.FillAmount);
        }
        else batch.Rect(rect, m, color, image.CornerRadius, fill: image.FillAmount);
    }

    private void DrawRawImage(RawImage raw, float alpha)
    {
        var t = raw.Transform;
        var m = t.WorldMatrix;
        DrawBorder(raw, t.Rect, m, 0, alpha);
        if (raw.Texture is { } tex) batch.Rect(t.Rect, m, Shade(raw, alpha), texture: textures.Get(tex));
        else batch.Rect(t.Rect, m, Shade(raw, alpha));
    }

    private void DrawBorder(Graphic g, RectF rect, in Matrix4x4 m, float radius, float alpha)
    {
        if (g.Owner.GetComponent<Outline>() is not { Enabled: true } outline) return;
        var d = outline.EffectDistance;
        // The band has one width on all sides, so the larger offset decides: a distance of (1, -3)
        // gives 3.
        float thickness = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var c = outline.EffectColor;
        // Only the tint's alpha is used, so a tint fades the outline without recolouring it.
        batch.Border(rect, m, c.WithAlpha(c.A * g.Tint.A * alpha), radius, thickness);
    }

    private void DrawText(Zorblat.Engine.UI.Text t, float alpha)
    {
        var layout = t.Layout;
        var tr = t.Transform;
        var rect = tr.Rect;
        var m = tr.WorldMatrix;
        var tint = t.Tint * new EColor(1, 1, 1, alpha);
        if (t.Owner.GetComponent<Outline>() is { Enabled: true } outline)
        {
            var d = outline.EffectDistance;
            var c = outline.EffectColor;
            // The outline is four copies of the text shifted to the diagonals, drawn before the
            // text itself so that it covers their middle.
            ReadOnlySpan<Vector2> offsets = [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y)];
            foreach (var o in offsets) text.Draw(layout, rect, m, tint, o, c);
        }
        // Only the text an input field edits gets a selection and caret; other text under the
        // field, such as a second label, is drawn plainly.
        if (t.Owner.GetComponentInParent<InputField>() is not { } field || field.TextComponent != t)
        {
            text.Draw(layout, rect, m, tint);
            return;
        }
        // The selection lies behind the text and the caret on top, hence the order. DrawSelection
        // reads the first and last run, so there must be at least one.
        if (field is { AllSelected: true, IsFocused: true } && layout.Runs.Count > 0) DrawSelection(t, layout, rect, m, tint);
        text.Draw(layout, rect, m, tint);
        if (field.CaretVisible) DrawCaret(field, t, layout, rect, m, tint);
    }

    private static readonly EColor SelectionColor = new(0.42f, 0.36f, 0.9f, 0.55f);

    /// <summary>The band behind a field's text while all of it is selected.</summary>
    private void DrawSelection(Zorblat.Engine.UI.Text t, TextLayout layout, RectF rect, in Matrix4x4 m, EColor tint)
    {
        var runs = layout.Runs;
        float size = t.FontSize * layout.SizeScale;
        float x0 = runs[0].X, x1 = runs[^1].X + runs[^1].Width, top = runs[0].Top;
        // Run tops count down from the rectangle's upper edge, hence the subtraction. At size 20
        // the band is 24 high, from 1 above the run's top to 23 below it, and reaches 2 units past
        // the text on each side.
        batch.Rect(new RectF(rect.Min.X + x0 - 2, rect.Max.Y - top - size * 1.15f, x1 - x0 + 4, size * 1.2f), m, SelectionColor * tint, 4);
    }

    private void DrawCaret(InputField field, Zorblat.Engine.UI.Text t, TextLayout layout, RectF rect, in Matrix4x4 m, EColor tint)
    {
        float size = t.FontSize * layout.SizeScale;
        float x, top;
        var runs = layout.Runs;
        if (runs.Count == 0)
        {
            // With no runs to measure, the caret takes its place from the alignment: 0 is the left
            // or top edge, 1 the centre, and other values the far edge.
            x = t.Alignment.Horizontal() switch { 0 => 0, 1 => rect.Width / 2, _ => rect.Width };
            float lineH = size * TextLayout.LineHeightFactor;
            top = t.Alignment.Vertical() switch { 0 => 0, 1 => (rect.Height - lineH) / 2, _ => rect.Height - lineH } + size * 0.1f;
        }
        else
        {
            (x, top, size) = CaretAt(runs, field.CaretPosition, t.Bold, t.Device.TextMetrics);
        }
        // Widths grow with the text but never drop below 1.5: size 16 gives 1.5, size 30 gives
        // 2.1.
        float width = MathF.Max(1.5f, size * 0.07f);
        var caret = new RectF(rect.Min.X + x - width / 2, rect.Max.Y - top - size, width, size);
        batch.Rect(caret, m, t.Color * tint);
    }

    /// <summary>Where the caret stands after <paramref name="index"/> characters of the laid-out runs.</summary>
    private static (float X, float Top, float Size) CaretAt(List<PlacedRun> runs, int index, bool bold, ITextMetrics metrics)
    {
        int seen = 0;
        foreach (var r in runs)
        {
            // With runs "ab" and "cde", index 3 passes the first run and measures "c" in the
            // second. Index 2 stays at the end of the first run, because the test includes the
            // boundary.
            if (index <= seen + r.Text.Length)
                return (r.X + metrics.Measure(r.Text.AsSpan(0, index - seen), r.Size, r.Bold || bold), r.Top, r.Size);
            seen += r.Text.Length;
        }
        // An index beyond the text puts the caret after the last run.
        var last = runs[^1];
        return (last.X + last.Width, last.Top, last.Size);
    }

    /// <summary>The largest rectangle of the given aspect centred in <paramref name="r"/>.</summary>
    private static RectF Fit(RectF r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        float w = r.Width, h = r.Width / aspect;
        // Full width is tried first, and height takes over when that is too tall: aspect 1 in 200
        // by 100 starts as 200 by 200 and ends as 100 by 100.
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new RectF(r.Center - new Vector2(w, h) / 2, new Vector2(w, h));
    }

    /// <summary>
    /// Only the texture cache is released; the fonts and list passed in stay with the caller.
    /// </summary>
    public void Dispose() => textures.Dispose();
}
