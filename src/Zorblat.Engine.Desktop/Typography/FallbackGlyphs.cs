using Raylib_cs;

namespace Zorblat.Engine.Desktop.Typography;

/// <summary>
/// Glyphs the main atlases lack (other scripts, CJK, emoji), taken glyph by glyph from a list of
/// fallback fonts, first font that has one wins. A font's atlases hold only the characters asked
/// for so far and are rebuilt when a new one comes, so the large fonts cost memory only for what
/// players actually type; a font's file is read the first time it is needed.
/// </summary>
internal sealed unsafe class FallbackGlyphs(IReadOnlyList<Func<byte[]>> fonts) : IDisposable
{
    private sealed class Source(Func<byte[]> read)
    {
        private byte[]? data;
        private FontCoverage? coverage;

        public byte[] Data => data ??= read();
        public FontCoverage Coverage => coverage ??= FontCoverage.Of(Data);
        public readonly List<int> Codepoints = [];
        public int[]? Filler;
        public Font[] Atlases = [];
        public Dictionary<int, int>[] Index = [];
    }

    private const int FillerCount = 24;
    private static readonly int[] FillerCandidates =
        [.. Enumerable.Range('A', 26), .. Enumerable.Range(0x4E00, 64), .. Enumerable.Range(0x2600, 64), .. Enumerable.Range(0x391, 25)];

    private readonly Source[] sources = fonts.Select(f => new Source(f)).ToArray();
    private readonly Dictionary<int, int> owner = [];
    private readonly Dictionary<int, float> advances = [];

    /// <summary>Advance of <paramref name="codepoint"/> as a share of the size, or null when no fallback font has it.</summary>
    public float? Advance(int codepoint) => SourceOf(codepoint) >= 0 ? advances.GetValueOrDefault(codepoint) : null;

    /// <summary>The atlas at base size <paramref name="atlas"/> holding <paramref name="codepoint"/> and its glyph there, or −1.</summary>
    public int Find(int atlas, int codepoint, out Font font)
    {
        font = default;
        int s = SourceOf(codepoint);
        if (s < 0) return -1;
        var source = sources[s];
        font = source.Atlases[atlas];
        return source.Index[atlas].TryGetValue(codepoint, out var g) ? g : -1;
    }

    private int SourceOf(int codepoint)
    {
        if (owner.TryGetValue(codepoint, out var s)) return s;
        s = -1;
        for (int i = 0; i < sources.Length && s < 0; i++)
        {
            try
            {
                if (sources[i].Coverage.Covers(codepoint)) s = i;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
        }
        owner[codepoint] = s;
        if (s >= 0)
        {
            sources[s].Codepoints.Add(codepoint);
            Rebuild(sources[s]);
        }
        return s;
    }

    private void Rebuild(Source source)
    {
        // Raylib sizes an atlas by its glyphs' total width; a handful of wide glyphs would not fit
        // in the square it picks, so some of the font's own glyphs come along to give them room.
        source.Filler ??= FillerCandidates.Where(source.Coverage.Covers).Take(FillerCount).ToArray();
        var codepoints = source.Codepoints.Concat(source.Filler).Distinct().ToArray();
        var rasters = FontFace.Rasterise(source.Data, codepoints);
        if (rasters.Any(r => r.Glyphs == null))
        {
            FontFace.Release(rasters);
            return;
        }
        Unload(source);
        source.Atlases = rasters.Select(FontFace.Upload).ToArray();
        source.Index = source.Atlases.Select(f =>
        {
            var map = new Dictionary<int, int>(f.GlyphCount);
            for (int g = 0; g < f.GlyphCount; g++) map[f.Glyphs[g].Value] = g;
            return map;
        }).ToArray();
        var largest = source.Atlases[^1];
        for (int g = 0; g < largest.GlyphCount; g++)
        {
            var info = largest.Glyphs[g];
            advances[info.Value] = (info.AdvanceX != 0 ? info.AdvanceX : largest.Recs[g].Width) / (float)largest.BaseSize;
        }
    }

    private static void Unload(Source source)
    {
        foreach (var f in source.Atlases) if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        source.Atlases = [];
    }

    public void Dispose()
    {
        foreach (var s in sources) Unload(s);
    }
}
