using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Content.DeckPicker;

/// <summary>The enlarged view of one deck: title, icon, card count, three examples, and the deck's switch.</summary>
public sealed class ProductInfoBig : Component
{
    /// <summary>Place of the switch among its row's children.</summary>
    public const int TOGGLE_SIBLING_INDEX = 2;

    public int packID;
    public string packName = "";
    public bool isOn;
    public Text? cardAmount;
    public Image? packIcon;
    public string[] zorblatExample = [];
    public Text?[] exampleCards = new Text?[3];
    public SceneObject? packTitleObject;
    public SceneObject? packIconObject;
    /// <summary>The row the switch returns to.</summary>
    public ProductInfo? productOriginalParent;

    /// <summary>Fills the view from a row.</summary>
    public void Show(ProductInfo row)
    {
        packName = row.packName;
        packID = row.packID;
        isOn = row.isOn;
        zorblatExample = row.zorblatExample;
        for (int k = 0; k < exampleCards.Length; k++)
            if (exampleCards[k] is { } text) text.Content = k < zorblatExample.Length ? zorblatExample[k] : "";
        if (cardAmount != null) cardAmount.Content = row.cardAmount + " Cards";
        if (packTitleObject?.GetComponent<Text>() is { } title) title.Content = packName;
        var icon = packIcon ?? packIconObject?.GetComponent<Image>();
        if (icon != null) icon.Sprite = row.packIcon;
    }

    /// <summary>The close button: the switch goes back to its row and the view hides.</summary>
    public void CloseBigInfo()
    {
        RestoreToggleParent();
        var container = Owner.Parent ?? Owner;
        container.SetActive(false);
    }

    /// <summary>Moves the switch back into its row as the row's third child.</summary>
    public void RestoreToggleParent()
    {
        if (productOriginalParent == null) return;
        var toggle = Owner.GetComponentInChildren<ToggleController>(includeInactive: true);
        if (toggle == null) return;
        toggle.Transform.SetParent(productOriginalParent.Transform, keepWorldPosition: false);
        toggle.Transform.SetSiblingIndex(TOGGLE_SIBLING_INDEX);
    }
}
