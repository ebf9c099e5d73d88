using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Storage;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Content;

/// <summary>
/// The card data service, one per device (<see cref="CD"/>): fetches and holds the catalogue, updates
/// the pack list, keeps the deck selection and its counts in the start scene's <see cref="SceneData"/>,
/// and holds the values the remote settings deliver. Put it on a root object: that object survives
/// scene loads, and a second copy removes itself.
/// </summary>
public sealed class CardDataSingleton : Component
{
    /// <summary>The store key of the last non-empty deck selection.</summary>
    public const string SELECTED_DECKS_KEY = "selectedDecks";
    public const string ERROR_TITLE = "Error";
    public const string ERROR_MESSAGE = ". There was an error while retrieving data. Please make sure you are connected to the intenet, click Try Again or restart the app.";
    public const string TRY_AGAIN_LABEL = "Try Again";
    public const string OK_LABEL = "OK";

    private static readonly DeviceSlot<CardDataSingleton> slot = new();
    // A repeated member would otherwise parse and then throw from every later read of that object.
    private readonly Action tryAgain;

    public CardDataSingleton() => tryAgain = TryAgain;

    /// <summary>The pack list given by the scene; it survives scene loads with the service.</summary>
    public PackCollection? packCollection;

    /// <summary>The device's one card data service; null until the first one is created.</summary>
    public static CardDataSingleton? CD { get => slot.Value; private set => slot.Value = value; }

    /// <summary>Built-in primary catalogue address; the start-up fetch uses the "primaryLink" setting instead.</summary>
    public string downloadLink = ContentHosts.Default.CatalogueAddress;
    /// <summary>The retry address; replaced by the "backupLink" setting whenever settings are applied.</summary>
    public string backUpdownloadLink = ContentHosts.Default.BackupCatalogueAddress;
    /// <summary>The catalogue; null until the first successful fetch. Readers clone before changing it.</summary>
    public JsonNode? jsonNode;
    /// <summary>The news item, set when news is on.</summary>
    public JsonNode? jsonNodeNews;
    public SceneData? sceneData;
    /// <summary>Newest published app version; 0 until settings are applied.</summary>
    public int liveStoreVersion;
    public int maxAmountOfPlayers = 12;
    public bool isNewsOn;
    public bool snow;
    /// <summary>Transport of the room service: exactly "UDP" selects UDP, anything else TCP.</summary>
    public string protocol = "";
    /// <summary>Number of distinct packs in the selection.</summary>
    public int decksSelected;

    /// <summary>Raised after every successful parse of a catalogue.</summary>
    public event Action? OnDataRetrieved;

    /// <summary>The hosts behind <see cref="downloadLink"/>, <see cref="backUpdownloadLink"/> and the default news item.</summary>
    public ContentHosts Hosts { get; private set; } = ContentHosts.Default;

    /// <summary>True when <see cref="protocol"/> selects UDP; the comparison is exact, so "udp" selects TCP.</summary>
    public bool UsesUdp => protocol == "UDP";

    /// <summary>Sets the content hosts and the built-in addresses derived from them.</summary>
    public void UseHosts(ContentHosts hosts)
    {
        Hosts = hosts;
        downloadLink = hosts.CatalogueAddress;
        backUpdownloadLink = hosts.BackupCatalogueAddress;
    }

    protected override void Awake()
    {
        if (CD is { IsDestroyed: false } other && other != this)
        {
            Owner.Destroy();
            return;
        }
        CD = this;
        Owner.KeepOnLoad();
    }

    protected override void OnDestroy()
    {
        if (CD == this) CD = null;
    }

    protected override void OnSceneLoaded(string sceneName, int buildIndex)
    {
        if (CD != this) return;
        packCollection?.Owner.KeepOnLoad();
        // Only the start scene carries SceneData; other scenes leave the last binding alone.
        if (Device.Scenes.Find(SceneData.OBJECT_NAME)?.GetComponent<SceneData>() is not { } found) return;
        sceneData = found;
        found.isFamilyFriendly = false;
    }

    /// <summary>A delayed step: GET the catalogue at <paramref name="address"/>, then parse it, or show the error panel.</summary>
    public IEnumerator GetJson(string address)
    {
        var request = HttpGet.Text(address);
        while (!request.IsDone) yield return null;
        if (request.Succeeded) ProcessJSON(request.Text!);
        else ShowFetchError(address, request.Error!);
    }

