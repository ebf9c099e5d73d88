using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    /// <summary>
    /// Raised, cached, by the host just before a replay: a device that rebuilds its board from the room's cache
    /// clears it at the same point as the others did. Devices in the room when it is sent ignore it.
    /// </summary>
    public readonly byte ReplayMarkerEvent = 4;

    /// <summary>
    /// True while a message from the room's cache is applied: what it repeats was decided long ago, so the
    /// device sends nothing in answer (no deal, no move, no clock reset).
    /// </summary>
    private bool replayingCache;

    private void Attach()
    {
        var c = Client;
        c.OwnershipTransferred += OnOwnershipTransferred;
        c.EventReceived += OnEvent;
        c.RpcReceived += OnRpc;
        c.RoomPropertiesChanged += OnRoomPropertiesChanged;
        c.PlayerPropertiesChanged += OnPlayerPropertiesChanged;
        c.JoinedRoom += OnJoinedRoom;
        c.PlayerNumberingChanged += ChangedPlayerNumber;
        c.PlayerLeft += OnPlayerLeft;
        c.Disconnected += OnDisconnected;
        c.JoinRoomFailed += OnRejoinFailed;
        c.Teams.PlayerLeftTeam += OnPlayerLeftTeam;
        c.Teams.PlayerJoinedTeam += OnPlayerJoinedTeam;
    }

    private void Detach()
    {
        if (client is not { } c) return;
        c.OwnershipTransferred -= OnOwnershipTransferred;
        c.EventReceived -= OnEvent;
        c.RpcReceived -= OnRpc;
        c.RoomPropertiesChanged -= OnRoomPropertiesChanged;
        c.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        c.JoinedRoom -= OnJoinedRoom;
        c.PlayerNumberingChanged -= ChangedPlayerNumber;
        c.PlayerLeft -= OnPlayerLeft;
        c.Disconnected -= OnDisconnected;
        c.JoinRoomFailed -= OnRejoinFailed;
        c.Teams.PlayerLeftTeam -= OnPlayerLeftTeam;
        c.Teams.PlayerJoinedTeam -= OnPlayerJoinedTeam;
    }

    /// <summary>Back in the room after a drop: the cached messages that follow rebuild the board.</summary>
    private void OnJoinedRoom()
    {
        if (!setUp) return;
        PV = Client.GetRoomObject(MATCH_VIEW_ID);
        TakeRoundFromOwner();
        RememberSeat();
    }

    private bool FromCache(long seq) => Client.CurrentRoom is { } room && seq <= room.JoinedAtSeq;

    private void OnEvent(EventData e)
    {
        replayingCache = FromCache(e.Seq);
        try { ProcessOnEvent(e.Code, e.Content, e.Sender); }
        finally { replayingCache = false; }
    }

    /// <summary>Applies one event of the match: a dealt card (0), a move to a team pile (1), a skip (2), a discard (3).</summary>
    public void ProcessOnEvent(byte eventCode, object? content, int senderId)
    {
        currentOwner = PV?.Controller;
        if (eventCode == DisplayCardOnMainPileEvent)
        {
            if (content is int index) ShowNewCard(index, senderId);
            else Device.Log.Warning($"Event 0 from #{senderId} carries {Describe(content)}, not a card index; ignored.");
        }
        else if (eventCode == AnimateCardToTheTeamPileEvent)
        {
            if (TwoStrings(content) is not var (id, panelID))
            {
                Device.Log.Warning($"Event 1 from #{senderId} carries {Describe(content)}, not a card and a pile; ignored.");
                return;
            }
            var found = FindCardByName(ddmanager?.AllObjects ?? [], id);
            if (found.Count == 0) return;
            if (!found[0].IsDestroyed && found[0].Owner.GetComponent<Board.Card>() is { } moved) moved.nowBelongsTo = panelID;
            GC?.NewAnimate(id, panelID);
        }
        else if (eventCode == SkipCardEvent) SkipForEveryone();
        else if (eventCode == RemoveCardEvent) RemoveCardFromMainPile();
        else if (eventCode == ReplayMarkerEvent && replayingCache) ClearBoardForReplay();
    }

    private static (string, string)? TwoStrings(object? content) => content switch
    {
        string[] { Length: 2 } s => (s[0], s[1]),
        object?[] { Length: 2 } o when o[0] is string a && o[1] is string b => (a, b),
        _ => null,
    };

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string[] a => $"{a.Length} strings",
        object?[] a => $"an array of {a.Length}",
        _ => "a " + value.GetType().Name,
    };

    /// <summary>Runs one of the seven methods that accept remote calls; any other call is logged and ignored.</summary>
    private void OnRpc(RpcCall call)
    {
        if (call.ViewId != MATCH_VIEW_ID) return;
        replayingCache = FromCache(call.Seq);
        try
        {
            if (!Dispatch(call.Method, call.Args))
                Device.Log.Warning($"Remote call {call.Method}({string.Join(", ", call.Args.Select(Describe))}) from #{call.Sender} matches no method of the match; ignored.");
        }
        finally { replayingCache = false; }
    }

    private bool Dispatch(string method, object?[] args)
    {
        switch (method)
        {
            case nameof(HighlightJudgeAndTranslator) when args is [string name, int actor]:
                HighlightJudgeAndTranslator(name, actor);
                return true;
            case nameof(UpdateOthersTime) when args is [var t] && Seconds(t) is float seconds:
                UpdateOthersTime(seconds);
                return true;
            case nameof(ResetTimerForOthers) when args.Length == 0:
                ResetTimerForOthers();
                return true;
            case nameof(PauseTimerForAll) when args.Length == 0:
                PauseTimerForAll();
                return true;
            case nameof(ClueForEveryone) when args.Length == 0:
                ClueForEveryone();
                return true;
            case nameof(ReplayTheGameForEveryone) when args.Length == 0:
                ReplayTheGameForEveryone();
                return true;
            case nameof(RPC_AnimateCard) when args is [string cardID, string panelID]:
                RPC_AnimateCard(cardID, panelID);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A time in seconds; clients of other languages may send a whole number as an integer.</summary>
    private static float? Seconds(object? value) => value switch
    {
        float f when float.IsFinite(f) => f,
        double d when double.IsFinite(d) => (float)d,
        int i => i,
        _ => null,
    };

    private void RaiseMatchEvent(byte code, object? content) => Client.RaiseEvent(code, content, Receivers.All, cacheInRoom: true);

    private void CallForAll(string method, RpcTarget target, params object?[] args) => PV?.Rpc(method, target, args);
}
