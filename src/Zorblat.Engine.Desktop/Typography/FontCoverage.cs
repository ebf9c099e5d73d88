/*
 * Answers from a font's raw bytes whether a character has a glyph, without rasterising anything.
 * Of finds the cmap table in the table directory and FromCmap settles on one subtable, whose
 * position and format the instance keeps; Covers then searches that subtable anew on each call. A
 * read outside the array throws from AsSpan, and both Of and Covers turn that into "not covered".
 */
using System.Buffers.Binary;

namespace Zorblat.Engine.Desktop.Typography;

/// <summary>
/// Which codepoints a TrueType font has glyphs for, read from its Unicode character map (formats
/// 4 and 12), so that a fallback face is only asked for characters it can draw.
/// </summary>
internal sealed class FontCoverage
{
    private readonly byte[] data;
    private readonly int table;
    private readonly int format;

    private FontCoverage(byte[] data, int table, int format)
    {
        this.data = data;
        this.table = table;
        this.format = format;
    }

    /// <summary>The coverage of <paramref name="ttf"/>; a font without a usable Unicode map covers nothing.</summary>
    public static FontCoverage Of(byte[] ttf)
    {
        try
        {
            int tables = U16(ttf, 4);
            for (int i = 0; i < tables; i++)
            {
                int entry = 12 + i * 16;
                if (ttf.AsSpan(entry, 4).SequenceEqual("cmap"u8)) return FromCmap(ttf, (int)U32(ttf, entry + 8));
            }
        }
        catch (ArgumentOutOfRangeException) { }
        // Table −1 marks a font without a usable map; Covers tests it before any read.
        return new FontCoverage(ttf, -1, 0);
    }

    private static FontCoverage FromCmap(byte[] ttf, int cmap)
    {
        int best = -1, bestFormat = 0;
        int count = U16(ttf, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            int sub = cmap + (int)U32(ttf, rec + 4);
            int fmt = U16(ttf, sub);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || fmt is not (4 or 12)) continue;
            // Format 12 replaces an earlier pick because format 4 stops at 0xFFFF; a format 4 map
            // is taken only while nothing is chosen.
            if (fmt == 12 || best < 0) { best = sub; bestFormat = fmt; }
        }
        return new FontCoverage(ttf, best, bestFormat);
    }

    public bool Covers(int codepoint)
    {
        if (table < 0) return false;
        try { return format == 12 ? Covers12(codepoint) : Covers4(codepoint); }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    private bool Covers12(int cp)
    {
        long groups = U32(data, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = table + 16 + (int)g * 12;
            if (cp >= U32(data, at) && cp <= U32(data, at + 4)) return true;
        }
        return false;
    }

    private bool Covers4(int cp)
    {
        if (cp > 0xFFFF) return false;
        int segments = U16(data, table + 6) / 2;
        // Four parallel arrays, with two padding bytes after the first: 3 segments put them at
        // table + 14, 22, 28 and 34.
        int ends = table + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2);
            if (cp > end) continue;
            int start = U16(data, starts + s * 2);
            // Segments are sorted by end, so a codepoint below this start lies in a gap and no
            // later segment can hold it.
            if (cp < start) return false;
            int rangeOffset = U16(data, offsets + s * 2);
            // The delta wraps modulo 65536: codepoint 65 with delta −29 gives glyph 36, while
            // 0xFFFF with delta 1 gives 0, the missing glyph.
            if (rangeOffset == 0) return ((cp + (short)U16(data, deltas + s * 2)) & 0xFFFF) != 0;
            // A non-zero range offset counts bytes from its own position in the array, not from
            // the table's start.
            int glyph = U16(data, offsets + s * 2 + rangeOffset + (cp - start) * 2);
            return glyph != 0;
        }
        return false;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static long U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
