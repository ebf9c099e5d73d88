using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The wide backdrop behind the menu screens: a navy night with warm and violet glows and scattered word cards.</summary>
public static class BackgroundArt
{
    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static Texture Paint(int width = 1500, int height = 360)
    {
        var t = new Texture(width, height);
        var rng = new Random(7);
        var glows = Enumerable.Range(0, 14).Select(i => (
            X: (float)rng.NextDouble() * width, Y: (float)rng.NextDouble() * height, R: 40 + (float)rng.NextDouble() * 120,
            C: i % 3 == 0 ? StartPalette.Sun : i % 3 == 1 ? StartPalette.Violet : StartPalette.Coral, A: 0.05f + (float)rng.NextDouble() * 0.1f)).ToArray();
        var cards = Enumerable.Range(0, 22).Select(_ => (
            X: (float)rng.NextDouble() * width, Y: (float)rng.NextDouble() * height, W: 26 + (float)rng.NextDouble() * 18)).ToArray();
        // Rows are painted in parallel: the picture is part of the start's critical path.
        Parallel.For(0, height, y =>
        {
            var row = Color.Lerp(StartPalette.Navy, StartPalette.Night, y / (float)height);
            for (int x = 0; x < width; x++)
            {
                var c = row;
                foreach (var g in glows)
                {
                    float d = MathF.Sqrt((x - g.X) * (x - g.X) + (y - g.Y) * (y - g.Y)) / g.R;
                    if (d < 1) c = Color.Lerp(c, g.C, g.A * (1 - d) * (1 - d));
                }
                foreach (var k in cards)
                {
                    float dx = MathF.Abs(x - k.X) - k.W * 0.5f, dy = MathF.Abs(y - k.Y) - k.W * 0.7f;
                    if (dx < 0 && dy < 0) c = Color.Lerp(c, StartPalette.Line, dx > -2 || dy > -2 ? 0.35f : 0.08f);
                }
                t.SetPixel(x, y, c with { A = 1 });
            }
        });
        t.MarkChanged();
        return t;
    }
}
