/*
 * Assembles the deck picker's object tree and returns the widgets that other code needs in Parts.
 * Build creates the switched-off panel, the count lines with the reload control, and the enlarged
 * view, then a row for each deck id and the bottom controls. The enlarged view is a single overlay
 * shared by the rows, so it has to exist before them. Each row ties together a ProductInfo, its
 * switch and the common DecksProductController. Positions are offsets from the parent's centre,
 * with y growing upwards.
 */
using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Content.DeckPicker;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The deck picker: one row per known deck, the enlarged view, the two count lines, family mode and the start button.</summary>
public static class DeckPickerBuilder
{
    /// <summary>Where a row's switch sits, relative to the row's centre; the enlarged view keeps a free place there.</summary>
    private static readonly Vector2 TogglePlace = new(180, 0);

    /// <summary>What the deck picker holds.</summary>
    public sealed record Parts(SceneObject Panel, DecksProductController Controller, List<ProductInfo> Rows, ProductInfoBig Big,
        Text DecksAmount, Text CardsAmount, Toggle Family, Button Host, Text HostLabel, Button Back);

    /// <summary>Builds the picker with rows for packs 0 to <paramref name="deckCount"/> − 1, switched off.</summary>
    public static Parts Build(SceneObject canvas, int deckCount)
    {
        var panel = Fill("DecksPanel", canvas);
        panel.SetActive(false);
        Label("Title", panel, 0, 310, 800, 60, "Pick your <color=#FDCB6E>decks</color>", 46, bold: true);
        var decks = Label("DecksAmount", panel, -140, 262, 260, 32, "0 Decks Selected", 22, StartPalette.Sun, bold: true);
        var cards = Label("CardsAmount", panel, 140, 262, 260, 32, "0 Cards Selected", 22, StartPalette.Muted);
        // Lies across the place of the two count lines, which is why CatalogueReload shows either
        // this button or the lines.
        var reload = QuietButton("ReloadButton", panel, 0, 262, 280, 40, "Reload the decks", 20);
        var reloader = panel.AddComponent(new CatalogueReload { reloadButton = reload, decksAmount = decks, cardsAmount = cards });
        reload.OnClick.AddSceneListener(reloader.Reload);

        // Attached to the canvas and not to the panel, so switching the panel off does not switch
        // the enlarged view off with it.
        var (bigOverlay, big) = BuildBigView(canvas);
        var grid = At("Decks", panel, 0, 0, 1160, 480);
        var controller = grid.AddComponent<DecksProductController>();
        // Two columns of 570 and a gap of 20 fill the width of 1160. Ten decks make five lines, 5
        // × 84 + 4 × 12 = 468 high, within the 480 available; a sixth line would need 564.
        grid.AddComponent(new GridLayoutGroup { ColumnCount = 2, CellSize = new Vector2(570, 84), Spacing = new Vector2(20, 12) });
        var rows = new List<ProductInfo>();
        var known = KnownPacks.All();
        // Known packs are looked up by position, so entry n of the list has to describe pack n.
        // Ids past its end get null and a placeholder title.
        for (int id = 0; id < deckCount; id++) rows.Add(BuildRow(grid, id, id < known.Count ? known[id] : null, controller, bigOverlay));

        var back = QuietButton("BackButton", panel, -420, -298, 220, 60, "Back");
        var family = BuildFamilyToggle(panel);
        var host = Button("HostButton", panel, 420, -298, 280, 68, "Host Game", size: 28);
        // Starts disabled, in keeping with the zero counts above; nothing in this builder enables
        // it.
        host.Interactable = false;
        // The panel is switched off at this point, so the search has to include inactive objects
        // to find the label.
        var hostLabel = host.Owner.GetComponentInChildren<Text>(includeInactive: true)!;
        return new Parts(panel, controller, rows, big, decks, cards, family, host, hostLabel, back);
    }

    // Until a catalogue arrives a row shows what this build knows of its deck.
    private static ProductInfo BuildRow(SceneObject grid, int id, Pack? known, DecksProductController controller, SceneObject bigOverlay)
    {
        var row = new SceneObject($"Deck{id}", grid);
        row.AddComponent(new Image { Color = StartPalette.Card, CornerRadius = 18 });
        var info = row.AddComponent(new ProductInfo { packID = id, packIcon = DeckIcons.For(id), additionalInfo = bigOverlay });

        // Child order matters: the switch is the third child, where the enlarged view puts it back.
        var badge = At("IconBadge", row, -245, 0, 60, 60);
        badge.AddComponent(new Image { Color = StartPalette.Field, CornerRadius = 16 });
        var icon = Picture("Icon", badge, 0, 0, 44, 44, info.packIcon);
        info.packIconObject = icon.Owner;
        // Ids count from 0 but the placeholder counts from 1: an unknown deck with id 10 is titled
        // "Deck 11".
        var title = Label("Title", row, -40, 0, 320, 50, known?.title ?? $"Deck {id + 1}", 26, bold: true, align: TextAnchor.MiddleLeft);
        info.packTitleObject = title.Owner;
        var toggle = BuildSwitch(row, info, controller);
        info.toggleBackgroundImage = toggle.Owner.GetComponent<Image>();
        // Tints the switch's track with the deck's colour; an unknown deck keeps the neutral
        // colour set in BuildSwitch.
        if (known != null) info.toggleBackgroundImage!.Color = known.colorValue;
        var more = Button("InfoButton", row, 245, 0, 44, 44, "i", StartPalette.CardRaised, StartPalette.Text, 24);
        more.OnClick.AddSceneListener(info.DisplayAdditionalInfo);
        // Uses the button helper only for its looks: it is made non-interactive and lets clicks
        // through to what lies beneath. The object itself is switched off, so showing the badge
        // means switching on the image's owner.
        var fresh = Button("NewBadge", row, -205, 28, 56, 24, "NEW", StartPalette.Sun, StartPalette.Ink, 14);
        fresh.Interactable = false;
        fresh.Owner.GetComponent<Image>()!.RaycastTarget = false;
        fresh.Owner.SetActive(false);
        info.newPackImage = fresh.Owner.GetComponent<Image>();
        return info;
    }

