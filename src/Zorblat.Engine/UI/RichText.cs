/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right scan. Parse keeps a
 * stack each for size, colour and link and a depth for bold; TryApply recognises a tag and flushes
 * the text gathered so far before it changes that state, so each run keeps the style it was read
 * under. The kinds are tracked apart, so tags of different kinds may close in any order. Strip
 * goes through Parse, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Zorblat.Engine.UI;

/// <summary>A piece of text with one style.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold, string? Link);

/// <summary>
/// Reads the rich-text subset: &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt; and &lt;link=name&gt;, with their
/// closing tags. Anything that is not a well-formed tag of the subset is shown as text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float baseSize, Color baseColor, bool baseBold, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (!rich)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, baseSize, baseColor, baseBold, null));
            return runs;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var links = new Stack<string>();
        int bold = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Adjacent tags leave nothing gathered between them, so no empty run is produced.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : baseSize,
                colors.Count > 0 ? colors.Peek() : baseColor, baseBold || bold > 0, links.Count > 0 ? links.Peek() : null));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, sizes, colors, links, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only the '<' is taken as text, and the scan resumes right after it. In "a < b <b>x"
            // the first try reads " b <b" and fails, yet the later "<b>" is still found.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with tags of the subset removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, 1, Color.White, false)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Makes text safe to put inside rich text: tags in it show as typed.</summary>
    public static string Escape(string? text)
    {
        // "<b>" becomes '<', U+200B, "b>", which matches no tag. Escaping twice inserts the
        // character twice.
        if (string.IsNullOrEmpty(text)) return text ?? "";
        // A zero-width joiner after '<' breaks every tag while leaving the text as it looks.
        return text.Replace("<", "<\u200B");
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<float> sizes, Stack<Color> colors, Stack<string> links, ref int bold, Action flush)
    {
        if (tag.SequenceEqual("b")) { flush(); bold++; return true; }
        // A closing tag with nothing open is refused before any flush and shows as text. Bold is a
        // depth, so an inner "/b" leaves the outer bold on.
        if (tag.SequenceEqual("/b")) { if (bold == 0) return false; flush(); bold--; return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; flush(); colors.Pop(); return true; }
        if (tag.SequenceEqual("/link")) { if (links.Count == 0) return false; flush(); links.Pop(); return true; }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            // The invariant culture makes "1.5" read alike under every locale. The size replaces
            // the base size rather than scaling it.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0 || size > 1000) return false;
            flush();
            sizes.Push(size);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"').ToString();
            // The length includes '#', so 7 is #RRGGBB and 9 is #RRGGBBAA; other forms are refused
            // even if the parser takes them.
            if (!Color.TryParseHtml(v, out var c) || (v.Length != 7 && v.Length != 9)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("link="))
        {
            var v = tag[5..].Trim('"').ToString();
            if (v.Length == 0) return false;
            flush();
            links.Push(v);
            return true;
        }
        return false;
    }
}
