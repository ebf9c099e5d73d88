using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Lobby;

/// <summary>A small popup that explains a link tapped in a rich text.</summary>
public sealed class UiManager : Component
{
    private static readonly DeviceSlot<UiManager> slot = new();

    /// <summary>The live instance.</summary>
    public static UiManager? Instance { get => slot.Value; private set => slot.Value = value; }

    public SceneObject? hrefDetailRect;
    public Text? hrefDetailText;
    public SceneObject? closeButton;
    /// <summary>The explained links; the first record of a name wins.</summary>
    public List<HyperLinkDetails> hyperlinks = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Hides the popup and its close button.</summary>
    public void OnCloseButtonClicked()
    {
        hrefDetailRect?.SetActive(false);
        closeButton?.SetActive(false);
    }

    /// <summary>The link handler: shows the first record of that name; an unknown name changes nothing.</summary>
    public void OnLinkClicked(string linkName)
    {
        var details = hyperlinks.FirstOrDefault(h => h.hyperlinkName == linkName);
        if (details == null) return;
        hrefDetailRect?.SetActive(true);
        closeButton?.SetActive(true);
        if (hrefDetailText != null) hrefDetailText.Content = details.hyperlinkDescription;
    }
}
