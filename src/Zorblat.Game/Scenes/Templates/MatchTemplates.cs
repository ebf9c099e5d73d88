using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Resources;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.TeamGame;

namespace Zorblat.Game.Scenes.Templates;

/// <summary>The match's copied pieces: the info panel, a player's name token and a player's networked object.</summary>
public static class MatchTemplates
{
    public const string INFO_PANEL = "InfoPanel";
    public const string PLAYER_NAME = "PlayerName";
    /// <summary>A player's name tag in the team editor.</summary>
    public const string DRAGABLE_NAME = "DragableName";
    /// <summary>The team card, made where the main pile lies on the dragging layer.</summary>
    public const string MATCH_CARD = "MatchCard";

    /// <summary>Centre of the main pile, relative to the screen's centre.</summary>
    public static readonly Vector2 MainPileAt = new(0, -50);

    /// <summary>Size of an info panel in layout units.</summary>
    public static readonly Vector2 InfoPanelSize = new(480, 190);

    /// <summary>Adds the templates to <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(INFO_PANEL, BuildInfoPanel);
        templates.Register(PLAYER_NAME, BuildPlayerName);
        templates.Register(DRAGABLE_NAME, BuildDragableName);
        templates.Register(MATCH_CARD, parent =>
        {
            var card = CardTemplate.BuildCard(parent);
            card.Transform.AnchoredPosition = MainPileAt;
            return card;
        });
        templates.Register(GameSetupController.PLAYER_TEMPLATE, parent =>
        {
            var o = new SceneObject(GameSetupController.PLAYER_TEMPLATE, parent);
            o.AddComponent<PlayerNetworkObject>();
            return o;
        });
    }

    private static SceneObject BuildInfoPanel(SceneObject? parent)
    {
        // High on the table, so that the card on the main pile stays readable under a stack of panels.
        var card = StartKit.Card("InfoPanel", parent!, 0, 150, InfoPanelSize.X, InfoPanelSize.Y, StartPalette.CardRaised);
        card.AddComponent(new Outline { EffectColor = StartPalette.Sun.WithAlpha(0.55f), EffectDistance = new Vector2(2, 2) });
        var info = card.AddComponent<InfoPanel>();
        info.title = StartKit.Label("Title", card, 0, 64, 440, 36, "", 26, StartPalette.Sun, bold: true);
        info.title.RichText = false;
        info.description = StartKit.Label("Description", card, 0, 8, 440, 70, "", 18);
        info.description.RichText = false;
        var ok = StartKit.Button("CloseButton", card, 0, -62, 150, 42, "OK", size: 20);
        ok.OnClick.AddSceneListener(info.SelfDestroy);
        return card;
    }

    private static SceneObject BuildDragableName(SceneObject? parent)
    {
        var tag = new SceneObject("DragableName", parent);
        tag.Transform.SizeDelta = new Vector2(280, 44);
        tag.AddComponent(new LayoutElement { PreferredHeight = 44 });
        tag.AddComponent(new Image { Color = Color.White, CornerRadius = 22 });
        tag.AddComponent<CanvasGroup>();
        StartKit.Fill("Name", tag).AddComponent(new Text
        {
            FontSize = 22, Bold = true, Color = StartPalette.Ink, Wrap = false, RichText = false, MinAutoSizeScale = 0.6f,
        });
        // Added after the label, which it finds when it is created.
        tag.AddComponent<DragDrop>();
        return tag;
    }

    private static SceneObject BuildPlayerName(SceneObject? parent)
    {
        var token = new SceneObject("PlayerName", parent) { Tag = GameController.PLAYER_TAG };
        token.Transform.SizeDelta = new Vector2(96, 30);
        token.AddComponent(new LayoutElement { PreferredWidth = 96, PreferredHeight = 30 });
        token.AddComponent(new Image { Color = Color.White, CornerRadius = 15, RaycastTarget = false });
        var data = token.AddComponent<MyPlayerData>();
        var label = StartKit.Fill("Name", token).AddComponent(new Text
        {
            FontSize = 16, Bold = true, Color = StartPalette.Ink, Wrap = false, RichText = false, MinAutoSizeScale = 0.6f,
        });
        label.Transform.Stretch(8, 0, 8, 0);
        data.username = label;
        return token;
    }
}
