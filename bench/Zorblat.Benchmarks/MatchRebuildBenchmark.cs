/*
 * Times how long a new player's device needs to rebuild a finished match from what the room has
 * kept. Setup starts a server, connects eleven bare room clients and has them play a scripted
 * match once; that room then serves all iterations. Each iteration connects a fresh HeadlessHost
 * untimed, times JoinAndRebuild, then leaves and disposes the host. Waiting is done by driving the
 * parties: Pump services the table's clients, Step runs frames of the new device, and both give up
 * after Patience.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.TeamGame;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Server;

namespace Zorblat.Benchmarks;

/// <summary>
/// A player joins (or rejoins) a match that eleven others have played to its end: 29 cards dealt and won, three
/// skips, rounds with new referees. The measured time runs from the join until the board shows every card where
/// the others see it; the slowest frame meanwhile is printed at the end.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: WarmupJoins)]
public class MatchRebuildBenchmark
{
    private const int WarmupJoins = 3;
    private const string Packs = "0123";
    /// <summary>
    /// PlayMatch wins this many cards and BoardComplete waits for the same number.
    /// </summary>
    private const int CardsWon = 29;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private RunningServer server = null!;
    private readonly List<RoomClient> table = [];
    private JsonNode catalogue = null!;
    private string room = "";
    private HeadlessHost? host;
    private readonly List<double> slowestFrames = [];
    private readonly List<double> lastFrames = [];

    [GlobalSetup]
    public void Setup()
    {
        server = RunningServer.StartForTestsAsync().GetAwaiter().GetResult();
        using (var http = new HttpClient()) catalogue = JsonNode.Parse(http.GetStringAsync(new Uri(server.BaseUrl, "/zorblat5.json")).GetAwaiter().GetResult())!;
        for (int i = 0; i < 11; i++)
        {
            var c = new RoomClient(new ClientSettings { ServerUrl = server.BaseUrl, AppVersion = BuildVersion.AppVersion }) { Nickname = "P" + i };
            c.Connect();
            table.Add(c);
            Pump(() => c.IsConnectedAndReady);
        }
        room = "bench" + Environment.ProcessId;
        // Twelve seats: eleven for the table and one for the player who joins in an iteration.
        table[0].CreateRoom(room, new RoomOptions { MaxPlayers = 12, IsOpen = true, IsVisible = false, PlayerTtlMs = -1, EmptyRoomTtlMs = 60000 });
        Pump(() => table[0].InRoom);
        table[0].SetRoomProperties(new() { ["packs"] = Packs, ["mode"] = "adult" });
        table[0].LoadScene(GameScene.BUILD_INDEX);
        foreach (var c in table.Skip(1))
        {
            c.JoinRoom(room);
            Pump(() => c.InRoom);
        }
        PlayMatch();
    }

    /// <summary>What the referees' devices send in a match: deals, wins, skips, new rounds and their highlight calls.</summary>
    private void PlayMatch()
    {
        var deck = GameController.BuildDeck(catalogue, Packs);
        // The fixed seed gives the same deals in each run over the same catalogue.
        var random = new Random(7);
        int won = 0, skips = 0, referee = 0;
        // A referee's device acts on what it has received, so each message waits for its echo: the cache keeps their order.
        int echoes = 0;
        foreach (var c in table)
        {
            c.EventReceived += _ => echoes++;
            c.RpcReceived += _ => echoes++;
            c.OwnershipTransferred += (_, _) => echoes++;
        }
        // Sends one message and pumps until the echo count has grown by one per client, 11 in all.
        // The count does not tell kinds of message apart, so one send must settle before the next
        // starts.
        void Settle(Action send)
        {
            int before = echoes;
            send();
            Pump(() => echoes >= before + table.Count);
        }
        void Send(RoomClient c, byte code, object? content) => Settle(() => c.RaiseEvent(code, content, Receivers.All, cacheInRoom: true));
        void Claim(RoomClient c)
        {
            Settle(() => c.RequestOwnership(GameController.MATCH_VIEW_ID));
            Settle(() => c.Rpc(GameController.MATCH_VIEW_ID, "HighlightJudgeAndTranslator", RpcTarget.AllBuffered, c.Nickname, c.LocalPlayer!.ActorNumber));
        }
        // The index is the card's place in the deck that still holds it, so the message goes out
        // and the id is read before RemoveAt shifts the later cards. Returns the card's id, which
        // the win message names.
        int Deal(RoomClient c)
        {
            int index = random.Next(deck.Count);
            Send(c, 0, index);
            var id = CardCatalogue.IdText(deck[index]!["id"]);
            deck.RemoveAt(index);
            return int.Parse(id);
        }
        var judge = table[0];
        Claim(judge);
        int onMain = Deal(judge);
        while (won < CardsWon)
        {
            // Skips fall at 3, 7 and 11 wins. The win below then raises the count, so no value of
            // won skips twice.
            if (won % 4 == 3 && skips < 3)
            {
                Send(judge, 2, null);
                onMain = Deal(judge);
                skips++;
            }
            Settle(() => judge.Rpc(GameController.MATCH_VIEW_ID, "ClueForEveryone", RpcTarget.All));
            Send(judge, 1, new[] { "ShowPile" + onMain, referee % 2 == 0 ? "teamB" : "teamA" });
            won++;
            onMain = Deal(judge);
            // After wins 5, 10, 15, 20 and 25 the next client becomes judge and deals afresh. With
            // the first deal, three skips and 29 wins that takes 38 cards from the deck, and the
            // last one dealt is never won, which gives BoardComplete its main pile card.
            if (won % 5 == 0)
            {
                judge = table[++referee % table.Count];
                Claim(judge);
                Send(judge, 3, null);
                onMain = Deal(judge);
            }
        }
    }

    /// <summary>
    /// Connects before the timed part, so JoinAndRebuild pays for neither the host nor the
    /// connection. The card data reuses the catalogue parsed in Setup and is kept across scene
    /// loads, since joining makes the device follow the room into the game scene.
    /// </summary>
    [IterationSetup]
    public void NewPlayer()
    {
        host = new HeadlessHost(seed: null);
        using var _ = host.Enter();
        RoomServiceSettings.Current = new RoomServiceSettings { ServerUrl = server.BaseUrl, UdpPort = server.UdpPort };
        GameScene.Register(host.Device);
        var packs = new SceneObject("Packs").AddComponent(new PackCollection { packs = KnownPacks.All() });
        var data = new SceneObject("CardData").AddComponent(new CardDataSingleton { packCollection = packs });
        data.jsonNode = catalogue;
        packs.Owner.KeepOnLoad();
        data.Owner.KeepOnLoad();
        var client = RoomService.Current.Client;
        client.AutomaticallySyncScene = true;
        client.Connect();
        Step(() => client.IsConnectedAndReady);
    }

    [Benchmark]
    public void JoinAndRebuild()
    {
        double slowest = 0;
        lastFrames.Clear();
        var frame = new Stopwatch();
        using (host!.Enter()) RoomService.Current.Client.JoinRoom(room);
        var end = DateTime.UtcNow + Patience;
        // Frames run back to back with no sleep. The stopwatch covers Step alone, while the
        // benchmark's own time also includes the BoardComplete checks.
        while (!BoardComplete())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the board was never rebuilt: " + Describe());
            frame.Restart();
            host.Step();
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
            lastFrames.Add(frame.Elapsed.TotalMilliseconds);
        }
        slowestFrames.Add(slowest);
    }

    /// <summary>
    /// False until the controller and its ddmanager exist. Then the piles must hold all 29 won
    /// cards, the main pile must have its card, and no live object may still be returning.
    /// </summary>
    private bool BoardComplete()
    {
        using var _ = host!.Enter();
        if (GameController.GC is not { ddmanager: { } ddm } gc) return false;
        int onPiles = ddm.AllPanels.Sum(p => p.PanelIdManager.Count);
        return onPiles == CardsWon && gc.MainPileCard() != null && !ddm.AllObjects.Any(o => !o.IsDestroyed && o.OnReturning);
    }

    private string Describe()
    {
        using var _ = host!.Enter();
        var c = RoomService.Current.Client;
        var gc = GameController.GC;
        return $"scene {host.Device.Scenes.ActiveSceneIndex}, in room {c.InRoom}, controller {gc != null}, objects {gc?.ddmanager?.AllObjects.Count}, "
            + $"on piles {gc?.ddmanager?.AllPanels.Sum(p => p.PanelIdManager.Count)}, deck {gc?.allCards.Count}, main {gc?.MainPileCard()?.Id}";
    }

    [IterationCleanup]
    public void PlayerLeaves()
    {
        // Leaving needs host frames to go through, so the service and the host are disposed only
        // after InRoom turns false.
        using (host!.Enter())
        {
            var client = RoomService.Current.Client;
            client.LeaveRoom();
            Step(() => !client.InRoom);
            RoomService.Current.Dispose();
        }
        host.Dispose();
        host = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// Frames of the last join (ms): " + string.Join(" ", lastFrames.Select(f => f.ToString("F1"))));
        // The first joins run while the code is still being compiled; the job's warm-up count leaves them out of the mean too.
        var measured = slowestFrames.Skip(WarmupJoins).DefaultIfEmpty().ToList();
        // DefaultIfEmpty supplies a single 0 when no join is left, so ElementAt and Max do not
        // throw. With 15 values the median is index 7.
        Console.WriteLine($"// Slowest frame while rebuilding, after {WarmupJoins} warm-up joins: median {measured.Order().ElementAt(measured.Count / 2):F1} ms, "
            + $"worst {measured.Max():F1} ms over {measured.Count} joins (the first join: {slowestFrames.FirstOrDefault():F1} ms)");
        foreach (var c in table) c.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Services every client in the table before each check, so a client must be in the table
    /// before its state is waited for.
    /// </summary>
    private void Pump(Func<bool> until)
    {
        var end = DateTime.UtcNow + Patience;
        do
        {
            foreach (var c in table) c.Service();
            if (until()) return;
            Thread.Sleep(1);
        } while (DateTime.UtcNow < end);
        throw new TimeoutException("the room service did not answer in time");
    }

    /// <summary>
    /// Checks first, so no frame runs when the condition already holds.
    /// </summary>
    private void Step(Func<bool> until)
    {
        var end = DateTime.UtcNow + Patience;
        while (!until())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the new player's device did not get there in time");
            host!.Step();
            Thread.Sleep(1);
        }
    }
}
