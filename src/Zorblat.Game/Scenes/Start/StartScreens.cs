using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Lobby;

namespace Zorblat.Game.Scenes.Start;

/// <summary>
/// Keeps the backdrop behind the screen in front: places it for the menu screen shown (main 0, lobby 1,
/// deck picker 2, waiting room 3) and lets the art glide into the new place; labels the picker's start button.
/// </summary>
public sealed class StartScreens : Component
{
    private const float GlidePerSecond = 5f;
    private int shown = -1;
    private float lastLeft;

    public MainMenuController? menu;
    public CustomMatchmakingLobbyController? lobby;
    /// <summary>The screens in menu order.</summary>
    public SceneObject?[] screens = [];
    /// <summary>The picture inside the background; it eases into place after each jump.</summary>
    public RectTransform? art;
    public Text? hostLabel;

    protected override void Update()
    {
        int current = Array.FindLastIndex(screens, s => s is { ActiveSelf: true });
        if (current >= 0 && current != shown && menu?.background is { } background)
        {
            shown = current;
            menu.BackroundPosition(current);
            float left = background.Transform.OffsetMin.X;
            if (art != null && Device.Time.FrameCount > 1) art.AnchoredPosition += new Vector2(lastLeft - left, 0);
            lastLeft = left;
        }
        if (art != null) art.AnchoredPosition *= MathF.Max(0, 1 - GlidePerSecond * Device.Time.DeltaTime);
        if (hostLabel != null && lobby != null) hostLabel.Content = lobby.isSinglePlayer ? "Play Alone" : "Host Game";
    }
}
