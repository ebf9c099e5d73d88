using System.Text.Json.Nodes;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Content.DeckPicker;

/// <summary>One deck row of the picker, rebuilt from the catalogue each time the picker opens.</summary>
public sealed class ProductInfo : Component
{
    /// <summary>The row's pack id; set by the scene.</summary>
    public int packID;
    public string packName = "";
    public Color packColor = Color.White;
    /// <summary>Written by the row's switch.</summary>
    public bool isOn;
    public int cardAmount;
    /// <summary>The deck icon; set by the scene.</summary>
    public Sprite? packIcon;
    public string[] zorblatExample = ["", "", ""];
    public bool isNew;
    public SceneObject? packTitleObject;
    public SceneObject? packIconObject;
    public Image? toggleBackgroundImage;
    public Image? newPackImage;
    public JsonArray deckCards = [];
    /// <summary>The container of the enlarged view, shared by all rows.</summary>
    public SceneObject? additionalInfo;

    protected override void OnEnable() => Refresh();

    /// <summary>Rebuilds the row from the catalogue; without one the row keeps what the scene gave it.</summary>
    public void Refresh()
    {
        var catalogue = CardDataSingleton.CD?.jsonNode;
        if (catalogue is not JsonObject root || root["cards"] is not JsonArray) return;
        var cards = root["cards"]!.DeepClone().AsArray();
        var meta = PackMember(root["metadata"]?.DeepClone(), packID);
        if (meta is null)
        {
            Device.Log.Warning($"The catalogue has no pack {packID}; its row keeps what the scene gave it.");
            return;
        }
        packName = meta["title"] is JsonValue t && t.TryGetValue<string>(out var title) ? title : "";
        var color = CardDataSingleton.HexToColor(meta["color"] is JsonValue c && c.TryGetValue<string>(out var hex) ? hex : null);
        if (color is null)
        {
            Device.Log.Warning($"Pack {packID} has no colour of 6 or 8 hex digits; its row keeps what the scene gave it.");
            return;
        }
        packColor = color.Value;
        isNew = CardCatalogue.ReadFlag(meta["isNew"]);

        if (packTitleObject?.GetComponent<Text>() is { } titleText) titleText.Content = packName;
        if (packIconObject?.GetComponent<Image>() is { } icon) icon.Sprite = packIcon;
        if (toggleBackgroundImage != null) toggleBackgroundImage.Color = packColor;
        if (newPackImage != null)
        {
            newPackImage.Owner.SetActive(isNew);
            if (isNew)
            {
                newPackImage.Color = packColor;
                // The badge takes the deck's colour, so its label must stay readable on any of them.
                if (newPackImage.Owner.GetComponentInChildren<Text>() is { } label)
                    label.Color = 0.2126f * packColor.R + 0.7152f * packColor.G + 0.0722f * packColor.B > 0.55f ? Color.Black : Color.White;
            }
        }

        deckCards = [];
        foreach (var card in cards.Where(card => CardCatalogue.BelongsToPack(card, packID)).ToList())
        {
            cards.Remove(card);
            deckCards.Add(card);
        }
        for (int k = 0; k < zorblatExample.Length; k++)
            zorblatExample[k] = CardCatalogue.JsonTextForm(k < deckCards.Count ? deckCards[k]?["zorblat"] : null);
        cardAmount = deckCards.Count;
    }

    /// <summary>The row's information button: opens the enlarged view with this deck, its switch moved into it.</summary>
    public void DisplayAdditionalInfo()
    {
        if (additionalInfo?.GetComponentInChildren<ProductInfoBig>(includeInactive: true) is not { } big)
        {
            Device.Log.Error("The deck picker has no enlarged view.");
            return;
        }
        big.productOriginalParent = this;
        if (Owner.GetComponentInChildren<ToggleController>(includeInactive: true) is { } toggle)
            toggle.Transform.SetParent(big.Transform, keepWorldPosition: false);
        additionalInfo.SetActive(true);
        big.Show(this);
    }

    private static JsonObject? PackMember(JsonNode? metadata, int position)
    {
        var members = metadata switch
        {
            JsonObject o => o.Select(m => m.Value).ToList(),
            JsonArray a => a.ToList(),
            _ => [],
        };
        return position >= 0 && position < members.Count ? members[position] as JsonObject : null;
    }
}
