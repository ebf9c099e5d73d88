using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;

namespace Zorblat.EndToEnd;

/// <summary>
/// The test's own room client: it sits in the default lobby and keeps the room list it is sent, and it can
/// join a room by code as one more player. Its reports arrive only in <see cref="Service"/>, on the caller's thread.
/// </summary>
public sealed class LobbyWatcher : IDisposable
{
    private readonly RoomClient client;
    private readonly Dictionary<string, RoomListing> rooms = [];
    private string? failure;

    public LobbyWatcher(Uri server, string nickname)
    {
        client = new RoomClient(new ClientSettings { ServerUrl = server, AppVersion = BuildVersion.AppVersion }) { Nickname = nickname };
        client.ConnectedAndReady += () => client.JoinLobby();
        client.RoomListUpdated += list =>
        {
            foreach (var room in list)
                if (room.PlayerCount > 0) rooms[room.Name] = room;
                else rooms.Remove(room.Name);
        };
        client.Disconnected += (reason, message) => failure = $"The test's room client lost its connection: {reason} {message}";
        client.JoinRoomFailed += (code, message) => failure = $"The test's room client could not join: {code} {message}";
        client.Connect();
    }

    public bool InLobby => client.InLobby;

    /// <summary>The open rooms by code, as the lobby last reported them.</summary>
    public IReadOnlyDictionary<string, RoomListing> Rooms => rooms;

    /// <summary>Players in the room this client joined, or 0 outside one.</summary>
    public int PlayersInMyRoom => client.CurrentRoom?.Players.Count ?? 0;

    /// <summary>Delivers what arrived; throws once the connection or a join has failed.</summary>
    public void Service()
    {
        client.Service();
        if (failure != null) throw new InvalidOperationException(failure);
    }

    public bool JoinRoom(string code) => client.JoinRoom(code);

    public void Dispose() => client.Dispose();
}
