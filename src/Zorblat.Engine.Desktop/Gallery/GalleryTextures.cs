/*
 * Computes each picture pixel by pixel into a new texture on every call, with colours from the
 * shared gallery palette. Nothing is cached, so the caller holds the only reference made here. Row
 * 0 is the top of the picture, so a larger y lies lower down.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>Pictures made in code for the gallery: a landscape, a checker gradient and a pixel pattern.</summary>
internal static class GalleryTextures
{
    /// <summary>A 2:1 evening landscape: sky gradient, sun and two hills.</summary>
    public static Texture Landscape()
    {
        const int w = 160, h = 80;
        var t = new Texture(w, h);
        var sky0 = GalleryPalette.Plum;
        var sky1 = GalleryPalette.Gold;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(sky0, sky1, y / (float)h);
                float sun = Vector2.Distance(new Vector2(x, y), new Vector2(104, 44));
                // The disc is solid cream up to 15 pixels from its centre and blends into the sky
                // over the next two: at distance 16 the blend is 0.5.
                if (sun < 17) c = Color.Lerp(GalleryPalette.Cream, c, Math.Max(0, sun - 15) / 2);
                float hill1 = 58 + 10 * MathF.Sin(x / 18f);
                float hill2 = 66 + 6 * MathF.Sin(x / 11f + 2);
                // The second hill is tested last, so it covers the first where they overlap.
                if (y > hill1) c = GalleryPalette.Coral;
                if (y > hill2) c = GalleryPalette.Slate;
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A diagonal navy-to-orange gradient under a soft checker.</summary>
    public static Texture CheckerGradient()
    {
        const int n = 96;
        var t = new Texture(n, n);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                var c = Color.Lerp(GalleryPalette.Teal, GalleryPalette.Orange, (x + y) / (2f * n));
                // Cells are 12 pixels wide, giving 8 by 8; those with an even index sum are
                // lightened by 22 percent.
                if (((x / 12) + (y / 12)) % 2 == 0) c = Color.Lerp(c, Color.White, 0.22f);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A small code-like pattern with three corner squares, drawn with hard pixel edges.</summary>
    public static Texture PixelPattern()
    {
        const int n = 21;
        var t = new Texture(n, n) { PointFilter = true };
        // The fixed seed gives the same pattern on each call.
        var rng = new Random(7);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                bool on = rng.Next(2) == 0;
                foreach (var (cx, cy) in new[] { (3, 3), (n - 4, 3), (3, n - 4) })
                {
                    // Square rings around a corner centre: 0 and 1 form the solid 3 by 3 middle, 2
                    // is a gap, 3 the frame and 4 a blank margin against the random pixels.
                    int ring = Math.Max(Math.Abs(x - cx), Math.Abs(y - cy));
                    if (ring <= 4) on = ring is <= 1 or 3;
                }
                t.SetPixel(x, y, on ? GalleryPalette.Background : GalleryPalette.Cream);
            }
        }
        return t;
    }
}
