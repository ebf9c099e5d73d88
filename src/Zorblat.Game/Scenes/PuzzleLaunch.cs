using Zorblat.Engine.Core;
using Zorblat.Game.Content;

namespace Zorblat.Game.Scenes;

/// <summary>
/// Opens the puzzle straight from the command line. The puzzle deals from the catalogue and the deck selection
/// that the start scene provides, so the start scene runs first; once the catalogue is in, a player who never
/// picked decks gets all of them.
/// </summary>
public static class PuzzleLaunch
{
    public static void Open(Device device)
    {
        device.Scenes.LoadSceneNow(StartScene.BUILD_INDEX);
        if (CardDataSingleton.CD is not { } data)
        {
            device.Scenes.LoadSceneNow(SoloScene.BUILD_INDEX);
            return;
        }
        void OnData()
        {
            data.OnDataRetrieved -= OnData;
            if (string.IsNullOrEmpty(device.Store.GetString(CardDataSingleton.SELECTED_DECKS_KEY)) && data.packCollection is { } packs)
                data.UpdateSelectedDecks([.. packs.packs.Select(p => p.packID).Order()]);
            device.Scenes.LoadScene(SoloScene.BUILD_INDEX);
        }
        data.OnDataRetrieved += OnData;
    }
}
