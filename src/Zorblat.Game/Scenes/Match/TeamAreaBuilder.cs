using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.Scenes.Templates;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Match;

/// <summary>
/// One team's side of the table: a framed area with the team's name and score on top, whether it refs or
/// guesses, its players' name tokens, and its pile, where the cards it won lie.
/// </summary>
public static class TeamAreaBuilder
{
    public static readonly Vector2 AreaSize = new(320, 580);

    public sealed record Parts(SceneObject Area, Outline Frame, PanelSettings Pile, Slot Slot, Text Status, Text Score);

    /// <summary>Builds team <paramref name="team"/> ("A" or "B") centred at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static Parts Build(SceneObject parent, string team, Color colour, float x, float y)
    {
        var area = Card("Team" + team + "Area", parent, x, y, AreaSize.X, AreaSize.Y, MatchPalette.Area);
        var frame = area.AddComponent(new Outline { EffectColor = colour.WithAlpha(0.7f), EffectDistance = new Vector2(3, 3) });
        float top = AreaSize.Y / 2;

        var stripe = At("Stripe", area, 0, top - 5, AreaSize.X - 48, 6);
        stripe.AddComponent(new Image { Color = colour, CornerRadius = 3, RaycastTarget = false });
        var name = Label("TeamName", area, -50, top - 42, 200, 44, "Team " + team, 32, colour, bold: true, align: TextAnchor.MiddleLeft);
        name.RichText = false;
        var score = Label("Score", area, 95, top - 44, 110, 60, "0", 50, StartPalette.Text, bold: true, align: TextAnchor.MiddleRight);
        score.RichText = false;
        var status = Label("Status", area, 0, top - 86, 280, 28, "", 19, StartPalette.Muted, bold: true, align: TextAnchor.MiddleLeft);
        status.RichText = false;

        var pile = At("team" + team, area, 0, -112, BoardTemplates.PileSize.X, BoardTemplates.PileSize.Y);
        // The first child holds the token row, drawn above the pile's own rectangle.
        var players = At("Players", pile, 0, BoardTemplates.PileSize.Y / 2 + 96, AreaSize.X - 30, 34);
        var row = Fill("TokenRow", players);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 6, ChildAlignment = TextAnchor.MiddleLeft });
        row.AddComponent<TokenRow>();
        pile.AddComponent(new Image { Color = new Color(1, 1, 1, 0.06f), CornerRadius = 22 });
        pile.AddComponent(new Outline { EffectColor = colour.WithAlpha(0.35f), EffectDistance = new Vector2(2, 2) });
        var hint = Label("Hint", pile, 0, 0, 200, 60, "Won cards land here", 18, new Color(1, 1, 1, 0.35f));
        hint.RichText = false;
        var panel = pile.AddComponent(new PanelSettings { Id = "team" + team, ObjectReplacement = ObjectReplace.MultiObjectMode });
        var slot = pile.AddComponent(new Slot { cardCount = score, panelsID = panel.Id });
        panel.OnObjectDropped.AddSceneListener(slot.CalculatePoints);
        return new Parts(area, frame, panel, slot, status, score);
    }
}
