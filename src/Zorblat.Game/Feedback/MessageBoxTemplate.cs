using System.Numerics;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>
/// Builds the two dialogs: a dimmed backdrop that takes every click, a rounded paper panel with
/// a soft shadow, the title, the message, optionally a picture, and a centred row of three buttons.
/// </summary>
public static class MessageBoxTemplate
{
    /// <summary>Drawing order of dialogs: above the scene and the snow, below toasts.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Buttons every dialog carries, "Button1" to "Button3"; a kind hides those it does not use.</summary>
    public const int ButtonCount = 3;

    /// <summary>Label of the OK kind's single button.</summary>
    public const string DefaultOkLabel = "OK";

    private const float TitleTop = 44, TitleHeight = 46, ButtonsBottom = 28, ButtonsHeight = 56, Side = 40;

    /// <summary>The dialog without a picture.</summary>
    public static SceneObject BuildPlain(SceneObject? parent)
    {
        var (root, panel) = Frame("ScalingMessageBox", parent, new Vector2(620, 340));
        Message(panel, top: TitleTop + TitleHeight + 12);
        return root;
    }

    /// <summary>The dialog with a picture ("HeroImage") between the title and the message.</summary>
    public static SceneObject BuildWithPicture(SceneObject? parent)
    {
        var (root, panel) = Frame("HeroImageMessageBox", parent, new Vector2(660, 580));
        var hero = new SceneObject("HeroImage", panel);
        Place(hero, top: TitleTop + TitleHeight + 12, height: 230, inset: Side);
        hero.AddComponent(new Image { Color = Color.White, CornerRadius = 16, PreserveAspect = true, RaycastTarget = false });
        Message(panel, top: TitleTop + TitleHeight + 12 + 230 + 14);
        return root;
    }

    /// <summary>Colours a button by what it reports: the answer that goes ahead is filled, the others are quiet.</summary>
    public static void StyleButton(SceneObject holder, MessageBox.Result result)
    {
        bool primary = result is MessageBox.Result.OK or MessageBox.Result.YES;
        if (holder.GetComponent<Image>() is { } image) image.Color = primary ? FeedbackPalette.Accent : FeedbackPalette.AccentLight;
        if (holder.GetComponentInChildren<Text>(true) is { } label) label.Color = primary ? Color.White : FeedbackPalette.Accent;
    }

    private static (SceneObject Root, SceneObject Panel) Frame(string name, SceneObject? parent, Vector2 size)
    {
        var root = new SceneObject(name, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.OverrideSorting = parent != null;

        var backdrop = new SceneObject("Backdrop", root);
        backdrop.Transform.Stretch();
        backdrop.AddComponent(new Image { Color = FeedbackPalette.Backdrop });

        var panel = new SceneObject("Panel", root);
        panel.Transform.SizeDelta = size;
        panel.AddComponent(new SoftShadow { CornerRadius = 26, Offset = new Vector2(0, -10), Spread = 18, Opacity = 0.5f });
        panel.AddComponent(new Image { Color = FeedbackPalette.Paper, CornerRadius = 26 });

        var accent = new SceneObject("Accent", panel);
        accent.Transform.AnchorMin = accent.Transform.AnchorMax = new Vector2(0.5f, 1);
        accent.Transform.SizeDelta = new Vector2(72, 6);
        accent.Transform.AnchoredPosition = new Vector2(0, -22);
        accent.AddComponent(new Image { Color = FeedbackPalette.Accent, CornerRadius = 3, RaycastTarget = false });

        var title = new SceneObject("MBTitle", panel);
        Place(title, top: TitleTop, height: TitleHeight, inset: Side);
        title.AddComponent(new Text { FontSize = 30, Bold = true, Color = FeedbackPalette.Ink, Wrap = false, MinAutoSizeScale = 0.6f });

        var row = new SceneObject("Buttons", panel);
        row.Transform.AnchorMin = new Vector2(0, 0);
        row.Transform.AnchorMax = new Vector2(1, 0);
        row.Transform.Pivot = new Vector2(0.5f, 0);
        row.Transform.SizeDelta = new Vector2(-2 * Side, ButtonsHeight);
        row.Transform.AnchoredPosition = new Vector2(0, ButtonsBottom);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 16, ChildAlignment = TextAnchor.MiddleCenter });
        for (int i = 1; i <= ButtonCount; i++) DialogButton(row, $"Button{i}", i == 1 ? DefaultOkLabel : "");
        return (root, panel);
    }

    private static void Message(SceneObject panel, float top)
    {
        var message = new SceneObject("MBMessage", panel);
        message.Transform.Stretch(Side, ButtonsBottom + ButtonsHeight + 18, Side, top);
        message.AddComponent(new Text { FontSize = 22, Color = FeedbackPalette.SoftInk, LineSpacing = 1.1f, MinAutoSizeScale = 0.6f });
    }

    private static void DialogButton(SceneObject row, string name, string label)
    {
        var holder = new SceneObject(name, row);
        holder.Transform.SizeDelta = new Vector2(160, ButtonsHeight);
        holder.AddComponent(new LayoutElement { PreferredWidth = 160 });
        holder.AddComponent(new Image { Color = FeedbackPalette.AccentLight, CornerRadius = 16 });
        holder.AddComponent<Button>();
        var text = new SceneObject("Label", holder);
        text.Transform.Stretch(10, 4, 10, 4);
        text.AddComponent(new Text { Content = label, FontSize = 22, Bold = true, Color = FeedbackPalette.Accent, Wrap = false, MinAutoSizeScale = 0.6f });
    }

    /// <summary>A full-width band of the panel <paramref name="top"/> units below its top edge.</summary>
    private static void Place(SceneObject o, float top, float height, float inset)
    {
        var t = o.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-2 * inset, height);
        t.AnchoredPosition = new Vector2(0, -top);
    }
}
