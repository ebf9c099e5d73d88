/*
 * Subscribes to the card data service while enabled, and refreshes the snow and the deck rows when
 * it reports new data.
 */
using Zorblat.Engine.Scenes;
using Zorblat.Game.Content;
using Zorblat.Game.Content.DeckPicker;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Scenes.Start;

/// <summary>Listens for a new catalogue: rows on screen are rebuilt, the counts recomputed, and the snow follows the settings.</summary>
public sealed class CatalogueWatcher : Component
{
    /// <summary>
    /// Keeps the instance subscribed to, so that OnDisable unsubscribes from that same one even if
    /// CardDataSingleton.CD has changed since.
    /// </summary>
    private CardDataSingleton? watched;

    public DecksProductController? decks;
    public ParticleController? snow;

    protected override void OnEnable()
    {
        watched = CardDataSingleton.CD;
        if (watched != null) watched.OnDataRetrieved += OnDataRetrieved;
    }

    protected override void OnDisable()
    {
        if (watched != null) watched.OnDataRetrieved -= OnDataRetrieved;
        watched = null;
    }

    private void OnDataRetrieved()
    {
        snow?.ChangeState();
        if (decks is not { IsActiveAndEnabled: true }) return;
        // Rows are refreshed first, so the selection state is updated after they hold the new
        // data.
        foreach (var row in decks.Owner.GetComponentsInChildren<ProductInfo>()) row.Refresh();
        decks.UpdateTheSelectionState();
    }
}
