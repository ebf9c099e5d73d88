/*
 * Computes five circles and a rounded bar from the object's current world bounds on each draw,
 * keeping no state between calls, so the figure follows its transform.
 */
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>A custom-drawn row of dots and a pill, drawn through the shape sink in window pixels.</summary>
internal sealed class ConfettiDots : Component, ICustomDrawn
{
    private static readonly Color[] Colors = [GalleryPalette.Orange, GalleryPalette.Gold, GalleryPalette.Coral, GalleryPalette.Teal, GalleryPalette.Plum];

    public void Draw(IShapeSink sink, float alpha)
    {
        var bounds = Transform.WorldBounds;
        float r = bounds.Height * 0.16f;
        for (int i = 0; i < 5; i++)
        {
            // The centres run from one radius inside the left edge to one radius inside the right:
            // bounds 136 by 66 give r = 10.56 and a step of 28.72.
            float x = bounds.Min.X + r + i * (bounds.Width - 2 * r) / 4;
            float y = bounds.Max.Y - r - (i % 2) * r * 0.9f;
            var c = Colors[i];
            sink.Circle(new Vector2(x, y), r * (i % 2 == 0 ? 1f : 0.7f), c.WithAlpha(c.A * alpha));
        }
        float pill = bounds.Height * 0.3f;
        sink.Rectangle(new RectF(bounds.Min.X, bounds.Min.Y, bounds.Width, pill), GalleryPalette.Slate.WithAlpha(alpha), pill / 2);
    }
}
