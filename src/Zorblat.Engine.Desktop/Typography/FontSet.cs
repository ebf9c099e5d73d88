using System.Reflection;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Typography;

/// <summary>
/// The bundled regular and bold faces (DejaVu Sans; licence in Fonts/LICENSE), with fallback fonts
/// for the glyphs they lack (licences beside them). Installed as the
/// device's <see cref="ITextMetrics"/> so that layout measures with the font that draws it.
/// </summary>
public sealed class FontSet : ITextMetrics, IDisposable
{
    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    internal FontFace Regular { get; }
    internal FontFace Bold { get; }

    internal FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads both faces; needs an open window (the atlases live on the GPU).</summary>
    public static FontSet Load() => Upload(Rasterise());

    /// <summary>The CPU half of <see cref="Load"/>: needs no window, so it can run while the window opens.</summary>
    internal static (FontFace.Raster[] Regular, FontFace.Raster[] Bold) Rasterise()
    {
        var codepoints = Codepoints();
        FontFace.Raster[] regular = [], bold = [];
        Parallel.Invoke(
            () => regular = FontFace.Rasterise(ReadResource("Fonts.DejaVuSans.ttf"), codepoints),
            () => bold = FontFace.Rasterise(ReadResource("Fonts.DejaVuSans-Bold.ttf"), codepoints));
        return (regular, bold);
    }

    /// <summary>The GPU half of <see cref="Load"/>, on the window's thread; takes ownership of the rasters.</summary>
    internal static FontSet Upload((FontFace.Raster[] Regular, FontFace.Raster[] Bold) rasters)
    {
        FontFace regular;
        try { regular = new FontFace(rasters.Regular) { Fallback = Fallbacks("Fonts.DejaVuSans.ttf") }; }
        catch { FontFace.Release(rasters.Bold); throw; }
        try { return new FontSet(regular, new FontFace(rasters.Bold) { Fallback = Fallbacks("Fonts.DejaVuSans-Bold.ttf") }); }
        catch { regular.Dispose(); throw; }
    }

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var face = Face(bold);
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += face.Advance(NextCodepoint(text, ref i));
        return width * size;
    }

    /// <summary>Reads the codepoint at <paramref name="i"/>, moving past a surrogate pair.</summary>
    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    // Latin scripts, typographic punctuation and the few symbols the game's texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x2665, 0x266A]);
        return list.ToArray();
    }

    // Greek, Cyrillic and the rest of the face itself, then CJK, then monochrome emoji and symbols; each read on first use.
    private static readonly Lazy<byte[]> Cjk = new(() => ReadResource("Fonts.DroidSansFallback.ttf"));
    private static readonly Lazy<byte[]> Symbols = new(() => ReadResource("Fonts.Symbola.ttf"));

    private static FallbackGlyphs Fallbacks(string face) => new([() => ReadResource(face), () => Cjk.Value, () => Symbols.Value]);

    private static byte[] ReadResource(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The font resource {name} is missing from the build.");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