    /// <summary>
    /// Builds the switch as a track with two children, the shade for the off state and the knob.
    /// The children ignore clicks, so a click lands on the track, which carries the
    /// ToggleController.
    /// </summary>
    private static ToggleController BuildSwitch(SceneObject parent, ProductInfo row, DecksProductController controller)
    {
        var o = At("Switch", parent, TogglePlace.X, TogglePlace.Y, 76, 40);
        o.AddComponent(new Image { Color = StartPalette.Line, CornerRadius = 20 });
        var shade = Fill("Off", o);
        shade.AddComponent(new Image { Color = StartPalette.SwitchOff, CornerRadius = 20, RaycastTarget = false });
        var knob = At("Knob", o, 0, 0, 32, 32);
        knob.AddComponent(new Image { Color = Color.White, CornerRadius = 16, RaycastTarget = false });
        // The fields are set before the component is attached. A knob 18 units off centre ends at
        // 18 + 16 = 34, which leaves 4 to the track's edge at 38, the same margin as above and
        // below it.
        return o.AddComponent(new ToggleController
        {
            productInfo = row, productController = controller, handle = knob.Transform, handleTravel = 18, offIcon = shade, speed = 6,
        });
    }

    /// <summary>
    /// Builds the overlay without deck data: icon, title, card amount and examples stay empty,
    /// since the one view serves all rows.
    /// </summary>
    private static (SceneObject Overlay, ProductInfoBig Big) BuildBigView(SceneObject canvas)
    {
        var (overlay, card) = Overlay("DeckInfo", canvas, 680, 460, 60);
        overlay.SetActive(false);
        var big = card.AddComponent<ProductInfoBig>();
        var badge = At("IconBadge", card, -260, 150, 96, 96);
        badge.AddComponent(new Image { Color = StartPalette.Field, CornerRadius = 24 });
        big.packIconObject = Picture("Icon", badge, 0, 0, 72, 72, null).Owner;
        big.packTitleObject = Label("Title", card, 20, 170, 440, 50, "", 36, bold: true, align: TextAnchor.MiddleLeft).Owner;
        big.cardAmount = Label("CardAmount", card, 20, 126, 440, 32, "", 22, StartPalette.Sun, align: TextAnchor.MiddleLeft);
        Label("ExamplesTitle", card, -120, 60, 360, 30, "Read these aloud:", 20, StartPalette.Muted, align: TextAnchor.MiddleLeft);
        // The number of lines follows the length of exampleCards. Steps of 62 leave 10 units
        // between lines; the third ends at −140, and a fourth would run into the close button,
        // whose top is at −162.
        for (int k = 0; k < big.exampleCards.Length; k++)
        {
            var line = At($"Example{k}", card, -120, 10 - k * 62, 380, 52);
            line.AddComponent(new Image { Color = StartPalette.Field, CornerRadius = 14 });
            big.exampleCards[k] = Label("Text", line, 0, 0, 350, 44, "", 22, align: TextAnchor.MiddleLeft);
        }
        // Placed 44 units above the spot kept free for the row's switch, which the card itself
        // does not create.
        Label("SwitchLabel", card, TogglePlace.X, TogglePlace.Y + 44, 160, 30, "Deck on", 20, StartPalette.Muted);
        var close = Button("CloseButton", card, 0, -190, 220, 56, "Close");
        close.OnClick.AddSceneListener(big.CloseBigInfo);
        return (overlay, big);
    }

    /// <summary>
    /// Builds the family mode checkbox. The whole 300 by 56 background takes the click, as box and
    /// check mark let it through.
    /// </summary>
    private static Toggle BuildFamilyToggle(SceneObject panel)
    {
        var o = At("FamilyToggle", panel, 0, -298, 300, 56);
        o.AddComponent(new Image { Color = StartPalette.Card, CornerRadius = 28 });
        var toggle = o.AddComponent<Toggle>();
        var box = At("Box", o, -115, 0, 32, 32);
        box.AddComponent(new Image { Color = StartPalette.Field, CornerRadius = 8, RaycastTarget = false });
        var mark = At("Check", box, 0, 0, 20, 20);
        // As the toggle's Graphic, the check mark is the part that displays its on or off state.
        toggle.Graphic = mark.AddComponent(new Image { Color = StartPalette.Sun, CornerRadius = 5, RaycastTarget = false });
        Label("Label", o, 20, 0, 220, 40, "Family friendly", 22, align: TextAnchor.MiddleLeft);
        return toggle;
    }
}
