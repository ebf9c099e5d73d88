using System.Numerics;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using Zorblat.Rooms.Client;
using Zorblat.Server;

namespace Zorblat.Game.Tests.TeamGame;

/// <summary>
/// A table of friends, each at their own computer: headless devices that meet in one room through the real
/// start scene and play the real match scene against a server on loopback.
/// </summary>
public sealed class MatchTable : IDisposable
{
    public static readonly string[] Names = ["Ada", "Bo", "Cy", "Di", "Ed", "Flo"];

    private MatchTable(List<StartSceneDevice> devices) => Devices = devices;

    public List<StartSceneDevice> Devices { get; }
    public StartSceneDevice Host => Devices[0];
    public StartSceneDevice this[int i] => Devices[i];

    /// <summary>
    /// The host opens a room with <paramref name="decks"/>, the others join by its code in order (so player i
    /// has number i), <paramref name="beforeStart"/> runs in the waiting room, and the host starts; returns once
    /// every device shows the first round with the host refereeing.
    /// </summary>
    public static MatchTable Start(RunningServer server, int players, int[] decks, Action<MatchTable>? beforeStart = null) =>
        Start([server], players, decks, beforeStart);

    /// <summary>The same with player i at a computer that uses <c>servers[i % servers.Count]</c> (nodes of one cluster).</summary>
    public static MatchTable Start(IReadOnlyList<RunningServer> servers, int players, int[] decks, Action<MatchTable>? beforeStart = null)
    {
        var devices = new List<StartSceneDevice>();
        var table = new MatchTable(devices);
        try
        {
            var host = new StartSceneDevice(servers[0], Names[0]);
            devices.Add(host);
            host.ConnectToLobby();
            var code = host.HostRoom(decks);
            for (int i = 1; i < players; i++)
            {
                var guest = new StartSceneDevice(servers[i % servers.Count], Names[i]);
                devices.Add(guest);
                guest.ConnectToLobby();
                guest.TypeInto("LobbyPanel/RoomCodeField", code);
                guest.Click("LobbyPanel/JoinButton");
                Assert.True(table.Until(() => guest.Client.InRoom && guest.Client.LocalPlayer!.PlayerNumber == i), $"{Names[i]} never got seat {i}");
            }
            Assert.True(table.Until(() => devices.All(d => d.Client.CurrentRoom?.PlayerCount == players)));
            beforeStart?.Invoke(table);
            host.Click("RoomPanel/StartButton");
            Assert.True(table.Until(() => devices.All(d =>
                d.Host.Device.Scenes.ActiveSceneIndex == 1 && d.In(() => GameController.GC) is { } gc
                && gc.currentJudgeActorID == host.Client.LocalPlayer!.ActorNumber && CardOnMainPile(d) != null)), "the first round never started everywhere");
            return table;
        }
        catch
        {
            table.Dispose();
            throw;
        }
    }

