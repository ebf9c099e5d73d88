using System.Numerics;
using Zorblat.Engine.Animation;

namespace Zorblat.Game.Feedback;

/// <summary>
/// The five placement animations of a toast, by name. Each slides the toast in from the nearest
/// edge while it fades in, and leaves it a margin away from the edges of the canvas.
/// </summary>
public static class ToastPlacements
{
    /// <summary>Size of a toast panel in layout units; the placements keep it fully on screen.</summary>
    public static readonly Vector2 ToastSize = new(560, 84);

    /// <summary>Gap between a placed toast and the nearest window edges, in layout units.</summary>
    public const float MarginFromEdge = 28f;

    /// <summary>Length of every placement animation in seconds.</summary>
    public const float SlideSeconds = 0.35f;

    /// <summary>The clip named <paramref name="name"/> for a canvas of <paramref name="canvasSize"/> layout units, or null for an unknown name.</summary>
    public static AnimationClip? Load(string name, Vector2 canvasSize)
    {
        var half = canvasSize / 2;
        float bottom = -half.Y + MarginFromEdge + ToastSize.Y / 2;
        float top = -bottom;
        float right = half.X - MarginFromEdge - ToastSize.X / 2;
        float offRight = half.X + ToastSize.X / 2;
        return name switch
        {
            "Bottom" => Slide(name, new(0, bottom - 70), new(0, bottom)),
            "Middle" => Slide(name, new(0, -36), Vector2.Zero),
            "Top" => Slide(name, new(0, top + 70), new(0, top)),
            "TopRight" => Slide(name, new(offRight, top), new(right, top)),
            "BottomRight" => Slide(name, new(offRight, bottom), new(right, bottom)),
            _ => null,
        };
    }

    private static AnimationClip Slide(string name, Vector2 from, Vector2 to) =>
        new AnimationClip(name)
            .Move(0, from).Move(SlideSeconds, to)
            .Fade(0, 0).Fade(SlideSeconds * 0.7f, 1);
}
