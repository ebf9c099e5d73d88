/*
 * Checks that opening the puzzle directly fetches the catalogue from a test server and reaches the
 * single-player scene with a card dealt. The server comes from the class fixture and is shared by
 * both cases.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes;
using Zorblat.Game.Solo;
using Zorblat.Game.Tests.Lobby;

namespace Zorblat.Game.Tests.Solo;

public sealed class PuzzleLaunchTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// Each digit of the stored selection names a deck, so "17" means decks 1 and 7. Null leaves
    /// the key unset and tests the default selection.
    /// </summary>
    [Theory]
    [InlineData(null, 488)]
    [InlineData("17", 97)]
    public void OpeningThePuzzleDirectlyDealsFromTheFetchedCatalogue(string? storedSelection, int cards)
    {
        using var host = new HeadlessHost();
        using (host.Enter())
        {
            // The server address, the selection and both scenes must be in place before Open,
            // which starts the work that uses them.
            RoomServiceSettings.Current = new RoomServiceSettings { ServerUrl = fixture.Server.BaseUrl, UdpPort = fixture.Server.UdpPort };
            if (storedSelection != null) host.Device.Store.SetString(CardDataSingleton.SELECTED_DECKS_KEY, storedSelection);
            StartScene.Register(host.Device);
            SoloScene.Register(host.Device);
            PuzzleLaunch.Open(host.Device);
        }
        // The catalogue has to be fetched first, so the scene change is awaited for up to 15
        // seconds.
        Assert.True(host.Until(() => host.Device.Scenes.ActiveSceneName == SoloScene.NAME, TimeSpan.FromSeconds(15)));
        host.Step();
        host.Step();
        using (host.Enter())
        {
            var game = host.Device.Scenes.FindComponent<GameControllerSP>()!;
            Assert.Equal(cards, game.filteredCards.Count);
            Assert.NotNull(game.mycard);
        }
    }
}
