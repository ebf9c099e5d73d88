using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Lobby;

/// <summary>The rules panel, the background that slides between menu screens, and the terms and privacy pages.</summary>
public sealed class MainMenuController : Component
{
    // Left and right insets of the background per screen; it is 1714 units wider than its parent everywhere.
    private static readonly (float Left, float Right)[] BackgroundInsets = [(-974, -740), (-974, -740), (-160, -1554), (-160, -1554)];

    public SceneObject? rulesButton;
    public SceneObject? rulesPanel;
    /// <summary>Stretches with its parent; its insets place it.</summary>
    public SceneObject? background;
    /// <summary>The product's web site, for example https://zorblat.example/.</summary>
    public Uri webSite = new("http://127.0.0.1:47850/");

    /// <summary>Shows the rules and hides the rules button.</summary>
    public void OnRulesButtonClicked()
    {
        rulesPanel?.SetActive(true);
        rulesButton?.SetActive(false);
    }

    /// <summary>Places the background for menu screen 0 to 3; other numbers leave it.</summary>
    public void BackroundPosition(int screenNum)
    {
        if (background == null || screenNum < 0 || screenNum >= BackgroundInsets.Length) return;
        var (left, right) = BackgroundInsets[screenNum];
        var t = background.Transform;
        t.OffsetMin = new System.Numerics.Vector2(left, t.OffsetMin.Y);
        t.OffsetMax = new System.Numerics.Vector2(-right, t.OffsetMax.Y);
    }

    /// <summary>Opens the terms of service in the browser (or shows the address where there is none).</summary>
    public void TOSButtonCLick() => Open(new Uri(webSite, "/tos/").ToString());

    /// <summary>Opens the privacy policy in the browser (or shows the address where there is none).</summary>
    public void PrivacyButtonCLick() => Open(new Uri(webSite, "/privacy-policy/").ToString());

    private void Open(string url)
    {
        if (UiManager.Instance is { } ui) ui.OpenOrShow(url);
        else Device.Shell.OpenUrl(url);
    }
}
