/*
 * Builds the hidden team editor: an overlay with one drop column per team and two buttons. The
 * columns start without name tags, and GameScene hands the panel to the controller, which also
 * gets the Save and Cancel clicks.
 */
using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Match;

/// <summary>The host's team editor: the players as name tags in two columns, "TeamA" and "TeamB", with Save and Cancel.</summary>
public static class TeamEditorBuilder
{
    public sealed record Parts(SceneObject Panel, Button Save, Button Cancel);

    public static Parts Build(SceneObject parent, int order)
    {
        var (overlay, card) = Overlay("TeamEditPanel", parent, 760, 520, order);
        // Marks the overlay with the tag constant that DragDrop defines, so it can be found as a
        // canvas for dragged names.
        overlay.Tag = DragDrop.CANVAS_TAG;
        Label("Title", card, 0, 220, 700, 50, "Edit teams", 38, StartPalette.Sun, bold: true).RichText = false;
        Label("Hint", card, 0, 180, 700, 28, "Drag a name to the other team, then save.", 19, StartPalette.Muted).RichText = false;
        Column(card, "A", TeamColors.A, -180);
        Column(card, "B", TeamColors.B, 180);
        var save = Button("SaveButton", card, 110, -210, 190, 54, "Save");
        var cancel = QuietButton("CancelButton", card, -110, -210, 190, 54, "Cancel");
        overlay.SetActive(false);
        return new Parts(overlay, save, cancel);
    }

    /// <summary>
    /// The object's name, "TeamA" or "TeamB", is what tells the columns apart, so keep it in step
    /// with code that reads it. At 320 wide and 180 off centre, the columns leave 40 between them.
    /// </summary>
    private static void Column(SceneObject card, string team, Color colour, float x)
    {
        Label("Team" + team + "Title", card, x, 134, 320, 36, "Team " + team, 28, colour, bold: true).RichText = false;
        var column = At("Team" + team, card, x, -30, 320, 290);
        column.AddComponent(new Image { Color = colour.WithAlpha(0.12f), CornerRadius = 18 });
        column.AddComponent(new Outline { EffectColor = colour.WithAlpha(0.6f), EffectDistance = new Vector2(2, 2) });
        // The layout group stacks the tags from the top, so a dropped tag needs no position of its
        // own.
        column.AddComponent(new VerticalLayoutGroup { Spacing = 8, Padding = Padding.All(12), ChildAlignment = TextAnchor.UpperCenter });
        column.AddComponent<ItemSlot>();
    }
}
