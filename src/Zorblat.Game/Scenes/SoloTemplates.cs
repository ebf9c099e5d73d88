/*
 * Builds the single-player screen's objects in code and registers them under string keys, so that
 * they can be created by key under a given parent. Each builder makes its object tree with the
 * SoloUi helpers, then adds the component that drives it and hands that component its texts and
 * images. The letter cell and the card are switched off during assembly and switched on last,
 * while the popup is built active. Their content texts start empty, to be filled after creation.
 */
using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Scenes;

/// <summary>The single-player templates: the letter cell and the popup.</summary>
public static class SoloTemplates
{
    /// <summary>
    /// Each of these three keys is also the name of the object its builder creates.
    /// </summary>
    public const string ANSWER_LETTER = "AnswerLetter";
    public const string INFO_PANEL = "InfoPanelSP";
    public const string CARD = "SoloCard";

    /// <summary>Where the card sits: centred, its top 118 units below the top of the screen.</summary>
    public static readonly Vector2 CARD_POSITION = new(0, -233);
    /// <summary>
    /// CARD_POSITION is the card's centre, so it depends on this height: 118 + 230 / 2 = 233. A
    /// taller card needs its centre moved down by half the growth to keep its top edge in place.
    /// </summary>
    public static readonly Vector2 CARD_SIZE = new(560, 230);

    /// <summary>Registers the templates on the device.</summary>
    public static void Register(Device device)
    {
        // The builders need a parent to attach to; the exclamation mark only quiets the compiler
        // and checks nothing at run time.
        device.Templates.Register(ANSWER_LETTER, parent => LetterCell(parent!));
        device.Templates.Register(INFO_PANEL, parent => InfoPanel(parent!));
        device.Templates.Register(CARD, parent => Card(parent!));
    }

    // The background (the tile face) starts hidden: the scrambled row shows it, answer slots show only the outline.
    private static SceneObject LetterCell(SceneObject parent)
    {
        var o = new SceneObject(ANSWER_LETTER, parent);
        // Off until the end, so that LetterTile does not become active before its letter and
        // outline are set.
        o.SetActive(false);
        var face = SoloUi.Panel(o, SoloPalette.Yellow, 14);
        face.Enabled = false;
        // The outline has an image of its own on a child object, so it can show while the face on
        // the cell itself is disabled.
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

    /// <summary>
    /// Stretches a dimming image over the whole parent and centres a 680 by 380 panel on it.
    /// </summary>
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
        // Centres at ±130 and a width of 220 leave a gap of 40 units between the two buttons, from
        // −20 to 20.
        var confirm = SoloUi.Button(card, "Confirm", "Yes", new Vector2(0.5f, 0), new Vector2(130, 62), new Vector2(220, 64), SoloPalette.Purple);
        var cancel = SoloUi.Button(card, "Cancel", "Cancel", new Vector2(0.5f, 0), new Vector2(-130, 62), new Vector2(220, 64), SoloPalette.Cancel);
        var panel = o.AddComponent<InfoPanelSP>();
        panel.title = title;
        panel.description = description;
        panel.confirm = confirm;
        panel.cancel = cancel;
        // Both buttons call SelfDestroy, so whatever confirming should do besides needs a further
        // listener on confirm.
        confirm.OnClick.AddSceneListener(panel.SelfDestroy);
        cancel.OnClick.AddSceneListener(panel.SelfDestroy);
        return o;
    }

    private static SceneObject Card(SceneObject parent)
    {
        var o = SoloUi.Box(parent, CARD, new Vector2(0.5f, 1), CARD_POSITION, CARD_SIZE);
        // Off while the parts are made, so that SoloCardView becomes active only once its
        // references are set.
        o.SetActive(false);
        SoloUi.Panel(o, SoloPalette.Card, 26);
        var shadow = o.AddComponent<Outline>();
        shadow.EffectColor = new Color(0.42f, 0.36f, 0.9f, 0.25f);
        shadow.EffectDistance = new Vector2(4, -6);
        var line = SoloUi.Box(o, "Line", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(500, 4));
        var lineImage = SoloUi.Panel(line, SoloPalette.Purple, 2);
        var icon = SoloUi.Box(o, "PackIcon", new Vector2(0, 1), new Vector2(52, -26), new Vector2(34, 34));
        var packImage = icon.AddComponent<Image>();
        packImage.PreserveAspect = true;
        var pack = SoloUi.Label(SoloUi.Box(o, "Pack", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(380, 36)), "Text", "", 24, SoloPalette.Purple, bold: true);
        var front = SoloUi.Label(SoloUi.Box(o, "Front", new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(500, 110)), "Text", "", 46, SoloPalette.Ink, bold: true);
        front.MinAutoSizeScale = 0.6f;
        // Category, answer and hint take the same 500 by 32 place near the bottom edge, so only
        // one should show at a time; the category is the one left on here.
        var category = SoloUi.Label(SoloUi.Box(o, "Category", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(500, 32)), "Text", "", 22, SoloPalette.Muted);
        var answer = SoloUi.Label(SoloUi.Box(o, "Answer", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(500, 32)), "Text", "", 22, SoloPalette.Muted);
        // The box is switched off, not the text inside it, so showing the answer means switching
        // on the text's parent. The hint works the same way.
        answer.Owner.Parent!.SetActive(false);
        var hint = SoloUi.Label(SoloUi.Box(o, "Hint", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(500, 32)), "Text", "", 22, SoloPalette.Muted);
        hint.Owner.Parent!.SetActive(false);
        // Reaches from 6 to 54 units above the bottom edge, and so covers the place of the
        // category line, 12 to 44.
        var clue = SoloUi.Box(o, "FrontClue", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(520, 48));
        SoloUi.Panel(clue, SoloPalette.Yellow, 16);
        var clueText = SoloUi.Label(clue, "Text", "", 22, SoloPalette.Ink, bold: true);
        clueText.MinAutoSizeScale = 0.6f;
        clue.SetActive(false);
        var view = o.AddComponent<SoloCardView>();
        view.frontText = front;
        view.answerText = answer;
        view.hintText = hint;
        view.packName = pack;
        view.categoryName = category;
        view.lineImage = lineImage;
        view.packImage = packImage;
        view.frontClue = clue;
        view.frontClueText = clueText;
        o.SetActive(true);
        return o;
    }
}
