/*
 * Builds a small board in the active scene on which cards can be dragged between piles. Both
 * public entry points lead to the private Build, which makes sure the templates exist and then
 * creates the canvas, the piles, the drag layer and the DragDropManager. A layout pass comes
 * before the cards, because their world positions are copied from objects already on the canvas.
 * At the end the cards are handed to the manager, and two of them are tied to the team piles by
 * id.
 */
using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Scenes.Templates;
using Zorblat.Game.TeamGame;

namespace Zorblat.Game.Scenes;

/// <summary>A board to look at and play with: two team piles, a main pile and three cards, one turned over.</summary>
public static class BoardDemoScene
{
    /// <summary>The name to register the scene under.</summary>
    public const string Name = "BoardDemo";

    /// <summary>Builds the board into the current device's active scene.</summary>
    public static void Build() => Build(withFeedback: false);

    /// <summary>The board with a toast and a dialog showing over it.</summary>
    public static void BuildWithFeedback() => Build(withFeedback: true);

    private static void Build(bool withFeedback)
    {
        var device = Device.Current;
        // One template name stands for its whole set here, so building the board again on the same
        // device does not register the set a second time.
        if (!device.Templates.Has(BoardTemplates.CardName)) BoardTemplates.Register(device.Templates);
        if (!device.Templates.Has("ScalingToast")) FeedbackTemplates.Register(device.Templates);

        var root = new SceneObject("BoardCanvas");
        var canvas = root.AddComponent<Canvas>();
        var background = new SceneObject("Background", root);
        background.Transform.Stretch();
        background.AddComponent<Image>().Color = Color.FromBytes(30, 36, 60);
        var header = new SceneObject("Header", root).AddComponent<Text>();
        // Both anchors sit on the top edge and span its full width, so the header is as wide as
        // the canvas (SizeDelta.X is 0) and 60 high.
        header.Transform.AnchorMin = new Vector2(0, 1);
        header.Transform.AnchorMax = new Vector2(1, 1);
        header.Transform.SizeDelta = new Vector2(0, 60);
        header.Transform.AnchoredPosition = new Vector2(0, -44);
        header.Content = "Drag a card onto a team pile";
        header.FontSize = 26;
        header.Color = new Color(1, 1, 1, 0.75f);

        var pileA = Pile(device, root, "teamA", "Team A", TeamColors.A, new Vector2(-410, -30));
        var pileB = Pile(device, root, "teamB", "Team B", TeamColors.B, new Vector2(410, -30));
        MainPilePlace(root, new Vector2(0, -30));

        // A dragged card needs a canvas that sorts above the board; with order 10 it is drawn over
        // the piles whatever the sibling order.
        var dragLayer = new SceneObject("DragLayer", root);
        dragLayer.Transform.Stretch();
        var dragCanvas = dragLayer.AddComponent<Canvas>();
        dragCanvas.OverrideSorting = true;
        dragCanvas.SortingOrder = 10;

        var ddmObject = new SceneObject(DragDropManager.ObjectName);
        var ddm = ddmObject.AddComponent<DragDropManager>();
        ddmObject.AddComponent<AIManager>();
        ddm.FirstCanvas = canvas;
        ddm.SecondCanvas = dragCanvas;
        ddm.AllPanels = [pileA, pileB];
        new SceneObject("MoveObject").AddComponent<MoveObject>();

        // Card positions are read from the laid-out canvas.
        LayoutPass.Run(device);
        var flipped = Card(device, root, "ShowPile1", pileA.Transform.Position,
            "Tie Tanic", "Titanic", "A ship that sank in 1912", "Movies", "Silver Screen", Color.FromBytes(231, 111, 81));
        flipped.RevealBack();
        var onPile = Card(device, root, "ShowPile2", pileB.Transform.Position,
            "Hoo Dunn It", "Who done it", "The question every detective asks", "Mystery", "Whodunnit", Color.FromBytes(42, 157, 143));
        // The offset of -30 repeats the one given to the main pile, so the dealt card lies on that
        // pile's bed.
        var dealt = Card(device, root, "ShowPile3", root.Transform.Position + new Vector3(0, -30, 0),
            "Sir Prize Par Tea", "Surprise party", "Nobody may know until the lights go on", "Parties", "Party Time", TeamColors.A);
        dealt.ShowTheFrontClue("Nobody may know until the lights go on");
        // The manager's list can be filled only now, since the cards did not exist when the
        // component was added.
        ddm.AllObjects = [Settings(flipped), Settings(onPile), Settings(dealt)];
        // The ids here must match those passed to Card above, as the pile is given a string and
        // not the card itself.
        pileA.SetMultiObject("ShowPile1");
        pileB.SetMultiObject("ShowPile2");
        if (withFeedback) ddmObject.AddComponent<BoardDemoFeedback>();
    }

    /// <summary>
    /// Instantiates the pile template and gives it its identity. The template must be registered
    /// and carry a PanelSettings, or this throws; the title and the outline are optional and are
    /// skipped when absent.
    /// </summary>
    private static PanelSettings Pile(Device device, SceneObject parent, string id, string title, Color colour, Vector2 at)
    {
        var pile = device.Templates.Instantiate(BoardTemplates.PileName, parent)!;
        pile.Transform.AnchoredPosition = at;
        var panel = pile.GetComponent<PanelSettings>()!;
        panel.Id = id;
        if (BoardTemplates.PileTitle(pile) is { } label)
        {
            label.Content = title;
            label.Color = colour;
        }
        if (pile.GetComponent<Outline>() is { } edge) edge.EffectColor = colour.WithAlpha(0.8f);
        return panel;
    }

    private static void MainPilePlace(SceneObject parent, Vector2 at)
    {
        var place = new SceneObject("MainPile", parent);
        place.Transform.SizeDelta = BoardTemplates.PileSize;
        place.Transform.AnchoredPosition = at;
        var bed = place.AddComponent<Image>();
        bed.Color = new Color(0, 0, 0, 0.18f);
        bed.CornerRadius = 24;
        // The bed is mere decoration, so it must not catch pointer input meant for the cards.
        bed.RaycastTarget = false;
    }

    /// <summary>
    /// Sets the world position, not the anchored one, so the caller has to run the layout pass
    /// before it reads a pile's position to pass in.
    /// </summary>
    private static Card Card(Device device, SceneObject parent, string id, Vector3 at, string zorblat, string answer,
        string hint, string category, string deck, Color deckColour)
    {
        var o = device.Templates.Instantiate(BoardTemplates.CardName, parent)!;
        o.Transform.Position = at;
        var settings = o.GetComponent<ObjectSettings>()!;
        settings.Id = id;
        var card = o.GetComponent<Card>()!;
        card.SetPhrases(zorblat, answer, hint, category);
        card.SetDeck(deck, deckColour, null);
        return card;
    }

    /// <summary>
    /// The null-forgiving operator holds because Card has already used the ObjectSettings of the
    /// same object to set its id.
    /// </summary>
    private static ObjectSettings Settings(Card card) => card.Owner.GetComponent<ObjectSettings>()!;
}
