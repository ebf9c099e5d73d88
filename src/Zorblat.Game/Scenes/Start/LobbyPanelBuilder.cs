/*
 * Builds the lobby screen: a full-size panel with three cards side by side, for starting a game,
 * joining by code and picking an open room. Build makes the objects with the StartKit helpers and
 * returns the controls that other code needs. No button is wired here; StartScene connects them to
 * the lobby controller and the scanner, and passes on the rooms container and its hint. Positions
 * are offsets from the parent's centre.
 */
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The lobby: host, play alone, join by code or scan, the open rooms, cancel.</summary>
public static class LobbyPanelBuilder
{
    /// <summary>What the lobby panel holds.</summary>
    public sealed record Parts(SceneObject Panel, Button Host, Button PlayAlone, InputField Code, Button Join, Button Scan,
        SceneObject Rooms, SceneObject NoRoomsHint, Button Cancel);

    public static Parts Build(SceneObject canvas)
    {
        var panel = Fill("LobbyPanel", canvas);
        // Starts off so that the main panel is the only menu screen in front; StartScreens places
        // the backdrop by which screen is active.
        panel.SetActive(false);
        Label("Title", panel, 0, 300, 800, 70, "<color=#FDCB6E>Ready</color> to play?", 52, bold: true);

        // The cards are 380 wide with centres 400 apart, which leaves 20 between them: this one
        // ends at -210 and the next starts at -190.
        var play = Card("PlayCard", panel, -400, 10, 380, 460);
        Label("PlayTitle", play, 0, 180, 320, 40, "Start something", 28, bold: true);
        Label("HostHint", play, 0, 110, 320, 60, "Open a room and share its code with your friends.", 20, StartPalette.Muted);
        var host = Button("HostButton", play, 0, 40, 320, 72, "Host a Game", size: 30);
        Label("AloneHint", play, 0, -60, 320, 60, "Solve sound-alike phrases against the clock.", 20, StartPalette.Muted);
        var alone = Button("PlayAloneButton", play, 0, -130, 320, 64, "Play Alone", StartPalette.Coral, StartPalette.Ink);

        var join = Card("JoinCard", panel, 0, 10, 380, 460);
        Label("JoinTitle", join, 0, 180, 320, 40, "Join a friend", 28, bold: true);
        Label("JoinHint", join, 0, 120, 320, 60, "Type the five-letter room code.", 20, StartPalette.Muted);
        var code = Field("RoomCodeField", join, 0, 50, 320, 72, "room code", 36);
        var joinButton = Button("JoinButton", join, 0, -40, 320, 64, "Join");
        Label("Or", join, 0, -100, 320, 30, "or", 20, StartPalette.Muted);
        var scan = QuietButton("ScanButton", join, 0, -155, 320, 60, "Scan a QR picture");

        var list = Card("RoomsCard", panel, 400, 10, 380, 460);
        Label("RoomsTitle", list, 0, 180, 320, 40, "Open rooms", 28, bold: true);
        var view = At("RoomsView", list, 0, -30, 340, 360);
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("RoomsContainer", view);
        // Anchored across the view's top edge with a top pivot, so the list takes the view's width
        // and grows downwards as the layout fits its height to the rows.
        content.Transform.AnchorMin = new(0, 1);
        content.Transform.AnchorMax = new(1, 1);
        content.Transform.Pivot = new(0.5f, 1);
        content.Transform.SizeDelta = new(0, 0);
        content.AddComponent(new VerticalLayoutGroup { Spacing = 10, FitToContent = true });
        scroll.Content = content.Transform;
        var hint = Label("NoRooms", list, 0, -30, 300, 60, "Rooms your friends open show up here.", 18, StartPalette.Muted).Owner;
        // The hint lies over the same area as RoomsView, so it is moved ahead of it in the card's
        // child order although it is created later.
        hint.Transform.SetAsFirstSibling();

        var cancel = QuietButton("CancelButton", panel, 0, -295, 240, 56, "Cancel");
        return new Parts(panel, host, alone, code, joinButton, scan, content, hint, cancel);
    }
}
