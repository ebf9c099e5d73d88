/*
 * Lets a name tag follow the pointer and, on release, recolours it for the team column underneath
 * or sends it back. OnBeginDrag takes the tag out of the layout and the raycasts and stores its
 * position; OnDrag moves it; OnEndDrag restores both settings before it judges the drop.
 */
using System.Numerics;
using Zorblat.Engine.Input;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

/// <summary>A player's name tag in the team editor, dragged by the host from one team's column to the other's.</summary>
public sealed class DragDrop : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Tag of the scene object whose canvas scales the editor.</summary>
    public const string CANVAS_TAG = "ThirdCanvas";

    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;
    public Player? player;
    public Text? playerName;
    public string teamName = "";
    public Vector2 initialPosition;

    protected override void Awake()
    {
        rectTransform = Transform;
        canvasGroup = Owner.GetComponent<CanvasGroup>();
        canvas = Device.Scenes.FindWithTag(CANVAS_TAG)?.GetComponent<Canvas>();
        playerName = Owner.GetComponentInChildren<Text>(includeInactive: true);
    }

    protected override void Start() => Colour(teamName);

    public void OnPointerDown(PointerEvent e) => Device.Log.Info("Pressed the name tag of " + (player?.Nickname ?? "nobody"));

    public void OnBeginDrag(PointerEvent e)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0.5f;
            // Keeps the tag from catching the pointer's raycasts, so that the drop can find the
            // column beneath it.
            canvasGroup.BlocksRaycasts = false;
        }
        // The column lays its tags out every frame; the dragged one follows the pointer instead.
        if (Owner.GetComponent<LayoutElement>() is { } element) element.IgnoreLayout = true;
        initialPosition = Transform.AnchoredPosition;
    }

    /// <summary>
    /// Pointer movement is divided by the canvas scale to keep the tag under the pointer: at scale
    /// 2, a delta of 10 moves it 5 units. Without a canvas the delta counts as it is.
    /// </summary>
    public void OnDrag(PointerEvent e) => Transform.AnchoredPosition += e.Delta / (canvas?.ScaleFactor ?? 1);

    public void OnEndDrag(PointerEvent e)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.BlocksRaycasts = true;
        }
        if (Owner.GetComponent<LayoutElement>() is { } element) element.IgnoreLayout = false;
        var under = e.Hovered;
        // The prefix test is case-sensitive, unlike the two below. An object named "TeamC" would
        // pass it and match neither, leaving position and colour alone.
        if (under == null || !under.Name.StartsWith("Team", StringComparison.Ordinal)) Transform.AnchoredPosition = initialPosition;
        else if (under.Name.Equals("TeamA", StringComparison.OrdinalIgnoreCase)) Colour("a");
        else if (under.Name.Equals("TeamB", StringComparison.OrdinalIgnoreCase)) Colour("b");
    }

    private void Colour(string team)
    {
        // A team without a known colour, or a tag without an Image, keeps its present look.
        if (TeamColors.ForName(team) is { } colour && Owner.GetComponent<Image>() is { } image) image.Color = colour;
    }
}
