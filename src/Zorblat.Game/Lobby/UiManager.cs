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
    /// <summary>Shown when the popup holds an address the browser could not be given.</summary>
    public Button? copyButton;

    private string shownAddress = "";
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
        copyButton?.Owner.SetActive(false);
    }

    /// <summary>Opens <paramref name="url"/> in the browser; where that fails, shows the address with a way to copy it.</summary>
    public void OpenOrShow(string url)
    {
        if (Device.Shell.TryOpenUrl(url)) return;
        shownAddress = url;
        hrefDetailRect?.SetActive(true);
        closeButton?.SetActive(true);
        copyButton?.Owner.SetActive(true);
        if (hrefDetailText != null) hrefDetailText.Content = "No browser could be opened here. The page is at\n<b>" + RichText.Escape(url) + "</b>";
    }

    /// <summary>The copy button: puts the shown address on the clipboard.</summary>
    public void CopyShownAddress()
    {
        if (shownAddress.Length > 0) Device.Shell.CopyToClipboard(shownAddress);
    }

    /// <summary>The link handler: shows the first record of that name; an unknown name changes nothing.</summary>
    public void OnLinkClicked(string linkName)
    {
        var details = hyperlinks.FirstOrDefault(h => h.hyperlinkName == linkName);
        if (details == null) return;
        hrefDetailRect?.SetActive(true);
        closeButton?.SetActive(true);
        copyButton?.Owner.SetActive(false);
        if (hrefDetailText != null) hrefDetailText.Content = details.hyperlinkDescription;
    }
}
