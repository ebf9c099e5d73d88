using System.Numerics;
using Zorblat.Engine.Resources;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;

namespace Zorblat.Game.Scenes.Templates;

/// <summary>Registers the board's templates: the team card, the single-player card and the pile.</summary>
public static class BoardTemplates
{
    /// <summary>The team card (draggable, <see cref="Card"/>).</summary>
    public const string CardName = "Card";

    /// <summary>The single-player card (<see cref="CardSP"/>).</summary>
    public const string CardSPName = "CardSP";

    /// <summary>A pile: a drop panel in multi-object mode with a title above it.</summary>
    public const string PileName = "Pile";

    /// <summary>Pile size in layout units; room for a card with a margin.</summary>
    public static readonly Vector2 PileSize = new(250, 330);

    /// <summary>Registers the three templates under their names.</summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(CardName, CardTemplate.BuildCard);
        templates.Register(CardSPName, CardTemplate.BuildCardSP);
        templates.Register(PileName, BuildPile);
    }

    /// <summary>The title label above a pile made from the template, or null.</summary>
    public static Text? PileTitle(SceneObject pile) => pile.FindChild("Title")?.GetComponent<Text>();

    private static SceneObject BuildPile(SceneObject? parent)
    {
        var root = new SceneObject("Pile", parent);
        root.Transform.SizeDelta = PileSize;
        var bed = root.AddComponent<Image>();
        bed.Color = new Color(1, 1, 1, 0.10f);
        bed.CornerRadius = 24;
        var edge = root.AddComponent<Outline>();
        edge.EffectColor = new Color(1, 1, 1, 0.45f);
        edge.EffectDistance = new Vector2(3, -3);
        var panel = root.AddComponent<PanelSettings>();
        panel.ObjectReplacement = ObjectReplace.MultiObjectMode;

        var hint = new SceneObject("Hint", root).AddComponent<Text>();
        hint.Transform.Stretch(20, 20, 20, 20);
        hint.Content = "Drop cards here";
        hint.FontSize = 18;
        hint.Color = new Color(1, 1, 1, 0.45f);

        var title = new SceneObject("Title", root).AddComponent<Text>();
        var t = title.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(0, 34);
        t.AnchoredPosition = new Vector2(0, 10);
        title.FontSize = 24;
        title.Bold = true;
        title.Color = Color.White;
        title.RichText = false;
        return root;
    }
}
