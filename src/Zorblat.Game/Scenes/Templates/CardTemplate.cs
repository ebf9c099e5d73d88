/*
 * Builds the object tree behind a Card or CardSP and hands its parts to that component through the
 * CardView fields. Both public builders call Root for the sized object with its shadow, then pass
 * it and their component to BuildFaces, which creates the two faces and fills them. BuildCard also
 * adds the drag settings and event bindings. The layout helpers at the end turn edge distances
 * into anchors, pivots and sizes.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;

namespace Zorblat.Game.Scenes.Templates;

/// <summary>Builds the card views: a light front with the deck line and the phrase, a dark back with the answer.</summary>
public static class CardTemplate
{
    /// <summary>Card size in layout units (1280x720 reference).</summary>
    public static readonly Vector2 Size = new(220, 300);

    private const float Corner = 18;
    private static readonly Color FaceColour = Color.FromBytes(255, 253, 247);
    private static readonly Color InkColour = Color.FromBytes(36, 33, 58);
    private static readonly Color MutedColour = Color.FromBytes(122, 122, 140);
    private static readonly Color BackColour = Color.FromBytes(59, 53, 97);
    private static readonly Color BackAccent = Color.FromBytes(185, 179, 255);
    private static readonly Color ClueColour = Color.FromBytes(255, 232, 163);

    /// <summary>The team card: a draggable object whose drag events are bound to the card.</summary>
    public static SceneObject BuildCard(SceneObject? parent)
    {
        var root = Root(parent);
        var settings = root.AddComponent<ObjectSettings>();
        settings.FirstScale = Vector3.One;
        // Read while building, so it holds the position from before a caller such as
        // MatchTemplates.Register moves the card.
        settings.FirstPos = root.Transform.Position;
        settings.ScaleOnDrag = true;
        settings.DragScale = new Vector3(1.06f, 1.06f, 1);
        root.AddComponent<ObjectEvents>();
        // Added before the faces because BuildFaces writes the new parts into it.
        var card = root.AddComponent<Card>();
        BuildFaces(root, card);
        settings.OnBeginDragging.AddSceneListener(card.OnBeginDragging);
        settings.OnDroppedSuccessfully.AddSceneListener(card.DroppedOff);
        // A failed drop has two listeners: the card's own handling and a recount of the piles.
        settings.OnDragDropFailed.AddSceneListener(card.OnDropFailed);
        settings.OnDragDropFailed.AddSceneListener(card.RecountPiles);
        return root;
    }

    /// <summary>The single-player card: the same view, not draggable.</summary>
    public static SceneObject BuildCardSP(SceneObject? parent)
    {
        var root = Root(parent);
        BuildFaces(root, root.AddComponent<CardSP>());
        return root;
    }

    /// <summary>
    /// The root gets no image of its own; the faces supply the visible surface.
    /// </summary>
    private static SceneObject Root(SceneObject? parent)
    {
        var root = new SceneObject("Card", parent);
        root.Transform.SizeDelta = Size;
        var shadow = new SceneObject("Shadow", root);
        // The insets 4 and -4 cancel out, so the shadow keeps the card's width of 220 but is
        // shifted sideways; -8 and 6 make it 302 high against the card's 300.
        shadow.Transform.Stretch(4, -8, -4, 6);
        var shade = shadow.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.28f);
        shade.CornerRadius = Corner + 2;
        // Keeps the part that sticks out beyond the card from catching the pointer.
        shade.RaycastTarget = false;
        return root;
    }

    private static void BuildFaces(SceneObject root, CardView view)
    {
        view.front = Face(root, "Front", FaceColour, new Color(0, 0, 0, 0.12f));
        view.back = Face(root, "Back", BackColour, new Color(1, 1, 1, 0.18f));
        BuildFront(view.front, view);
        BuildBack(view.back, view);
        // A new card starts face up. The back is already filled, so its texts can be reached
        // through the view while it is hidden.
        view.back.SetActive(false);
    }

    private static SceneObject Face(SceneObject root, string name, Color colour, Color edge)
    {
        var face = new SceneObject(name, root);
        face.Transform.Stretch();
        var image = face.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = Corner;
        var outline = face.AddComponent<Outline>();
        outline.EffectColor = edge;
        outline.EffectDistance = new Vector2(2, -2);
        return face;
    }

    private static void BuildFront(SceneObject front, CardView view)
    {
        var icon = new SceneObject("PackIcon", front);
        Place(icon, new Vector2(0, 1), new Vector2(30, -28), new Vector2(26, 26));
        view.packImage = icon.AddComponent<Image>();
        // Half of the icon's side of 26, which rounds it into a circle.
        view.packImage.CornerRadius = 13;
        view.packImage.PreserveAspect = true;

        view.packName = Label(front, "PackName", 16, MutedColour, TextAnchor.MiddleLeft, bold: true);
        TopBand(view.packName.Owner, 50, 16, 14, 28);

        var line = new SceneObject("Line", front);
        TopBand(line, 18, 18, 50, 5);
        view.lineImage = line.AddComponent<Image>();
        view.lineImage.CornerRadius = 2.5f;
        view.lineImage.Color = MutedColour;

        view.categoryName = Label(front, "Category", 14, MutedColour, TextAnchor.MiddleCenter);
        TopBand(view.categoryName.Owner, 18, 18, 60, 22);

        view.frontText = Label(front, "Phrase", 32, InkColour, TextAnchor.MiddleCenter, bold: true);
        view.frontText.Owner.Transform.Stretch(20, 52, 20, 88);
        // A long phrase may shrink from 32 down to 14.4 to fit its frame of 180 by 160.
        view.frontText.MinAutoSizeScale = 0.45f;

        var hint = Label(front, "SayIt", 13, MutedColour, TextAnchor.MiddleCenter);
        hint.Content = "Say it out loud!";
        BottomBand(hint.Owner, 18, 18, 14, 24);

        // Spans 10 to 80 above the lower edge and so takes in the place of the "SayIt" line at 14
        // to 38. The text is a child of the box, so switching frontClue shows or hides both
        // together.
        var clue = new SceneObject("Clue", front);
        BottomBand(clue, 10, 10, 10, 70);
        var clueBox = clue.AddComponent<Image>();
        clueBox.Color = ClueColour;
        clueBox.CornerRadius = 12;
        view.frontClue = clue;
        view.frontClueText = Label(clue, "ClueText", 16, InkColour, TextAnchor.MiddleCenter);
        view.frontClueText.Owner.Transform.Stretch(10, 6, 10, 6);
        view.frontClueText.MinAutoSizeScale = 0.6f;
        clue.SetActive(false);
    }

    /// <summary>
    /// The parts are stacked to leave the answer a frame 140 high. From the lower edge come the
    /// hint at 12 to 72, its label at 74 to 94 and the divider at 100 to 102, with the answer
    /// starting at 112; the header ends 42 below the upper edge and the answer begins at 48.
    /// </summary>
    private static void BuildBack(SceneObject back, CardView view)
    {
        var header = Label(back, "AnswerLabel", 14, BackAccent, TextAnchor.MiddleCenter, bold: true);
        header.Content = "ANSWER";
        TopBand(header.Owner, 18, 18, 18, 24);

        view.answerText = Label(back, "Answer", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        view.answerText.Owner.Transform.Stretch(16, 112, 16, 48);
        view.answerText.MinAutoSizeScale = 0.45f;

        var divider = new SceneObject("Divider", back);
        BottomBand(divider, 28, 28, 100, 2);
        divider.AddComponent<Image>().Color = new Color(1, 1, 1, 0.2f);

        var clueLabel = Label(back, "ClueLabel", 12, BackAccent, TextAnchor.MiddleCenter, bold: true);
        clueLabel.Content = "CLUE";
        BottomBand(clueLabel.Owner, 18, 18, 74, 20);

        view.hintText = Label(back, "Hint", 15, Color.FromBytes(230, 227, 255), TextAnchor.UpperCenter);
        BottomBand(view.hintText.Owner, 16, 16, 12, 60);
        view.hintText.MinAutoSizeScale = 0.6f;
    }

    /// <summary>Catalogue texts are shown as written, never read as markup.</summary>
    private static Text Label(SceneObject parent, string name, float size, Color colour, TextAnchor alignment, bool bold = false)
    {
        var text = new SceneObject(name, parent).AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RichText = false;
        return text;
    }

    /// <summary>
    /// Gives the object a fixed size at one point of its parent. With both anchors equal, SizeDelta
    /// is the full size; the pivot is left as it was.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var t = o.Transform;
        t.AnchorMin = t.AnchorMax = anchor;
        t.AnchoredPosition = position;
        t.SizeDelta = size;
    }

    /// <summary>A band across the width, <paramref name="top"/> below the upper edge.</summary>
    private static void TopBand(SceneObject o, float left, float right, float top, float height)
    {
        var t = o.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so the x size is a difference from it. For the pack
        // name, 50 and 16 give -66, a width of 154 on the 220 card; moving the centre right by 17
        // puts its edges at 50 and 204.
        t.SizeDelta = new Vector2(-(left + right), height);
        t.AnchoredPosition = new Vector2((left - right) / 2, -top);
    }

    /// <summary>A band across the width, <paramref name="bottom"/> above the lower edge.</summary>
    private static void BottomBand(SceneObject o, float left, float right, float bottom, float height)
    {
        var t = o.Transform;
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        // With anchors and pivot on the lower edge, a positive y lifts the band by exactly that
        // gap, and its height grows upwards.
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(-(left + right), height);
        t.AnchoredPosition = new Vector2((left - right) / 2, bottom);
    }
}
