/*
 * Builds the first menu screen: the brand on the left and a card on the right with the nickname,
 * connect and help controls. Build leaves the panel active, unlike the other menu screens, because
 * the scene normally opens on it. The returned parts are wired in StartScene; the greeting and
 * warning start empty and go to NetworkController as the texts it works with.
 */
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Start;

/// <summary>The main panel: the game's name, greeting, nickname, connect, rules, terms and privacy.</summary>
public static class MainPanelBuilder
{
    /// <summary>What the main panel holds.</summary>
    public sealed record Parts(SceneObject Panel, Text Greeting, InputField Nickname, Text Warning, Button Connect, Button EnterLobby,
        Button Rules, Button Terms, Button Privacy);

    public static Parts Build(SceneObject canvas)
    {
        var panel = Fill("MainPanel", canvas);

        var brand = At("Brand", panel, -300, 40, 560, 360);
        Label("Logo", brand, 0, 70, 560, 130, "<color=#FDCB6E>Zor</color><color=#FF7657>blat</color>", 118, bold: true);
        Label("Tagline", brand, 0, -30, 520, 60, "Say it out loud. Guess the real phrase.", 28, StartPalette.Text);
        Label("Example", brand, 0, -100, 520, 80,
            "<color=#A0A8D2>\u201cEye Scream\u201d</color>  <color=#FDCB6E>\u2192</color>  <b>Ice Cream</b>", 30);

        var card = Card("NicknameCard", panel, 300, 0, 500, 520);
        var greeting = Label("Greeting", card, 0, 170, 440, 140, "", 40, bold: true);
        // The longest nickname, in the widest letters, still fits both.
        greeting.MinAutoSizeScale = 0.35f;
        var nickname = Field("NicknameField", card, 0, 60, 420, 64, "Your nickname");
        // Field has already set TextComponent, so the null-forgiving operator holds. Typed text
        // may shrink to half its size here: 28 down to 14.
        nickname.TextComponent!.MinAutoSizeScale = 0.5f;
        var warning = Label("Warning", card, 0, 12, 420, 30, "", 20, StartPalette.Warning);
        var connect = Button("ConnectButton", card, 0, -50, 420, 72, "Connect", size: 30);
        // Shares the exact place and size of the Connect button, so just one of the two should be
        // active at a time. Connect is the one shown at first.
        var enterLobby = Button("LobbyEnterButton", card, 0, -50, 420, 72, "Enter Lobby", StartPalette.Violet, StartPalette.Text, 30);
        enterLobby.Owner.SetActive(false);
        var rules = QuietButton("RulesButton", card, 0, -140, 420, 56, "How to play");
        // The two links are 190 wide with centres 200 apart, which leaves a gap of 10 in the
        // middle of the card.
        var terms = LinkButton("TermsButton", card, -100, -222, 190, 34, "Terms of Service");
        var privacy = LinkButton("PrivacyButton", card, 100, -222, 190, 34, "Privacy Policy");
        return new Parts(panel, greeting, nickname, warning, connect, enterLobby, rules, terms, privacy);
    }
}
