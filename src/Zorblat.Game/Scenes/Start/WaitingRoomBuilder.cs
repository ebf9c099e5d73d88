/*
 * Builds the waiting room as a hidden panel: a card to share the room code, a card listing the
 * players, and a row with the leave and start buttons. Code, picture, limit and explanation are
 * created empty. StartScene hands the parts to the room controller, the QR encoder and the save
 * button, which work on them while the game runs. The players container is an empty scroll list
 * meant for player rows.
 */
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The waiting room: the code as text and QR picture, the players, the limit, what happens next, start and back.</summary>
public static class WaitingRoomBuilder
{
    /// <summary>What the waiting room holds.</summary>
    public sealed record Parts(SceneObject Panel, InputField Code, RawImage Qr, Text Explanation, Text Limit, SceneObject Players,
        Button Start, Button Back, Button SavePicture);

    public static Parts Build(SceneObject canvas)
    {
        var panel = Fill("RoomPanel", canvas);
        panel.SetActive(false);
        Label("Title", panel, 0, 300, 900, 64, "Waiting <color=#FDCB6E>room</color>", 50, bold: true);

        var share = Card("ShareCard", panel, -290, 10, 520, 460);
        Label("CodeTitle", share, 0, 185, 440, 34, "Room code  <size=16>(click it and press Ctrl+C to copy)</size>", 24, StartPalette.Muted);
        // A read-only field instead of a label, so that the code can be clicked and copied but not
        // changed. Field has already set TextComponent, which the styling below depends on.
        var code = Field("RoomCode", share, 0, 130, 300, 76, "", 52);
        code.ReadOnly = true;
        code.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        code.TextComponent.Bold = true;
        code.TextComponent.Color = StartPalette.Sun;
        // The white frame is 172 wide around a picture of 140, which leaves a white border of 16
        // on each side. QR readers need such a light margin to find the code on the dark card.
        var frame = At("QrFrame", share, 0, -20, 172, 172);
        frame.AddComponent(new Image { Color = Color.White, CornerRadius = 16, RaycastTarget = false });
        var qr = At("QrImage", frame, 0, 0, 140, 140).AddComponent(new RawImage { Color = Color.White, RaycastTarget = false });
        Label("QrHint", share, -60, -130, 320, 30, "Friends can scan this picture to join.", 18, StartPalette.Muted);
        var save = QuietButton("SavePicture", share, 175, -130, 130, 36, "Save picture", 16);
        var limit = Label("MaxPlayers", share, 0, -175, 440, 30, "", 20);

        var list = Card("PlayersCard", panel, 290, 10, 520, 460);
        Label("PlayersTitle", list, 0, 185, 440, 34, "Players", 28, bold: true);
        var view = At("PlayersView", list, 0, -20, 460, 360);
        view.AddComponent<ScrollView>();
        var content = new SceneObject("PlayersContainer", view);
        // Pinned to the view's top edge at full width with a top pivot, so the list grows
        // downwards as rows are added.
        content.Transform.AnchorMin = new(0, 1);
        content.Transform.AnchorMax = new(1, 1);
        content.Transform.Pivot = new(0.5f, 1);
        content.Transform.SizeDelta = new(0, 0);
        content.AddComponent(new VerticalLayoutGroup { Spacing = 8, FitToContent = true });
        // The scroll view moves only the object it is given as Content, and this can be set only
        // once the container exists.
        view.GetComponent<ScrollView>()!.Content = content.Transform;

        var explanation = Label("Explanation", panel, 0, -240, 1000, 34, "", 22, StartPalette.Text);
        // A centred row: a guest, who has no Start button, sees Leave in the middle.
        var actions = At("Actions", panel, 0, -298, 680, 68);
        actions.AddComponent(new HorizontalLayoutGroup { Spacing = 120, ChildAlignment = TextAnchor.MiddleCenter, ControlChildCrossSize = false });
        // Creation order decides the order in the row: Leave comes left of Start. Together they
        // take 240 + 120 + 280 = 640 of the 680 available.
        var back = QuietButton("BackButton", actions, 0, 0, 240, 60, "Leave Room");
        var start = Button("StartButton", actions, 0, 0, 280, 68, "Start Game", size: 30);
        // Off until other code shows it. The room controller receives this object as its
        // startButton.
        start.Owner.SetActive(false);
        return new Parts(panel, code, qr, explanation, limit, content, start, back, save);
    }
}