    /// <summary>Steps every device until the condition holds (false after the timeout).</summary>
    public bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? StartSceneDevice.Timeout);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            foreach (var d in Devices) d.Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs <paramref name="seconds"/> of frames on every device, in turns of <paramref name="dt"/>.</summary>
    public void Advance(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += dt)
            foreach (var d in Devices) d.Host.Step(Math.Min(dt, seconds - t));
    }

    /// <summary>Lets messages and glides finish: every device agrees on the board and no card is moving.</summary>
    public void Settle(StartSceneDevice? except = null)
    {
        var playing = Devices.Where(d => d != except).ToList();
        Assert.True(Until(() => playing.All(d => BoardOf(d) == BoardOf(playing[0]) && !Moving(d))),
            "the boards never agreed:\n" + string.Join("\n", playing.Select(d => BoardOf(d).ToString())));
    }

    public static GameController GC(StartSceneDevice d) => d.In(() => GameController.GC!);

    public StartSceneDevice Referee => Devices.First(d => d.Client.LocalPlayer!.ActorNumber == GC(Host).currentJudgeActorID);

    public StartSceneDevice Of(string nickname) => Devices.First(d => d.Client.LocalPlayer!.Nickname == nickname);

    /// <summary>Everything a player sees of the board, in a form that compares.</summary>
    public static BoardView BoardOf(StartSceneDevice d) => d.In(() =>
    {
        if (GameController.GC is not { ddmanager: { } ddm } gc) return new BoardView("(no match)", "", "", "", "", "", "");
        string Pile(int i) => string.Join(",", ddm.AllPanels[i].PanelIdManager);
        string Count(int i) => ddm.AllPanels[i].Owner.GetComponent<Slot>()!.cardCount!.Content;
        var deck = string.Join(",", gc.allCards.Select(c => c!["id"]!.ToJsonString()));
        return new BoardView(CardOnMainPile(d)?.Id ?? "", Pile(0), Pile(1), Count(0), Count(1), gc.allCardCount!.Content, deck);
    });

    public sealed record BoardView(string MainPile, string PileA, string PileB, string CountA, string CountB, string CardsLeft, string Deck)
    {
        public override string ToString() => $"main {MainPile} | A [{PileA}] {CountA} | B [{PileB}] {CountB} | left {CardsLeft}";
    }

    /// <summary>The card lying on the main pile: the last dealt, alive, on no team pile and not thrown away.</summary>
    public static ObjectSettings? CardOnMainPile(StartSceneDevice d) => d.In(() => GameController.GC?.MainPileCard());

    private static bool Moving(StartSceneDevice d) => d.In(() => GameController.GC!.ddmanager!.AllObjects.Any(o => !o.IsDestroyed && o.OnReturning));

    /// <summary>Closes every info panel on the device, as the player does with its OK button.</summary>
    public static void CloseInfoPanels(StartSceneDevice d)
    {
        for (int tries = 0; d.In(() => OpenInfoPanels(d).LastOrDefault()) is { } panel; tries++)
        {
            Assert.True(tries < 30, "the info panels would not close: " + string.Join("; ", InfoTexts(d)));
            var ok = d.In(() => panel.Owner.FindChild("CloseButton")!.Transform.WorldBounds.Center);
            d.Host.Click(ok);
        }
    }

    public static List<InfoPanel> OpenInfoPanels(StartSceneDevice d) => d.In(() =>
        d.Host.Device.Scenes.FindComponents<InfoPanel>().Where(p => !p.Owner.IsDestroyed).ToList());

    public static List<(string Title, string Text)> InfoTexts(StartSceneDevice d) => d.In(() =>
        OpenInfoPanels(d).Select(p => (p.title!.Content, p.description!.Content)).ToList());

    /// <summary>The referee drags the main pile's card onto team <paramref name="team"/>'s pile, as a player would.</summary>
    public void WinCard(string team)
    {
        var referee = Referee;
        CloseInfoPanels(referee);
        var card = CardOnMainPile(referee) ?? throw new InvalidOperationException("no card on the main pile");
        DragOnto(referee, card, team);
    }

    /// <summary>Drags a card from where it lies onto a team's pile, or to <paramref name="to"/>.</summary>
    public static void DragOnto(StartSceneDevice d, ObjectSettings card, string team, Vector2? to = null)
    {
        var from = d.In(() => card.Transform.WorldBounds.Center);
        var target = to ?? d.In(() => GameController.GC!.ddmanager!.AllPanels.First(p => p.Id == "team" + team).Transform.WorldBounds.Center);
        d.Host.Drag(from, target);
    }

    public static Text Find(StartSceneDevice d, string name) => d.In(() => d.Find(name).GetComponent<Text>()!);

    public static Button Button(StartSceneDevice d, string name) => d.In(() => d.Find(name).GetComponent<Button>()!);

    public static string Team(StartSceneDevice d, string nickname) =>
        d.In(() => d.Client.CurrentRoom!.Players.First(p => p.Nickname == nickname).Team?.Name ?? "");

    public void Dispose()
    {
        foreach (var d in Devices) d.Dispose();
    }
}
