using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Scenes;

/// <summary>The single-player templates: the letter cell and the popup; the card is the board's single-player card.</summary>
public static class SoloTemplates
{
    public const string ANSWER_LETTER = "AnswerLetter";
    public const string INFO_PANEL = "InfoPanelSP";

    /// <summary>Registers the templates on the device.</summary>
    public static void Register(Device device)
    {
        device.Templates.Register(ANSWER_LETTER, parent => LetterCell(parent!));
        device.Templates.Register(INFO_PANEL, parent => InfoPanel(parent!));
    }

    // The background (the tile face) starts hidden: the scrambled row shows it, answer slots show only the outline.
    private static SceneObject LetterCell(SceneObject parent)
    {
        var o = new SceneObject(ANSWER_LETTER, parent);
        o.SetActive(false);
        var face = SoloUi.Panel(o, SoloPalette.Yellow, 14);
        face.Enabled = false;
        var outlineObject = new SceneObject("Outline", o);
        outlineObject.Transform.Stretch();
        var outline = SoloUi.Panel(outlineObject, SoloPalette.Slot, 14);
        var border = outlineObject.AddComponent<Outline>();
        border.EffectColor = SoloPalette.Purple;
        border.EffectDistance = new Vector2(3, -3);
        var letter = SoloUi.Label(o, "Letter", "", 36, SoloPalette.Ink, bold: true);
        var tile = o.AddComponent<LetterTile>();
        tile.letter = letter;
        tile.outline = outline;
        o.SetActive(true);
        return o;
    }

    private static SceneObject InfoPanel(SceneObject parent)
    {
        var o = new SceneObject(INFO_PANEL, parent);
        o.Transform.Stretch();
        o.AddComponent<Image>().Color = SoloPalette.Dim;
        var card = SoloUi.Box(o, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 380));
        SoloUi.Panel(card, Color.White, 28);
        var title = SoloUi.Label(SoloUi.Box(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(600, 70)),
            "Text", "", 40, SoloPalette.Purple, bold: true);
        var description = SoloUi.Label(SoloUi.Box(card, "Description", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 150)),
            "Text", "", 28, SoloPalette.Ink);
        var confirm = SoloUi.Button(card, "Confirm", "Yes", new Vector2(0.5f, 0), new Vector2(130, 62), new Vector2(220, 64), SoloPalette.Purple);
        var cancel = SoloUi.Button(card, "Cancel", "Cancel", new Vector2(0.5f, 0), new Vector2(-130, 62), new Vector2(220, 64), SoloPalette.Cancel);
        var panel = o.AddComponent<InfoPanelSP>();
        panel.title = title;
        panel.description = description;
        panel.confirm = confirm;
        panel.cancel = cancel;
        confirm.OnClick.AddSceneListener(panel.SelfDestroy);
        cancel.OnClick.AddSceneListener(panel.SelfDestroy);
        return o;
    }
}