    /// <summary>
    /// Parses catalogue text; on success replaces <see cref="jsonNode"/>, updates the pack list and raises
    /// <see cref="OnDataRetrieved"/>. Text that is not a catalogue is logged and the old one stays.
    /// </summary>
    public void ProcessJSON(string text)
    {
        JsonNode? parsed;
        try { parsed = StrictJson.Parse(text); }
        catch (JsonException e)
        {
            Device.Log.Warning($"The catalogue could not be read and was ignored: {e.Message}");
            return;
        }
        if (parsed is not JsonObject root || root["cards"] is not JsonArray || root["metadata"] is not (JsonObject or JsonArray))
        {
            Device.Log.Warning("The catalogue was ignored: it is not an object with a \"cards\" array and \"metadata\".");
            return;
        }
        jsonNode = root;
        packCollection?.UpdateFromJsonNode2(root["metadata"]);
        OnDataRetrieved?.Invoke();
    }

    /// <summary>The error panel's button: fetch the backup address, disarm the button and label it "OK".</summary>
    public void TryAgain()
    {
        StartStep(GetJson(backUpdownloadLink));
        if (sceneData?.infoPanelButton is not { } button) return;
        button.OnClick.RemoveAllListeners();
        SetLabel(button, OK_LABEL);
    }

    /// <summary>Fetches the catalogue again from the backup address.</summary>
    public void ReloadData() => StartStep(GetJson(backUpdownloadLink));

    /// <summary>
    /// Rebuilds the selection text from the selected pack ids (ascending), stores a non-empty one under
    /// "selectedDecks", updates the deck and card count lines and the start button.
    /// </summary>
    public void UpdateSelectedDecks(IReadOnlyList<int> packIds)
    {
        if (sceneData is not { } data)
        {
            Device.Log.Warning("The deck selection changed before a start scene was bound; ignored.");
            return;
        }
        var text = string.Concat(packIds);
        if (packIds.Count > 0)
        {
            Device.Store.SetString(SELECTED_DECKS_KEY, text);
            Device.Store.Save();
        }
        data.allSelectedDecks = new string(text.Distinct().ToArray());
        decksSelected = data.allSelectedDecks.Length;
        if (data.hostButton != null) data.hostButton.Interactable = decksSelected > 0;
        if (data.decksAmount != null) data.decksAmount.Content = decksSelected + (decksSelected == 1 ? " Deck Selected" : " Decks Selected");
        CalculateTotalCards(data.allSelectedDecks);
    }

    /// <summary>Counts the catalogue's cards of the packs named by the digits of <paramref name="selection"/> into the cards line.</summary>
    public void CalculateTotalCards(string selection)
    {
        if (jsonNode == null)
        {
            Device.Log.Info("Cards cannot be counted before the catalogue has arrived.");
            return;
        }
        int count = selection.Where(char.IsAsciiDigit).Sum(ch => CardCatalogue.CountCards(jsonNode, ch - '0'));
        if (sceneData?.cardsAmount != null) sceneData.cardsAmount.Content = count + " Cards Selected";
    }

    /// <summary>The family-friendly checkbox changed.</summary>
    public void handleCheckbox(bool state)
    {
        if (CD?.sceneData is { } data) data.isFamilyFriendly = state;
    }

    /// <summary>
    /// The colour rule of the deck rows: an optional leading "#", then 6 hex digits (opaque) or 8 (with
    /// alpha). Null for any other text.
    /// </summary>
    public static Color? HexToColor(string? text)
    {
        if (text == null) return null;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if (hex.Length == 6) hex += "FF";
        if (hex.Length != 8 || !hex.All(Uri.IsHexDigit)) return null;
        byte Pair(int i) => (byte)(Uri.FromHex(hex[i]) * 16 + Uri.FromHex(hex[i + 1]));
        return Color.FromBytes(Pair(0), Pair(2), Pair(4), Pair(6));
    }

    private void ShowFetchError(string address, string error)
    {
        Device.Log.Warning($"Fetching the catalogue from '{address}' failed: {error}");
        if (sceneData is not { } data) return;
        data.infoPanel?.SetActive(true);
        if (data.infoTitle != null) data.infoTitle.Content = ERROR_TITLE;
        if (data.infoDescription != null) data.infoDescription.Content = error + ERROR_MESSAGE + AddressLine(address, Hosts.CardHost);
        // Try Again may fail for as long as the server is away; Close leads on to the rest of the game.
        data.infoPanelCloseButton?.Owner.SetActive(true);
        if (data.infoPanelButton is not { } button) return;
        SetLabel(button, TRY_AGAIN_LABEL);
        // Several fetches can fail before the user presses; one press must start one retry.
        button.OnClick.RemoveListener(tryAgain);
        button.OnClick.AddListener(tryAgain);
    }

    /// <summary>The line under a fetch error naming the address that failed, or the server when no address was set.</summary>
    public static string AddressLine(string address, string server) =>
        "\n<size=18>" + RichText.Escape(address.Length > 0 ? $"Tried: {address}" : $"No catalogue address was set; the server is {server}") + "</size>";

    private static void SetLabel(Button button, string label)
    {
        if (button.Owner.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Content = label;
    }
}
