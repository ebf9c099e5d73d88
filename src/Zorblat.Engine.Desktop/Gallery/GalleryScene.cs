/*
 * Lays out a single demonstration scene by hand, with coordinates meant for a 1280 by 720 canvas.
 * Register hands Build to the device's scene registry; Build makes the canvas and background, then
 * the header and six panels. Each panel method receives the object that Panel returns and places
 * its children from that panel's own top-left corner. Parents are passed to the constructors, so
 * the scene tree is what holds everything together, and later siblings are meant to lie over
 * earlier ones.
 */
using Zorblat.Engine.Audio;
using Zorblat.Engine.Core;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using static Zorblat.Engine.Desktop.Gallery.GalleryKit;
using P = Zorblat.Engine.Desktop.Gallery.GalleryPalette;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>A scene showing every widget the renderer draws, for looking at the renderer.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Registers the gallery under <paramref name="buildIndex"/> on the device.</summary>
    public static void Register(Device device, int buildIndex) => device.Scenes.Register(buildIndex, Name, Build);

    /// <summary>Builds the gallery into the active scene (call with the device entered).</summary>
    public static void Build()
    {
        var root = new SceneObject("Gallery");
        root.AddComponent<Canvas>();
        // Comes first under the root so that the header and panels lie over it.
        var background = new SceneObject("Background", root);
        background.Transform.Stretch();
        background.AddComponent<Image>().Color = P.Background;
        background.AddComponent<FrameLabel>();

        Header(root);
        // The grid has columns at 24, 444 and 864, each 392 wide, which leaves 28 between them and
        // 24 at the right of 1280. The lower row ends at 408 + 288 = 696, keeping the last 24
        // pixels free for the frame label.
        TextPanel(Panel(root, "Text", "rich, wrapped, aligned", 24, 96, 392, 296));
        ControlsPanel(Panel(root, "Controls", "buttons, toggles, fields", 444, 96, 392, 296));
        PicturesPanel(Panel(root, "Pictures", "image, raw image, fill", 864, 96, 392, 296));
        LayoutPanel(Panel(root, "Layouts", "horizontal, vertical, grid", 24, 408, 392, 288));
        ScrollPanel(Panel(root, "Scroll view", "clipped list", 444, 408, 392, 288));
        TransformPanel(Panel(root, "Transforms", "rotate, flip, fade, shapes", 864, 408, 392, 288));
    }

    private static void Header(SceneObject root)
    {
        var bar = Box(root, "Header", 0, 0, 1280, 72, P.Header);
        // With the right anchor moved to the parent's right edge, the 1280 is added to the
        // parent's width. The left edge stays at 0, so the bar also spans a canvas wider than
        // 1280, and its labels keep their place because they hang from its top-left corner.
        bar.Owner.Transform.AnchorMax = Vector2.One;
        Label(bar.Owner, $"<b>Zorblat</b>  <color=#{P.Orange.ToHex()}>widget gallery</color>", 24, 12, 600, 48, 32, P.Cream, TextAnchor.MiddleLeft);
        Label(bar.Owner, "Every widget the window draws, on one screen", 660, 12, 596, 48, 16, P.Muted, TextAnchor.MiddleRight);
        Box(root, "Accent", 0, 72, 1280, 4, P.Orange);
    }

    private static void TextPanel(SceneObject panel)
    {
        Label(panel, $"<size=34><b>Rich</b></size> text in <color=#{P.Orange.ToHex()}>warm orange</color>, <b>bold</b>, " +
            $"<color=#{P.Teal.ToHex()}>teal</color> and <size=14>small print</size>", 20, 50, 352, 84, 20, P.Cream);
        Label(panel, "Every card shows a phrase that makes no sense until you say it out loud. Wrapped text breaks " +
            "between words and stays inside its box.", 20, 138, 352, 76, 16, P.Muted);
        var strip = Box(panel, "Alignments", 20, 222, 352, 54, P.Inset, 10).Owner;
        FillLabel(strip, "Left", 17, P.Gold, TextAnchor.MiddleLeft, bold: true, inset: 14);
        FillLabel(strip, "Centre", 17, P.Cream, TextAnchor.MiddleCenter, inset: 14);
        FillLabel(strip, "Right", 17, P.Teal, TextAnchor.MiddleRight, bold: true, inset: 14);
    }

    private static void ControlsPanel(SceneObject panel)
    {
        // One source on the panel serves both buttons. Join reads the clip when it is clicked, not
        // when the scene is built.
        var sound = panel.AddComponent<SoundSource>();
        sound.Clip = GallerySounds.Chime();
        Button(panel, "Play", 20, 52, 104, 44, P.Orange).OnClick.AddSceneListener(sound.Play);
        Button(panel, "Join", 136, 52, 104, 44, P.Teal).OnClick.AddSceneListener(() => sound.PlayOneShot(sound.Clip, 0.6f));
        Button(panel, "Not usable", 252, 52, 120, 44, P.Muted, usable: false);
        Toggle(panel, "Sound on", 20, 112, on: true);
        Toggle(panel, "Music off", 200, 112, on: false);
        Field(panel, "Type your guess…", "", 20, 164, 352, 48);
        // Taking the focus here lets the gallery open with one field in its focused outline beside
        // one that is idle and shows its placeholder.
        Field(panel, "", "Eye Scream", 20, 226, 352, 48).Focus();
    }

    private static void PicturesPanel(SceneObject panel)
    {
        var frame = Box(panel, "Letterbox", 20, 52, 170, 124, P.Inset, 10).Owner;
        var sprite = Box(frame, "Landscape", 0, 0, 170, 124, Color.White);
        // Replaces the placement Box just gave with an inset of 8 on each side, leaving 154 by
        // 108. The picture keeps its proportions within that, and the frame shows in what remains.
        sprite.Owner.Transform.Stretch(8, 8, 8, 8);
        sprite.Sprite = new Sprite(GalleryTextures.Landscape(), "landscape");
        sprite.PreserveAspect = true;

        var raw = Place(new SceneObject("Checker", panel), 202, 52, 170, 124).AddComponent<RawImage>();
        raw.Texture = GalleryTextures.CheckerGradient();
        Edge(raw.Owner, P.Cream, 2);

        var code = Place(new SceneObject("Pattern", panel), 20, 190, 84, 84).AddComponent<RawImage>();
        code.Texture = GalleryTextures.PixelPattern();

        var rounded = Box(panel, "Rounded", 116, 190, 84, 84, Color.White, 18);
        rounded.Sprite = new Sprite(GalleryTextures.CheckerGradient(), "checker");

        Label(panel, "Progress", 214, 192, 158, 22, 15, P.Muted);
        Box(panel, "Track", 214, 220, 158, 18, P.Inset, 9);
        // Lies exactly over the track and is filled to 0.65, about 103 of its 158 pixels. The
        // label below states the percentage separately, so change both together.
        Box(panel, "Fill", 214, 220, 158, 18, P.Orange, 9).FillAmount = 0.65f;
        Label(panel, "<b>65%</b> done", 214, 246, 158, 24, 16, P.Cream);
    }

    private static void LayoutPanel(SceneObject panel)
    {
        var row = Group<HorizontalLayoutGroup>(panel, "Row", 20, 50, 352, 40);
        row.Spacing = 8;
        Color[] chips = [P.Orange, P.Gold, P.Coral, P.Teal, P.Plum];
        foreach (var c in chips)
        {
            var chip = Box(row.Owner, "Chip", 0, 0, 64, 40, c, 12).Owner;
            // Equal flexible widths give the chips equal shares. Five of 64 plus four gaps of 8
            // already make the row's 352.
            chip.AddComponent<LayoutElement>().FlexibleWidth = 1;
        }
        row.ExpandChildren = true;

        var column = Group<VerticalLayoutGroup>(panel, "Column", 20, 102, 132, 166);
        column.Spacing = 8;
        // Four bars of 35 and three gaps of 8 take 164 of the column's 166, so another bar needs
        // smaller ones or a taller column.
        for (int i = 1; i <= 4; i++)
        {
            var bar = Box(column.Owner, "Round", 0, 0, 132, 35, i == 1 ? P.Orange : P.Slate, 8).Owner;
            FillLabel(bar, $"Round {i}", 15, i == 1 ? P.Background : P.Cream, TextAnchor.MiddleCenter, bold: i == 1);
        }

        var grid = Group<GridLayoutGroup>(panel, "Tiles", 166, 102, 206, 166);
        // Four cells of 44 and three gaps of 10 fill the width of 206 exactly. The eight
        // characters make two rows, 116 high, which the centred alignment sets in the middle of
        // 166.
        grid.ColumnCount = 4;
        grid.CellSize = new Vector2(44, 52);
        grid.Spacing = new Vector2(10, 12);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (char ch in "ZORBLAT!")
        {
            var tile = Box(grid.Owner, "Tile", 0, 0, 44, 52, P.Cream, 8).Owner;
            Edge(tile, P.Gold, 2);
            FillLabel(tile, ch.ToString(), 26, P.Background, TextAnchor.MiddleCenter, bold: true);
        }
    }

    private static void ScrollPanel(SceneObject panel)
    {
        var viewport = Box(panel, "Viewport", 20, 50, 352, 222, P.Inset, 12);
        // Box switched this off; the viewport needs it so that pointer input over the list can
        // reach the scroll view.
        viewport.RaycastTarget = true;
        var view = viewport.Owner;
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject("Content", view);
        var ct = content.Transform;
        // Anchored along the viewport's top edge with the pivot at the top, the content takes the
        // viewport's width and grows downwards.
        ct.AnchorMin = new Vector2(0, 1);
        ct.AnchorMax = Vector2.One;
        ct.Pivot = new Vector2(0.5f, 1);
        const int rows = 12;
        const float rowHeight = 40, spacing = 6, padding = 8;
        // A width delta of 0 means exactly the viewport's width. The height is 480 for rows, 66
        // for gaps and 16 for padding, 562 in all, against a viewport of 222, so 340 can be
        // scrolled.
        ct.SizeDelta = new Vector2(0, rows * rowHeight + (rows - 1) * spacing + 2 * padding);
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = spacing;
        list.Padding = Padding.All(padding);
        list.FitToContent = true;
        for (int i = 1; i <= rows; i++)
        {
            var item = Box(content, "Team", 0, 0, 300, rowHeight, i % 2 == 0 ? P.Panel : P.Slate, 8).Owner;
            FillLabel(item, $"Team {i}", 16, P.Cream, TextAnchor.MiddleLeft, bold: true, inset: 14);
            // Runs from 84 points for the first team down to 7 for the twelfth. The 13 is rows + 1
            // and has to follow if the row count changes.
            FillLabel(item, $"{(13 - i) * 7} points", 15, P.Gold, TextAnchor.MiddleRight, inset: 14);
        }
        scroll.Content = ct;
        // Start part-way down so the clipped edges show.
        ct.AnchoredPosition = new Vector2(0, 26);
    }

    private static void TransformPanel(SceneObject panel)
    {
        var tilted = Box(panel, "Tilted", 28, 74, 104, 64, P.Coral, 10).Owner;
        tilted.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var angle = FillLabel(tilted, "15°", 22, P.Cream, TextAnchor.MiddleCenter, bold: true);
        Edge(angle.Owner, P.Background.WithAlpha(0.55f), 1.2f);

        Card(panel, "Card", 160, 50, 0);
        // A turn of 60 degrees about the vertical axis halves the visible width (cos 60° = 0.5),
        // so this card looks about 50 wide next to the flat one.
        Card(panel, "Flipping", 270, 50, 60);

        Box(panel, "Stripes", 20, 202, 196, 68, P.Teal, 12);
        var faded = Box(panel, "Faded", 32, 190, 172, 68, P.Orange, 12).Owner;
        // The group's alpha covers the box and its label together. The box overlaps the teal one
        // made before it, which shows through.
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        FillLabel(faded, "Group at half alpha", 15, P.Background, TextAnchor.MiddleCenter, bold: true, inset: 10);

        var dots = Place(new SceneObject("Shapes", panel), 236, 204, 136, 66);
        dots.AddComponent<ConfettiDots>();
    }

    private static void Card(SceneObject panel, string name, float x, float y, float turn)
    {
        var card = Box(panel, name, x, y, 100, 132, P.Cream, 12).Owner;
        Edge(card, P.Gold, 3);
        card.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        // The small print repeats the Muted colour as a literal, so a change to the palette must
        // be made here too.
        FillLabel(card, "<b>Eye\nScream</b>\n<size=12><color=#8C98B8>say it out loud</color></size>", 18, P.Background, TextAnchor.MiddleCenter);
    }
}
