/*
 * Makes the basic objects that the start scene's builders put together, so that sizes, colours and
 * corners agree across panels. At and Fill create bare objects, placed by centre or stretched over
 * the parent, and the other helpers add components to them. Helpers return the component callers
 * work with most, and its Owner leads back to the object. Colours left null fall back to
 * StartPalette. Nothing here wires clicks or hides anything; callers do both.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The start scene's building blocks: rounded cards, labels, buttons and fields in one look.</summary>
public static class StartKit
{
    /// <summary>An object placed by its centre relative to its parent's centre.</summary>
    public static SceneObject At(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SizeDelta = new Vector2(width, height);
        // The offset counts from the parent's centre, so a child at x -400 with width 380 spans
        // -590 to -210.
        o.Transform.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>An object covering its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        return o;
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static SceneObject Card(string name, SceneObject parent, float x, float y, float width, float height, Color? color = null)
    {
        var o = At(name, parent, x, y, width, height);
        // The shadow has the same corner radius as the image below; change both together or the
        // shadow will show a different outline at the corners.
        o.AddComponent(new SoftShadow { CornerRadius = 24, Offset = new Vector2(0, -8), Spread = 16, Opacity = 0.45f });
        o.AddComponent(new Image { Color = color ?? StartPalette.Card, CornerRadius = 24 });
        return o;
    }

    /// <summary>A dimmed layer over everything below it that takes every click, holding a centred card.</summary>
    public static (SceneObject Overlay, SceneObject Card) Overlay(string name, SceneObject parent, float width, float height, int order)
    {
        // The overlay is returned active. The builders switch it off at once, or it would cover
        // the scene from the start.
        var overlay = Fill(name, parent);
        // Its own canvas with its own sorting order lifts the popup above the menu panels
        // regardless of child order. A higher order wins: info at 90 shows over the scan view at
        // 85.
        overlay.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = order });
        overlay.AddComponent(new Image { Color = StartPalette.Dim });
        var card = Card("Card", overlay, 0, 0, width, height, StartPalette.CardRaised);
        return (overlay, card);
    }

    /// <summary>A text without pointer handling.</summary>
    public static Text Label(string name, SceneObject parent, float x, float y, float width, float height, string content, float size,
        Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = At(name, parent, x, y, width, height);
        // MinAutoSizeScale is the smallest share of the font size that long text may shrink to: at
        // 0.6 a size of 20 goes down to 12. Callers with longer text lower it on the returned
        // component.
        return o.AddComponent(new Text
        {
            Content = content, FontSize = size, Color = color ?? StartPalette.Text, Bold = bold, Alignment = align, MinAutoSizeScale = 0.6f,
        });
    }

    /// <summary>A filled pill button with a centred label.</summary>
    public static Button Button(string name, SceneObject parent, float x, float y, float width, float height, string label,
        Color? fill = null, Color? ink = null, float size = 26)
    {
        var o = At(name, parent, x, y, width, height);
        // A corner radius of half the height makes the ends full half circles: a button 72 high
        // gets 36. The image below uses the same radius so that both outlines match.
        o.AddComponent(new SoftShadow { CornerRadius = height / 2, Offset = new Vector2(0, -4), Spread = 8, Opacity = 0.35f });
        o.AddComponent(new Image { Color = fill ?? StartPalette.Sun, CornerRadius = height / 2 });
        var button = o.AddComponent<Button>();
        var text = Fill("Label", o).AddComponent(new Text { Content = label, FontSize = size, Bold = true, Color = ink ?? StartPalette.Ink, MinAutoSizeScale = 0.6f });
        // The label stays on one line, so a long one has to shrink, down to 60% of its size,
        // instead of breaking inside the pill.
        text.Wrap = false;
        return button;
    }

    /// <summary>A quiet outlined button for secondary actions.</summary>
    public static Button QuietButton(string name, SceneObject parent, float x, float y, float width, float height, string label, float size = 22) =>
        Button(name, parent, x, y, width, height, label, StartPalette.CardRaised, StartPalette.Text, size);

    /// <summary>A text-only link button.</summary>
    public static Button LinkButton(string name, SceneObject parent, float x, float y, float width, float height, string label)
    {
        var o = At(name, parent, x, y, width, height);
        // The image is fully transparent; it gives the link a surface over its whole rectangle, so
        // a click does not have to hit the letters.
        o.AddComponent(new Image { Color = Color.Clear });
        var button = o.AddComponent<Button>();
        Fill("Label", o).AddComponent(new Text { Content = label, FontSize = 18, Color = StartPalette.Muted, Wrap = false });
        return button;
    }

    /// <summary>A rounded single-line field with a placeholder.</summary>
    public static InputField Field(string name, SceneObject parent, float x, float y, float width, float height, string placeholder, float size = 28)
    {
        var o = At(name, parent, x, y, width, height);
        o.AddComponent(new Image { Color = StartPalette.Field, CornerRadius = 14 });
        o.AddComponent(new Outline { EffectColor = StartPalette.Line, EffectDistance = new Vector2(2, 2) });
        var field = o.AddComponent<InputField>();
        // The text scrolls inside a clipped strip, so a long path keeps its caret in view.
        var clip = Inset("Clip", o, 18);
        // The mask cuts the text off at the strip's edges, so unwrapped text longer than the field
        // does not run out over its border.
        clip.AddComponent<RectMask>();
        // Rich text is off so that typed tags appear as typed and cannot change the look of the
        // field.
        var text = Fill("Text", clip).AddComponent(new Text { FontSize = size, Color = StartPalette.Text, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        // The placeholder uses the same side margin as the text, so both start at the same place.
        // It is a fifth smaller: size 28 gives 22.4.
        var hint = Inset("Placeholder", o, 18).AddComponent(new Text { Content = placeholder, FontSize = size * 0.8f, Color = StartPalette.Muted, Alignment = TextAnchor.MiddleLeft, Wrap = false });
        // Builders rely on this assignment when they use TextComponent with the null-forgiving
        // operator to restyle a field.
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>An image showing a sprite, tinted.</summary>
    public static Image Picture(string name, SceneObject parent, float x, float y, float width, float height, Sprite? sprite, Color? tint = null)
    {
        var o = At(name, parent, x, y, width, height);
        // A white tint leaves the sprite's own colours as they are. The picture ignores the
        // pointer, so clicks go to whatever lies around or beneath it.
        return o.AddComponent(new Image { Sprite = sprite, Color = tint ?? Color.White, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>
    /// Stretches a child over its parent with a margin at the left and right only: a side of 18 in
    /// a field 320 wide leaves 284 for the text.
    /// </summary>
    private static SceneObject Inset(string name, SceneObject parent, float side)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch(side, 0, side, 0);
        return o;
    }
}
