/*
 * Builds ready-styled widgets as scene objects under a given parent and returns the component or
 * object the caller goes on with. Place turns top-left coordinates into anchors and offsets; Box,
 * Label, Toggle and Group start from it, while Panel, Button and Field start from Box. FillLabel
 * stretches over its parent instead. No state is kept here, so what a caller wants to change later
 * must be reached through the returned value.
 */
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Text = Zorblat.Engine.UI.Text;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>Small factories for the gallery's widgets, placed by their top-left corner in the parent (y down).</summary>
internal static class GalleryKit
{
    /// <summary>
    /// Anchors to the parent's top-left corner, where y grows upwards, so the downward y is
    /// negated. The pivot is the middle, which makes rotation turn about the centre and adds half
    /// the size to the offset: 28, 74, 104, 64 gives the position (80, -106).
    /// </summary>
    public static SceneObject Place(SceneObject o, float x, float y, float w, float h)
    {
        var t = o.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
        return o;
    }

    public static Image Box(SceneObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0)
    {
        var o = Place(new SceneObject(name, parent), x, y, w, h);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // Boxes are decoration by default and stay out of pointer hits; Button and Field switch
        // this back on for their own background.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string content, float x, float y, float w, float h, float size,
        Color color, TextAnchor align = TextAnchor.UpperLeft, bool bold = false)
    {
        var o = Place(new SceneObject("Label", parent), x, y, w, h);
        return Style(o.AddComponent<Text>(), content, size, color, align, bold);
    }

    /// <summary>A text filling its parent, with insets.</summary>
    public static Text FillLabel(SceneObject parent, string content, float size, Color color, TextAnchor align, bool bold = false, float inset = 0)
    {
        var o = new SceneObject("Label", parent);
        // Only the sides are inset, so the vertical alignment still works on the parent's full
        // height.
        o.Transform.Stretch(inset, 0, inset, 0);
        return Style(o.AddComponent<Text>(), content, size, color, align, bold);
    }

    private static Text Style(Text t, string content, float size, Color color, TextAnchor align, bool bold)
    {
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded panel with an edge and a bold title.</summary>
    public static SceneObject Panel(SceneObject parent, string title, string caption, float x, float y, float w, float h)
    {
        var panel = Box(parent, title, x, y, w, h, GalleryPalette.Panel, 16);
        Edge(panel.Owner, GalleryPalette.PanelEdge, 1.5f);
        Label(panel.Owner, title, 20, 14, w - 40, 26, 20, GalleryPalette.Cream, bold: true);
        Label(panel.Owner, caption, 20, 14, w - 40, 26, 13, GalleryPalette.Muted, TextAnchor.MiddleRight);
        return panel.Owner;
    }

    public static Outline Edge(SceneObject o, Color color, float width)
    {
        var outline = o.AddComponent<Outline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(width, width);
        return outline;
    }

    public static Button Button(SceneObject parent, string caption, float x, float y, float w, float h, Color color, bool usable = true)
    {
        // Half the height as corner radius gives round ends: a 44 high button gets 22. The caption
        // also serves as the object's name.
        var image = Box(parent, caption, x, y, w, h, color, h / 2);
        image.RaycastTarget = true;
        var button = image.Owner.AddComponent<Button>();
        button.Interactable = usable;
        FillLabel(image.Owner, caption, 17, GalleryPalette.Background, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    public static Toggle Toggle(SceneObject parent, string caption, float x, float y, bool on)
    {
        var row = Place(new SceneObject(caption, parent), x, y, 170, 30);
        // This invisible image covers the whole 170 by 30 row, so the row has a surface for clicks
        // beyond the box and check, which Box leaves out of hits.
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Box(row, "Box", 0, 2, 26, 26, GalleryPalette.Inset, 7);
        Edge(box.Owner, GalleryPalette.Orange, 2);
        // An offset of 6 and a size of 14 centre the check in the 26 wide box (6 + 14 + 6).
        var check = Box(box.Owner, "Check", 6, 6, 14, 14, GalleryPalette.Orange, 4);
        Label(row, caption, 38, 0, 132, 30, 17, GalleryPalette.Cream, TextAnchor.MiddleLeft);
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Sets the starting state through the setter without notification, once both graphics are
        // attached, so building the widget does not pass for a user's change.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    public static InputField Field(SceneObject parent, string placeholder, string content, float x, float y, float w, float h)
    {
        var bg = Box(parent, "Field", x, y, w, h, GalleryPalette.Inset, 10);
        bg.RaycastTarget = true;
        // The outline starts in the same Slate that FocusOutline uses as its idle colour; from
        // then on that component decides the colour on each update.
        var edge = Edge(bg.Owner, GalleryPalette.Slate, 1.5f);
        var field = bg.Owner.AddComponent<InputField>();
        var focus = bg.Owner.AddComponent<FocusOutline>();
        focus.Field = field;
        focus.Outline = edge;
        focus.Idle = GalleryPalette.Slate;
        focus.Focused = GalleryPalette.Orange;
        var text = FillLabel(bg.Owner, "", 18, GalleryPalette.Cream, TextAnchor.MiddleLeft, inset: 16);
        // Typed text must appear as typed, so markup is not interpreted, and it stays on one line.
        text.RichText = false;
        text.Wrap = false;
        var hint = FillLabel(bg.Owner, placeholder, 18, GalleryPalette.Muted, TextAnchor.MiddleLeft, inset: 16);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = 24;
        // The content goes in last, when the text, the placeholder and the limit of 24 characters
        // are already set on the field.
        field.SetContentWithoutNotify(content);
        return field;
    }

    public static T Group<T>(SceneObject parent, string name, float x, float y, float w, float h) where T : LayoutGroup, new()
    {
        var o = Place(new SceneObject(name, parent), x, y, w, h);
        return o.AddComponent<T>();
    }
}
