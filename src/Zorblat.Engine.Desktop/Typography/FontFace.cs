using Raylib_cs;

namespace Zorblat.Engine.Desktop.Typography;

/// <summary>
/// One typeface rasterised at a few base sizes; drawing picks the atlas nearest above the pixel
/// size so text stays sharp from small labels to big titles. Advances come from the largest atlas
/// and are kept in managed memory, so measuring needs no GPU and matches drawing exactly.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private static readonly int[] BaseSizes = [16, 32, 64, 128];
    private const int Padding = 4;

    /// <summary>One base size rasterised in CPU memory, not yet on the GPU.</summary>
    internal readonly struct Raster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
    }

    private readonly Font[] atlases;
    private readonly Dictionary<int, int>[] glyphIndex;
    private readonly Dictionary<int, float> advances = [];
    private readonly float fallbackAdvance;

    /// <summary>
    /// Rasterises every base size, each on its own worker: this is pure CPU work and the larger part
    /// of a start, while the GPU upload that follows must stay on the window's thread.
    /// </summary>
    public static Raster[] Rasterise(byte[] ttf, int[] codepoints)
    {
        var rasters = new Raster[BaseSizes.Length];
        Parallel.For(0, BaseSizes.Length, i =>
        {
            int size = BaseSizes[i];
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) return;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                rasters[i] = new Raster(size, codepoints.Length, glyphs, recs, atlas);
            }
        });
        return rasters;
    }

    /// <summary>Frees rasters that will not be uploaded.</summary>
    public static void Release(Raster[] rasters)
    {
        foreach (var r in rasters)
        {
            if (r.Glyphs == null) continue;
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
            Raylib.UnloadImage(r.Atlas);
        }
    }

    /// <summary>Uploads the rasters as GPU atlases; needs the window's thread. Takes ownership of the rasters.</summary>
    public FontFace(Raster[] rasters)
    {
        atlases = new Font[BaseSizes.Length];
        glyphIndex = new Dictionary<int, int>[BaseSizes.Length];
        if (rasters.Any(r => r.Glyphs == null))
        {
            Release(rasters);
            throw new InvalidOperationException("The bundled font could not be loaded.");
        }
        for (int i = 0; i < BaseSizes.Length; i++)
        {
            var font = Upload(rasters[i]);
            atlases[i] = font;
            var map = new Dictionary<int, int>(font.GlyphCount);
            for (int g = 0; g < font.GlyphCount; g++) map[font.Glyphs[g].Value] = g;
            glyphIndex[i] = map;
        }
        var largest = atlases[^1];
        for (int g = 0; g < largest.GlyphCount; g++)
        {
            var info = largest.Glyphs[g];
            float adv = info.AdvanceX != 0 ? info.AdvanceX : largest.Recs[g].Width;
            advances[info.Value] = adv / largest.BaseSize;
        }
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : 0.5f;
        // The foot of 'x' sits on the baseline.
        int x = Glyph(atlases.Length - 1, 'x');
        BaselineShare = x >= 0 ? (largest.Glyphs[x].OffsetY + largest.Recs[x].Height) / (float)largest.BaseSize : 0.8f;
    }

    /// <summary>One raster as a GPU atlas, mipmapped; frees the raster's picture. Needs the window's thread.</summary>
    internal static Font Upload(Raster r)
    {
        var font = new Font
        {
            BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = Padding, Glyphs = r.Glyphs, Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Where glyphs this face lacks come from; null draws them as '?'.</summary>
    internal FallbackGlyphs? Fallback { get; init; }

    /// <summary>Distance from the top of a line's glyph box to its baseline, as a share of the font size.</summary>
    public float BaselineShare { get; }

    /// <summary>Advance of a codepoint as a share of the font size.</summary>
    public float Advance(int codepoint)
    {
        if (IsZeroWidth(codepoint)) return 0;
        if (advances.TryGetValue(codepoint, out var a)) return a;
        return Fallback?.Advance(codepoint) ?? fallbackAdvance;
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from.</summary>
    public int AtlasFor(float pixelSize)
    {
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] * 1.1f >= pixelSize) return i;
        return BaseSizes.Length - 1;
    }

    public ref readonly Font Atlas(int atlas) => ref atlases[atlas];

    /// <summary>Index of the glyph in the atlas, the '?' glyph for a missing codepoint, −1 for none.</summary>
    public int Glyph(int atlas, int codepoint)
    {
        if (glyphIndex[atlas].TryGetValue(codepoint, out var g)) return g;
        return glyphIndex[atlas].TryGetValue('?', out g) ? g : -1;
    }

    /// <summary>The atlas and glyph that draw <paramref name="codepoint"/>: this face's, a fallback font's, or this face's '?'; −1 for none.</summary>
    public int Find(int atlas, int codepoint, out Font font)
    {
        font = atlases[atlas];
        if (glyphIndex[atlas].TryGetValue(codepoint, out var g)) return g;
        if (Fallback != null && Fallback.Find(atlas, codepoint, out var other) is >= 0 and var fg)
        {
            font = other;
            return fg;
        }
        return Glyph(atlas, codepoint);
    }

    public static bool IsZeroWidth(int cp) => cp is 0x200B or 0x200C or 0x200D or 0xFEFF;

    public void Dispose()
    {
        foreach (var f in atlases) if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        Fallback?.Dispose();
    }
}
