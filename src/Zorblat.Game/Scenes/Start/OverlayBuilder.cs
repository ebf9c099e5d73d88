/*
 * Builds the popups of the start scene, each a hidden dimmed overlay with a card, and returns the
 * pieces that controllers fill in or listen to. Each method builds on StartKit.Overlay, whose last
 * argument decides which popup lies on top: link explanation 95, info 90, scan 85, rules 80, news
 * 70. Info and news close themselves with listeners added here. The close buttons of rules, scan
 * and link explanation are left to StartScene, because closing those involves other objects.
 */
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Qr;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The start scene's popups: info, news, rules, the scan view and the link explanation.</summary>
public static class OverlayBuilder
{
    /// <summary>The info panel.</summary>
    public sealed record Info(SceneObject Panel, Text Title, Text Description, Button Button, Button Close);
    /// <summary>The news panel.</summary>
    public sealed record News(SceneObject Panel, Text Title, Text Description, Image Icon, Button IconButton);
    /// <summary>The scan view.</summary>
    public sealed record Scan(SceneObject Panel, PictureScanner Scanner, Button Close);
    /// <summary>The link explanation popup.</summary>
    public sealed record LinkPopup(SceneObject Panel, Text Text, SceneObject Close, Button Copy);

    public static Info BuildInfo(SceneObject canvas)
    {
        var (panel, card) = Overlay("InfoPanel", canvas, 620, 340, 90);
        panel.SetActive(false);
        var title = Label("Title", card, 0, 110, 540, 50, "", 32, StartPalette.Sun, bold: true);
        var description = Label("Description", card, 0, 10, 540, 140, "", 22);
        // The layout group places the buttons, which is why both are created at 0, 0. With both
        // shown they need 220 + 24 + 220 = 464 of the 540 available; with one shown it sits in the
        // middle.
        var row = At("Buttons", card, 0, -120, 540, 60);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 24, ChildAlignment = TextAnchor.MiddleCenter, ControlChildCrossSize = false });
        var close = QuietButton("CloseButton", row, 0, 0, 220, 60, "Close");
        var button = Button("InfoButton", row, 0, 0, 220, 60, "OK");
        // The second button is optional: code that opens the panel with a choice must switch it on
        // itself.
        close.Owner.SetActive(false);
        // Both buttons end here. Switching Close off again returns the panel to its one-button
        // state, so a choice shown once does not leave its extra button in the next message.
        void Hide()
        {
            panel.SetActive(false);
            close.Owner.SetActive(false);
        }
        button.OnClick.AddSceneListener(Hide);
        close.OnClick.AddSceneListener(Hide);
        return new Info(panel, title, description, button, close);
    }

    public static News BuildNews(SceneObject canvas)
    {
        var (panel, card) = Overlay("NewsPanel", canvas, 640, 380, 70);
        panel.SetActive(false);
        Label("Kicker", card, 0, 150, 560, 30, "NEWS", 18, StartPalette.Coral, bold: true);
        // Picture and button sit on the same object, so the picture itself is what the player
        // clicks. StartScene connects that click to NewsManager.
        var iconHolder = At("Icon", card, -210, 20, 140, 140);
        var icon = iconHolder.AddComponent(new Image { Color = Color.White, CornerRadius = 20, PreserveAspect = true });
        var iconButton = iconHolder.AddComponent<Button>();
        var title = Label("Title", card, 80, 80, 400, 50, "", 30, bold: true, align: TextAnchor.MiddleLeft);
        var description = Label("Description", card, 80, -10, 400, 120, "", 20, StartPalette.Muted, align: TextAnchor.UpperLeft);
        // The News record does not carry this button. StartScene finds it by the name
        // "CloseButton" for the escape key list, so renaming it here breaks the scene build there.
        var close = Button("CloseButton", card, 0, -140, 220, 56, "Got it");
        close.OnClick.AddSceneListener(() => panel.SetActive(false));
        return new News(panel, title, description, icon, iconButton);
    }

    public static (SceneObject Panel, Text Rules, Button Close) BuildRules(SceneObject canvas)
    {
        var (panel, card) = Overlay("RulesPanel", canvas, 760, 520, 80);
        panel.SetActive(false);
        Label("Title", card, 0, 210, 680, 50, "How to play", 36, StartPalette.Sun, bold: true);
        // The link ids "referee" and "pile" match the entries of StartSceneLinks, which hold the
        // explanations. Change an id in both places, or the link loses its explanation.
        var rules = Label("Rules", card, 0, 10, 680, 330,
            "Every card shows a nonsense phrase that sounds like a real one when you read it aloud.\n\n" +
            "<b>Team game:</b> one player is the <link=referee><color=#FDCB6E>referee</color></link> and deals the cards; the other team says " +
            "the phrase out loud until they hear the real one. Win the card, fill your <link=pile><color=#FDCB6E>pile</color></link>: " +
            "15 cards win the game. Each round runs for 60 seconds.\n\n" +
            "<b>Play alone:</b> build the real phrase from scrambled letter tiles before the clock runs out.",
            21, align: TextAnchor.UpperLeft);
        // The links can only be clicked if the text takes the pointer, which a plain label is not
        // meant to do. StartScene listens to LinkClicked on this text.
        rules.RaycastTarget = true;
        // Not wired here, because StartScene must also bring back the Rules button of the main
        // panel when this closes.
        var close = Button("CloseButton", card, 0, -210, 220, 56, "Let's play");
        return (panel, rules, close);
    }

    public static Scan BuildScan(SceneObject canvas)
    {
        var (panel, card) = Overlay("ScanPanel", canvas, 680, 400, 85);
        panel.SetActive(false);
        Label("Title", card, 0, 140, 600, 50, "Scan a room code", 34, StartPalette.Sun, bold: true);
        var status = Label("Status", card, 0, 60, 600, 70, "", 22);
        var path = Field("PathField", card, -70, -30, 440, 60, "/path/to/picture.png", 22);
        var go = Button("ScanButton", card, 230, -30, 140, 60, "Scan", size: 24);
        // The scanner lives on the panel and gets the field and the status line, so it can work
        // with both without looking them up.
        var scanner = panel.AddComponent(new PictureScanner { PathField = path, StatusText = status });
        // The path is read at the moment of the click, so the scanner gets what the field holds
        // then and not the empty text from build time.
        go.OnClick.AddSceneListener(() => scanner.Scan(path.Content));
        var close = QuietButton("CloseButton", card, 0, -140, 220, 56, "Close");
        return new Scan(panel, scanner, close);
    }

    public static LinkPopup BuildLinkPopup(SceneObject canvas)
    {
        var (panel, card) = Overlay("LinkDetails", canvas, 520, 260, 95);
        panel.SetActive(false);
        var text = Label("Text", card, 0, 30, 460, 140, "", 22);
        // The layout group centres whatever is shown: OK alone sits in the middle, and with the
        // copy button the pair takes 200 + 20 + 200 = 420 of 460.
        var row = At("Buttons", card, 0, -80, 460, 52);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildAlignment = TextAnchor.MiddleCenter, ControlChildCrossSize = false });
        var copy = QuietButton("CopyButton", row, 0, 0, 200, 52, "Copy address");
        copy.Owner.SetActive(false);
        var close = Button("CloseButton", row, 0, 0, 200, 52, "OK");
        // Close is handed out as an object because UiManager takes it that way; StartScene gets
        // the Button back from it with GetComponent.
        return new LinkPopup(panel, text, close.Owner, copy);
    }
}
