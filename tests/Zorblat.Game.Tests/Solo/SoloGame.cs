/*
 * Sets up the single-player scene for tests and gives them short ways to act on it and read it.
 * Start creates a headless host, fills the store, loads the scene with in-memory content and runs
 * frames until a card is dealt. Tests then click, type or advance time through Host and read the
 * board as text. Helpers that look up components or use the store enter the host themselves, even
 * when the caller already has. Disposing a game disposes its host.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Ads;
using Zorblat.Game.Scenes;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

/// <summary>A catalogue held in memory, with decks named "Deck 0" to "Deck 9".</summary>
internal sealed class TestContent(JsonNode catalogue) : ISoloContent
{
    public JsonNode? Catalogue => catalogue;

    /// <summary>
    /// Any number outside 0 to 9 gives null, so a test can use a pack that has no deck.
    /// </summary>
    public SoloPack? PackAt(int packId) => packId is >= 0 and <= 9 ? new SoloPack("Deck " + packId, Color.FromBytes(200, 40, 40), null) : null;

    /// <summary>Cards given as (answer, pack); ids count from 1 and the nonsense phrase is "Z" and the answer.</summary>
    public static TestContent With(params (string Answer, int Pack)[] cards)
    {
        var list = new JsonArray();
        int id = 1;
        foreach (var (answer, pack) in cards)
            list.Add(new JsonObject { ["id"] = id++, ["zorblat"] = "Z " + answer, ["answer"] = answer, ["hint"] = "hint of " + answer, ["category"] = "Cat", ["pack"] = pack });
        return new TestContent(new JsonObject { ["metadata"] = new JsonObject(), ["cards"] = list });
    }
}

/// <summary>The single-player scene running on a headless device, dealt and ready to play.</summary>
internal sealed class SoloGame : IDisposable
{
    /// <summary>
    /// Private, so a game can only come from Start, which fills in Controller and Slots before
    /// returning it.
    /// </summary>
    private SoloGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameControllerSP Controller { get; private set; } = null!;
    public AnswerSlotManager Slots { get; private set; } = null!;

    /// <summary>Starts the scene with "selectedDecks" = <paramref name="decks"/>; <paramref name="store"/> presets other keys.</summary>
    public static SoloGame Start(TestContent content, string decks = "0", int seed = 1234, Action<Engine.Storage.KeyValueStore>? store = null,
        float firstCardSeconds = 60f)
    {
        var game = new SoloGame(new HeadlessHost(seed: seed));
        using (game.Host.Enter())
        {
            var device = game.Host.Device;
            // Written before the store callback runs, so a test may override the deck selection
            // there as well.
            device.Store.SetString(GameControllerSP.SELECTED_DECKS, decks);
            store?.Invoke(device.Store);
            // An empty scene at index 0 gives the round somewhere to go when the player leaves.
            device.Scenes.Register(0, "Start", () => { });
            SoloScene.Register(device, new SoloSceneSettings { Content = content, FirstCardSeconds = firstCardSeconds });
            // Comes after the store is filled and both scenes are registered, so the loaded scene
            // meets the preset values.
            device.Scenes.LoadSceneNow(SoloScene.BUILD_INDEX);
            game.Controller = device.Scenes.FindComponent<GameControllerSP>()!;
            game.Slots = device.Scenes.FindComponent<AnswerSlotManager>()!;
        }
        // These frames run after the host has been left and use up a little of the first card's
        // time, which is why a 60-second clock already reads 00:59.
        game.Host.Step();
        game.Host.Step();
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Puts each answer in pack 0, which matches the default selection "0".
    /// </summary>
    public static SoloGame Start(params string[] answers) => Start(TestContent.With(answers.Select(a => (a, 0)).ToArray()));

    public List<LetterTile> Tiles => Slots.ScrambledTiles();
    /// <summary>
    /// Asked for anew on each use, so after a new round this gives the current cells. In AnswerText
    /// a taken cell with no letter reads as a space, which tells it from an empty slot.
    /// </summary>
    public List<LetterTile> Cells => Slots.AnswerCells();

    /// <summary>What the answer area reads, with "_" for an empty slot.</summary>
    public string AnswerText => string.Concat(Cells.Select(c => c.isTaken || c.letter.Content.Length > 0 ? (c.letter.Content.Length > 0 ? c.letter.Content : " ") : "_"));

    /// <summary>
    /// A used tile reads as ".", so the text keeps one character per tile and indexes still match
    /// Tiles.
    /// </summary>
    public string ScrambledText => string.Concat(Tiles.Select(t => t.letter.Content.Length > 0 ? t.letter.Content : "."));

    public int Played(string clip) => Host.Audio.Played.Count(p => p.Clip == clip);

    public void ClickOn(Engine.Scenes.SceneObject o)
    {
        // Clicks the middle of the object's bounds, so the click goes through the host's input and
        // not straight to a handler.
        var b = o.Transform.WorldBounds;
        Host.Click((b.Min + b.Max) / 2);
    }

    /// <summary>Clicks the first unused tile showing each letter in turn.</summary>
    public void ClickLetters(string letters)
    {
        foreach (char c in letters)
        {
            // The tiles are fetched again for each letter, because a click empties a tile or may
            // deal a new board. The match is exact, so letters must be upper case, and First
            // throws when none is left.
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

    /// <summary>
    /// The fallback of 3 equals the starting stock of a power-up. Pass 0 for the streak, which
    /// starts there.
    /// </summary>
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
