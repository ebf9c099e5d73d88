using System.Text.Json.Nodes;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Ads;
using Zorblat.Game.Scenes;
using Zorblat.Game.Solo;
using Zorblat.Game.Tests.Content;
using Zorblat.Game.Tests.Platform;

namespace Zorblat.Game.Tests.Solo;

/// <summary>A catalogue document with decks titled "Deck 0" to "Deck 9", all coloured <see cref="DeckColour"/>.</summary>
internal sealed class TestCatalogue(JsonObject json)
{
    public const string DECK_COLOUR = "C82828";
    public static readonly Color DeckColour = Color.FromBytes(200, 40, 40);

    public JsonObject Json => json;

    /// <summary>Cards given as (answer, pack); ids count from 1 and the nonsense phrase is "Z" and the answer.</summary>
    public static TestCatalogue With(params (string Answer, int Pack)[] cards)
    {
        var metadata = new JsonObject();
        for (int p = 0; p <= 9; p++) metadata["pack" + p] = new JsonObject { ["title"] = "Deck " + p, ["color"] = DECK_COLOUR, ["isNew"] = false };
        var list = new JsonArray();
        int id = 1;
        foreach (var (answer, pack) in cards)
            list.Add(new JsonObject { ["id"] = id++, ["zorblat"] = "Z " + answer, ["answer"] = answer, ["hint"] = "hint of " + answer, ["category"] = "Cat", ["pack"] = pack });
        return new TestCatalogue(new JsonObject { ["metadata"] = metadata, ["cards"] = list });
    }
}

/// <summary>
/// The single-player scene entered from a start scene whose card data service holds the catalogue,
/// on a headless device, dealt and ready to play.
/// </summary>
internal sealed class SoloGame : IDisposable
{
    private SoloGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public TestStartScene StartScene { get; private set; } = null!;
    public GameControllerSP Controller { get; private set; } = null!;
    public AnswerSlotManager Slots { get; private set; } = null!;

    /// <summary>
    /// Starts the scene with "selectedDecks" = <paramref name="decks"/>; <paramref name="store"/> presets other keys.
    /// The content hosts default to an address where nothing listens, so events go to the file only.
    /// </summary>
    public static SoloGame Start(TestCatalogue catalogue, string decks = "0", int seed = 1234, Action<Engine.Storage.KeyValueStore>? store = null,
        ContentHosts? hosts = null)
    {
        var game = new SoloGame(new HeadlessHost(seed: seed));
        game.StartScene = new TestStartScene(game.Host);
        using (game.Host.Enter())
        {
            var device = game.Host.Device;
            var cd = TestStartScene.CD;
            var closed = FixtureServer.ClosedAddress();
            cd.UseHosts(hosts ?? new ContentHosts(closed, closed));
            cd.ProcessJSON(catalogue.Json.ToJsonString());
            device.Store.SetString(CardDataSingleton.SELECTED_DECKS_KEY, decks);
            store?.Invoke(device.Store);
            SoloScene.Register(device);
            device.Scenes.LoadSceneNow(SoloScene.BUILD_INDEX);
            game.Controller = device.Scenes.FindComponent<GameControllerSP>()!;
            game.Slots = device.Scenes.FindComponent<AnswerSlotManager>()!;
        }
        game.Host.Step();
        game.Host.Step();
        game.Host.Step();
        return game;
    }

    public static SoloGame Start(params string[] answers) => Start(TestCatalogue.With(answers.Select(a => (a, 0)).ToArray()));

    public List<LetterTile> Tiles => Slots.ScrambledTiles();
    public List<LetterTile> Cells => Slots.AnswerCells();

    /// <summary>What the answer area reads, with "_" for an empty slot.</summary>
    public string AnswerText => string.Concat(Cells.Select(c => c.isTaken || c.letter.Content.Length > 0 ? (c.letter.Content.Length > 0 ? c.letter.Content : " ") : "_"));

    public string ScrambledText => string.Concat(Tiles.Select(t => t.letter.Content.Length > 0 ? t.letter.Content : "."));

    public int Played(string clip) => Host.Audio.Played.Count(p => p.Clip == clip);

    public void ClickOn(Engine.Scenes.SceneObject o)
    {
        var b = o.Transform.WorldBounds;
        Host.Click((b.Min + b.Max) / 2);
    }

    /// <summary>Clicks the first unused tile showing each letter in turn.</summary>
    public void ClickLetters(string letters)
    {
        foreach (char c in letters)
        {
            var tile = Tiles.First(t => t.letter.Content == c.ToString());
            ClickOn(tile.Owner);
        }
    }

    public InfoPanelSP? Panel
    {
        get { using (Host.Enter()) return Host.Device.Scenes.FindComponent<InfoPanelSP>(); }
    }

    public HouseVideoPlayer? Video
    {
        get { using (Host.Enter()) return Host.Device.Scenes.FindComponent<HouseVideoPlayer>(); }
    }

    public int Stored(string key, int fallback = 3)
    {
        using (Host.Enter()) return Host.Device.Store.GetInt(key, fallback);
    }

    public void Store(string key, int value)
    {
        using (Host.Enter()) Host.Device.Store.SetInt(key, value);
    }

    public void Dispose() => Host.Dispose();
}
