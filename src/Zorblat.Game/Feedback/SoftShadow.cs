using System.Numerics;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>
/// A soft dark rounded shape offset below its object's rectangle. Add it before the object's
/// image so that it draws behind it.
/// </summary>
public sealed class SoftShadow : Component, ICustomDrawn
{
    /// <summary>Offset from the rectangle in layout units (y up).</summary>
    public Vector2 Offset { get; set; } = new(0, -6);

    /// <summary>How far the blur reaches past the rectangle, in layout units.</summary>
    public float Spread { get; set; } = 10;

    public float CornerRadius { get; set; } = 20;

    /// <summary>Darkness at the shadow's core, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.35f;

    private const int Layers = 4;

    /// <summary>Draws the shadow in window pixels, faded by the inherited <paramref name="alpha"/>.</summary>
    public void Draw(IShapeSink sink, float alpha)
    {
        var bounds = Transform.WorldBounds;
        float scale = Transform.LossyScale.X;
        var offset = Offset * scale;
        // Stacked translucent layers, widest first, read as a blurred edge.
        for (int i = Layers; i >= 1; i--)
        {
            float grow = Spread * scale * i / Layers;
            var rect = new RectF(bounds.Min + offset - new Vector2(grow * 0.5f), bounds.Size + new Vector2(grow));
            sink.Rectangle(rect, new Color(0, 0, 0, Opacity * alpha / Layers), CornerRadius * scale + grow * 0.5f);
        }
    }
}
