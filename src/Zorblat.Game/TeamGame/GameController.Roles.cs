using System.Collections;
using System.Globalization;
using Zorblat.Engine.Timing;
using System.Text.Json.Nodes;
using Zorblat.Game.Board;
using Zorblat.Game.Content;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    public const string NEW_ROUND_TITLE = "New round";
    public const string REFEREE_ROUND_TEXT = "In this round you are a referee, which means that you are controlling the game. Once the time runs down click End Turn.";
    public const string REFFING_TEAM = "Reffing Team";
    public const string GUESSING_TEAM = "Guessing Team";

    /// <summary>The deck at match setup: the restore point of a device that rebuilds its board from the room's cache, whose replays re-apply every later restore point.</summary>
    private JsonArray matchStartDeck = [];

    /// <summary>Builds the deck from "packs", forms the teams, claims the first round for the host and keeps seats of players who drop out.</summary>
    private void SetUpMatch()
    {
        if (setUp) return;
        setUp = true;
        Device.KeepAwake = true;
        ddmanagerGO = Device.Scenes.Find(DragDropManager.ObjectName);
        ddmanager = ddmanagerGO?.GetComponent<DragDropManager>();
        if (ddmanager == null) Device.Log.Error("The match scene has no board registry \"DDM\".");
        if (GC != null) GC.PV = Client.InRoom ? Client.GetRoomObject(MATCH_VIEW_ID) : null;
        Card.OwnsMatchObject = OwnsMatchObject;

        var packs = Client.CurrentRoom?.Properties.GetValueOrDefault("packs") as string ?? "";
        filteredCards = BuildDeck(CardDataSingleton.CD?.jsonNode, packs, Device.Log.Warning);
        allCards = (JsonArray)filteredCards.DeepClone();
        matchStartDeck = (JsonArray)filteredCards.DeepClone();
        ShowCardsLeft();
        AssignTeams();
        if (Client.IsHost) PV?.RequestOwnership();
        Client.SetPlayerTtl(-1);
        if (Client.CurrentRoom != null) TakeRoundFromOwner();
        RememberSeat();
    }

    /// <summary>A game started again after this one closed takes the seat back.</summary>
    private void RememberSeat()
    {
        if (Client.CurrentRoom is { } room && Client.RejoinSecret is { } secret) Lobby.MatchSeat.Remember(Device, room.Name, secret);
    }

    /// <summary>
    /// The deck of a match: for each digit of <paramref name="packs"/>, in order, every card of that pack in
    /// catalogue order, each a copy of the catalogue's card. A character that is not a digit adds nothing.
    /// </summary>
    public static JsonArray BuildDeck(JsonNode? catalogue, string packs, Action<string>? warn = null)
    {
        var deck = new JsonArray();
        var copy = catalogue?["cards"] is JsonArray cards ? (JsonArray)cards.DeepClone() : new JsonArray();
        foreach (char c in packs)
        {
            if (c is < '0' or > '9')
            {
                warn?.Invoke($"The room's \"packs\" holds '{c}', which is not a deck number; it adds no cards.");
                continue;
            }
            int p = c - '0';
            for (int i = 0; i < copy.Count; i++)
                if (CardCatalogue.BelongsToPack(copy[i], p)) deck.Add(copy[i]!.DeepClone());
        }
        return deck;
    }

    /// <summary>Every player of the room joins "A" when their number is even and "B" when it is odd; a player with a team keeps it.</summary>
    private void AssignTeams()
    {
        if (Client.CurrentRoom is not { } room) return;
        foreach (var player in room.Players)
        {
            if (player.PlayerNumber < 0) continue;
            Client.Teams.JoinTeam(player, player.PlayerNumber % 2 == 0 ? "A" : "B");
        }
    }

    /// <summary>The room service's player numbering changed: assign teams again, and the host pushes its clock.</summary>
    public void ChangedPlayerNumber()
    {
        if (!setUp) return;
        AssignTeams();
        if (Client.IsHost) PV?.Rpc(nameof(UpdateOthersTime), Rooms.Protocol.RpcTarget.Others, timeRemaining);
    }

    private void OnOwnershipTransferred(NetworkView view, Player? previous)
    {
        if (view.ViewId != MATCH_VIEW_ID || view.Owner is not { } owner) return;
        StartRound(owner);
    }

    /// <summary>A new round: the match object has a new owner, who is now the referee.</summary>
    private void StartRound(Player owner)
    {
        SetReferee(owner);
        bool mine = IsLocal(owner);
        if (mine)
        {
            ShowInfoPanel(NEW_ROUND_TITLE, REFEREE_ROUND_TEXT);
            SetUsable(endTurnButton, true);
            PV?.Rpc(nameof(HighlightJudgeAndTranslator), Rooms.Protocol.RpcTarget.AllBuffered, owner.Nickname, owner.ActorNumber);
        }
        else
        {
            ShowInfoPanel(NEW_ROUND_TITLE, "In this round " + owner.Nickname + " can control the game. Your team is guessing");
            SetUsable(endTurnButton, false);
        }
        SetCardControl(mine);
        if (mine) StartStep(PrepareMainPileWhenSettled(owner));
        skipUsed = false;
        clueUsed = false;
        SetUsable(skipButton, true);
        SetUsable(clueButton, true);
        if (mine) ResetTimer();
    }

    /// <summary>
    /// When a player leaves, every device claims the role at once and the transfers follow each other within
    /// a few frames: only a referee still in charge a moment later prepares the main pile, so that the storm
    /// does not burn a card for each passing referee.
    /// </summary>
    private IEnumerator PrepareMainPileWhenSettled(Player referee)
    {
        yield return new WaitSeconds(SETTLE_SECONDS);
        if (currentJudgeActorID == referee.ActorNumber && OwnsMatchObject()) PrepareMainPile();
    }

    /// <summary>Seconds a new referee waits before clearing the main pile.</summary>
    public const float SETTLE_SECONDS = 0.25f;

    /// <summary>Who referees and which team refs, from the match object's owner.</summary>
    private void SetReferee(Player owner)
    {
        if (currentJudge != null) currentJudge.Content = owner.Nickname + " is the referee";
        currentJudgeActorID = owner.ActorNumber;
        currentOwner = owner;
        if (Client.Teams.GetTeam(owner) is { } team) currentTeamNameJudging = team;
    }

    /// <summary>
    /// A device that joins a running match learns the referee from the match object rather than from a transfer
    /// report, which it missed; the controls stay as they are until the next round.
    /// </summary>
    private void TakeRoundFromOwner()
    {
        if (PV?.Owner is not { } owner) return;
        SetReferee(owner);
        currentOwner = PV.Controller;
        SetCardControl(IsLocal(owner));
    }

    /// <summary>Only the referee's device may move the cards, by hand and by program.</summary>
    private void SetCardControl(bool mine)
    {
        if (ddmanager == null) return;
        foreach (var o in ddmanager.AllObjects)
        {
            if (o.IsDestroyed) continue;
            o.UserControl = mine;
            o.AIControl = true;
            if (o.Owner.GetComponent<ObjectEvents>() is { } events) events.Enabled = mine;
        }
    }

    /// <summary>End Turn: the role passes to the next member of the other team, and the team that refereed moves its index on.</summary>
    public void NextJudge()
    {
        if (PV?.Owner is not { } owner || Client.Teams.GetTeam(owner) is not { } team) return;
        bool fromA = team.Name == "A";
        var members = Client.Teams.GetMembers(fromA ? "B" : "A");
        if (members.Length == 0) return;
        int index = fromA ? lastIndPTeamB : lastIndPTeamA;
        PV.TransferOwnership(members[Math.Abs(index % members.Length)]);
        AdvanceRotation(fromA);
    }

    /// <summary>Adds 1 to team A's (or B's) rotation index and publishes it.</summary>
    private void AdvanceRotation(bool teamA)
    {
        int value = teamA ? ++lastIndPTeamA : ++lastIndPTeamB;
        Client.SetRoomProperties(new() { [teamA ? NextTurnPropKeyTeamA : NextTurnPropKeyTeamB] = value.ToString(CultureInfo.InvariantCulture) });
    }

    private void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (Client.CurrentRoom is not { } room) return;
        if (changed.ContainsKey(NextTurnPropKeyTeamA) && ReadIndex(room, NextTurnPropKeyTeamA) is int a) lastIndPTeamA = a;
        if (changed.ContainsKey(NextTurnPropKeyTeamB) && ReadIndex(room, NextTurnPropKeyTeamB) is int b) lastIndPTeamB = b;
    }

    private static int? ReadIndex(Room room, string key) =>
        room.Properties.GetValueOrDefault(key) is string s
        && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>The guessing team's frame is white and twice as thick; the status lines say which team refs.</summary>
    public void HighlightJudgeAndTranslator(string currentJudge, int actorNumber)
    {
        bool bGuesses = GuessingTeamName == "B";
        var (guess, judge) = bGuesses ? (team2Frame, team1Frame) : (team1Frame, team2Frame);
        if (guess != null)
        {
            guess.EffectColor = translatorFrameColor;
            guess.EffectDistance = new(6, 6);
        }
        if (judge != null)
        {
            judge.EffectColor = judgeFrameColor;
            judge.EffectDistance = new(3, 3);
        }
        if (TeamAStatus != null) TeamAStatus.Content = bGuesses ? REFFING_TEAM : GUESSING_TEAM;
        if (TeamBStatus != null) TeamBStatus.Content = bGuesses ? GUESSING_TEAM : REFFING_TEAM;
    }

    /// <summary>"B" when team A refs, otherwise "A".</summary>
    private string GuessingTeamName => currentTeamNameJudging?.Name == "A" ? "B" : "A";

    /// <summary>Opens a new info panel on top of the earlier ones; it stays until the player closes it.</summary>
    public void ShowInfoPanel(string title, string description)
    {
        if (infoMessageCanvas == null) return;
        var panel = Device.Templates.Instantiate(infoPanel, infoMessageCanvas);
        if (panel?.GetComponent<InfoPanel>() is not { } info)
        {
            Device.Log.Error($"The info panel template \"{infoPanel}\" made no InfoPanel.");
            return;
        }
        // A new panel sits a little below and right of the last, so that a stack shows as one.
        int below = infoMessageCanvas.Transform.Children.Count(c => !c.Owner.IsDestroyed) - 1;
        panel.Transform.AnchoredPosition += new System.Numerics.Vector2(14, -14) * (below % 5);
        if (info.title != null) info.title.Content = title;
        if (info.description != null) info.description.Content = description;
    }

    private static void SetUsable(Engine.UI.Button? button, bool usable)
    {
        if (button != null) button.Interactable = usable;
    }
}
