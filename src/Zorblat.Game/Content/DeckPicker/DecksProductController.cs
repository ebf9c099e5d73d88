using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Content.DeckPicker;

/// <summary>Turns the rows' switch states into the card data service's selection.</summary>
public sealed class DecksProductController : Component
{
    public List<ProductInfo> deckProducts = [];

    /// <summary>Collects the ids of the rows switched on, ascending, and hands them to the card data service.</summary>
    public void UpdateTheSelectionState()
    {
        deckProducts = Owner.GetComponentsInChildren<ProductInfo>(includeInactive: true);
        var ids = deckProducts.Where(p => p.isOn).Select(p => p.packID).ToList();
        ids.Sort();
        CardDataSingleton.CD?.UpdateSelectedDecks(ids);
    }
}
