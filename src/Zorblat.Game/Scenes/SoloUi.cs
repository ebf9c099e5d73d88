/*
 * Creates the boxes, rounded panels, labels and buttons that the single-player templates are made
 * of. Box makes an object of fixed size, Panel adds an image to an object that already exists, and
 * Label makes a child that fills its parent, so a label's area is set by the box it is put in.
 * Button combines all three.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes;

/// <summary>Small builders for the single-player screen's widgets.</summary>
internal static class SoloUi
{
    /// <summary>An object anchored at <paramref name="anchor"/> of its parent, placed by its centre.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        // With both anchors at one point the size does not follow the parent, and SizeDelta is the
        // actual size.
        o.Transform.AnchorMin = o.Transform.AnchorMax = anchor;
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        return o;
    }

    public static Image Panel(SceneObject o, Color color, float radius)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, Color color, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Box(parent, name, anchor, position, size);
        // A radius of half the height gives fully round ends: 32 for a button 64 high.
        Panel(o, color, size.Y / 2);
        var button = o.AddComponent<Button>();
        Label(o, "Label", label, 28, Color.White, bold: true);
        return button;
    }
}
