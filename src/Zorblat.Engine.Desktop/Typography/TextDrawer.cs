using Zorblat.Engine.Desktop.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using EColor = Zorblat.Engine.UI.Color;

namespace Zorblat.Engine.Desktop.Typography;

/// <summary>
/// Draws laid-out text: each run from its (X, Top) in the rectangle, each glyph advanced by the
/// same advances that <see cref="FontSet.Measure"/> reports, so drawing and layout agree.
/// </summary>
internal sealed unsafe class TextDrawer(FontSet fonts, PrimitiveBatch batch)
{
    /// <summary>Draws the runs inside <paramref name="rect"/> (local units, y up), colours multiplied by <paramref name="tint"/>.</summary>
    public void Draw(TextLayout layout, RectF rect, in Matrix4x4 m, EColor tint, Vector2 offset = default, EColor? only = null)
    {
        float pixelScale = PrimitiveBatch.PixelScale(m);
        float share = fonts.Regular.BaselineShare;
        var runs = layout.Runs;
        for (int start = 0; start < runs.Count;)
        {
            // Runs of one line share the baseline of its largest run.
            int end = start + 1;
            var largest = runs[start];
            while (end < runs.Count && runs[end].X >= runs[end - 1].X + runs[end - 1].Width - 0.5f)
            {
                if (runs[end].Size > largest.Size) largest = runs[end];
                end++;
            }
            float baseline = largest.Top + largest.Size * share;
            for (int i = start; i < end; i++)
            {
                var run = runs[i];
                var color = (only ?? run.Color) * tint;
                if (color.A <= 0) continue;
                float top = baseline - run.Size * share;
                DrawRun(run.Text, run.Bold, run.Size, new Vector2(rect.Min.X + run.X, rect.Max.Y - top) + offset, m, pixelScale, color);
            }
            start = end;
        }
    }

    /// <summary>Draws one line of text whose top-left is at <paramref name="topLeft"/> (local units, y up).</summary>
    public void DrawRun(string text, bool bold, float size, Vector2 topLeft, in Matrix4x4 m, float pixelScale, EColor color)
    {
        var face = fonts.Face(bold);
        int atlas = face.AtlasFor(size * pixelScale);
        var c = PrimitiveBatch.ToRaylib(color);
        float pen = topLeft.X;
        var span = text.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            int cp = FontSet.NextCodepoint(span, ref i);
            float advance = face.Advance(cp) * size;
            if (cp > 32 && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && !FontFace.IsZeroWidth(cp))
            {
                int g = face.Find(atlas, cp, out var font);
                if (g >= 0)
                {
                    float k = size / font.BaseSize;
                    float pad = font.GlyphPadding;
                    float texW = font.Texture.Width, texH = font.Texture.Height;
                    var rec = font.Recs[g];
                    var info = font.Glyphs[g];
                    float x0 = pen + (info.OffsetX - pad) * k;
                    float yTop = topLeft.Y - (info.OffsetY - pad) * k;
                    float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
                    var uv0 = new Vector2((rec.X - pad) / texW, (rec.Y - pad) / texH);
                    var uv1 = new Vector2((rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                    batch.Quad(font.Texture.Id, new Vector2(x0, yTop - h), new Vector2(x0 + w, yTop), uv0, uv1, m, c);
                }
            }
            pen += advance;
        }
    }
}
