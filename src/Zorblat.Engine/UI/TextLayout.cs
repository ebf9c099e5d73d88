/*
 * Breaks styled runs into words and spaces, fills lines with them and aligns the result in a box.
 * Build repeats Lay at smaller scales until the text fits or the minimum scale is reached. Lay
 * first gives each piece an x within its line, then, once line widths and heights are known,
 * shifts the pieces into their final places. Runs, Height and Width hold the outcome of the last
 * pass.
 */
namespace Zorblat.Engine.UI;

/// <summary>A styled piece placed in a text rectangle; (X, Top) from the rectangle's top-left, y down.</summary>
public readonly record struct PlacedRun(string Text, float X, float Top, float Size, Color Color, bool Bold, float Width, string? Link);

/// <summary>Text broken into lines and aligned inside a rectangle.</summary>
public sealed class TextLayout
{
    public const float LineHeightFactor = 1.2f;

    public List<PlacedRun> Runs { get; } = [];
    public float Height { get; private set; }
    public float Width { get; private set; }

    /// <summary>The scale applied to every size to make the text fit (1 when it fits as it is).</summary>
    public float SizeScale { get; private set; } = 1f;

    public static TextLayout Build(List<TextRun> runs, Vector2 box, TextAnchor anchor, bool wrap, float lineSpacing,
        ITextMetrics metrics, float minScale = 1f)
    {
        var layout = new TextLayout();
        float scale = 1f;
        while (true)
        {
            // Lay appends to Runs, so pieces from the previous scale must go first.
            layout.Runs.Clear();
            layout.Lay(runs, box, anchor, wrap, lineSpacing, metrics, scale);
            // A word too long for a wrapped line sticks out like an unwrapped line does.
            bool fits = layout.Height <= box.Y + 0.5f && layout.Width <= box.X + 0.5f;
            // With a minimum of 0.9 the scales tried are 1, 0.92 and 0.9; the last is kept even if
            // the text still overflows.
            if (fits || scale <= minScale) break;
            scale = Math.Max(minScale, scale * 0.92f);
        }
        layout.SizeScale = scale;
        return layout;
    }

    private void Lay(List<TextRun> runs, Vector2 box, TextAnchor anchor, bool wrap, float lineSpacing, ITextMetrics metrics, float scale)
    {
        var lines = new List<List<PlacedRun>>();
        var lineHeights = new List<float>();
        var current = new List<PlacedRun>();
        float x = 0, lineMax = 0;

        void EndLine(float fallbackSize)
        {
            lines.Add(current);
            // A blank line has no piece to set its height, so it takes the size of the run holding
            // the line break.
            lineHeights.Add((lineMax > 0 ? lineMax : fallbackSize) * LineHeightFactor * lineSpacing);
            // The finished list now belongs to lines, so a new one is needed; clearing it would
            // empty the stored line.
            current = [];
            x = 0;
            lineMax = 0;
        }

        foreach (var run in runs)
        {
            float size = run.Size * scale;
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) EndLine(size);
                // Runs are split separately, so a style change inside a word is also a place where
                // it can wrap.
                foreach (var word in Tokens(parts[p]))
                {
                    float w = metrics.Measure(word, size, run.Bold);
                    bool isSpace = word.Length > 0 && char.IsWhiteSpace(word[0]);
                    // With a box 100 wide and x at 80, a word of 30 moves to the next line. The x
                    // > 0 test keeps an overlong word from leaving an empty line before it.
                    if (wrap && x > 0 && x + w > box.X + 0.01f && !isSpace) EndLine(size);
                    // When wrapping, spaces that would open a later line are dropped; the first
                    // line keeps its indent.
                    if (isSpace && x == 0 && lines.Count > 0 && wrap) continue;
                    current.Add(new PlacedRun(word, x, 0, size, run.Color, run.Bold, w, run.Link));
                    x += w;
                    lineMax = Math.Max(lineMax, size);
                }
            }
        }
        // Empty input still yields one line, while a final line break adds none after it.
        if (current.Count > 0 || lines.Count == 0) EndLine(runs.Count > 0 ? runs[^1].Size * scale : 0);

        float total = 0;
        foreach (var h in lineHeights) total += h;
        Height = total;
        // When the text is taller than the box this goes negative: middle spills over both edges,
        // bottom over the top.
        float top = anchor.Vertical() switch { 0 => 0, 1 => (box.Y - total) / 2, _ => box.Y - total };
        float maxWidth = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // Trailing spaces do not count for alignment.
            float width = 0;
            for (int k = line.Count - 1; k >= 0; k--)
            {
                if (!string.IsNullOrWhiteSpace(line[k].Text)) { width = line[k].X + line[k].Width; break; }
            }
            maxWidth = Math.Max(maxWidth, width);
            float offset = anchor.Horizontal() switch { 0 => 0, 1 => (box.X - width) / 2, _ => box.X - width };
            float lh = lineHeights[l];
            foreach (var r in line)
            {
                // Smaller pieces sit low in the line. At spacing 1, sizes 20 and 10 share a line
                // of 24: the first starts at 2, the second at 12 + 1 = 13.
                float runTop = top + (lh - r.Size * LineHeightFactor * lineSpacing) + (r.Size * (LineHeightFactor - 1) / 2) * lineSpacing;
                Runs.Add(r with { X = r.X + offset, Top = runTop });
            }
            top += lh;
        }
        Width = maxWidth;
    }

    /// <summary>
    /// Splits into alternating stretches of whitespace and non-whitespace, losing nothing: "a  b"
    /// gives "a", "  ", "b". Testing a token's first character therefore settles its kind.
    /// </summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            int start = i;
            bool space = char.IsWhiteSpace(text[i]);
            while (i < text.Length && char.IsWhiteSpace(text[i]) == space) i++;
            yield return text[start..i];
        }
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters, as column and row are computed from the value: MiddleRight is 5, so 5 % 3
    /// = 2 (right) and 5 / 3 = 1 (middle).
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(this TextAnchor a) => (int)a % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(this TextAnchor a) => (int)a / 3;
}
