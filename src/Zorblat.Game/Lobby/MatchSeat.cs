using System.Text;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Lobby;

/// <summary>
/// Keeps the seat of the match this window plays in, so that a game started again after its window was
/// closed (or its process ended) takes the seat back when it connects, and sees the board as the others do.
/// Windows of one machine may share a data folder: each running window holds its own seat file open and
/// locked, so a game started again takes only a seat whose window is gone.
/// </summary>
public sealed class MatchSeat : Component
{
    public const string OVER_TITLE = "Match over";
    public const string OVER_TEXT = "The match you were playing has ended or your seat is gone, so it could not be rejoined. Host a new game or join one by its code.";

    /// <summary>Seat files a data folder may hold: more windows than a room has players is never needed.</summary>
    private const int MaxSeatFiles = 16;

    private static readonly DeviceSlot<FileStream> held = new();
    private RoomClient? client;
    private bool rejoining;

    /// <summary>Remembers the seat of the running match in this window's seat file, in the user's own data folder.</summary>
    public static void Remember(Device device, string room, string secret)
    {
        using var _ = device.Enter();
        var file = held.Value ??= ClaimSeatFile(device, orphanedOnly: false);
        if (file == null)
        {
            device.Log.Warning("No seat file could be claimed; a game started again will not rejoin this match.");
            return;
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.UTF8.GetBytes(room + "\n" + secret));
            file.Flush(flushToDisk: true);
        }
        catch (IOException e) { device.Log.Warning($"The match seat could not be kept: {e.Message}"); }
    }

    /// <summary>The window closes with its match still on: the seat file stays, for a game started again to take.</summary>
    public static void Release(Device device)
    {
        using var _ = device.Enter();
        held.Value?.Dispose();
        held.Value = null;
    }

    /// <summary>The match is over for this window: no seat to take back.</summary>
    public static void Forget(Device device)
    {
        using var _ = device.Enter();
        if (held.Value is not { } file) return;
        held.Value = null;
        var path = file.Name;
        file.Dispose();
        try { File.Delete(path); }
        catch (IOException) { }
    }

    protected override void OnEnable()
    {
        client = RoomService.Current.Client;
        client.ConnectedAndReady += TakeBackSeat;
        client.JoinRoomFailed += OnRejoinFailed;
        client.JoinedRoom += OnJoined;
    }

    protected override void OnDisable()
    {
        if (client == null) return;
        client.ConnectedAndReady -= TakeBackSeat;
        client.JoinRoomFailed -= OnRejoinFailed;
        client.JoinedRoom -= OnJoined;
    }

    /// <summary>A seat file that no running window holds is the seat of a window that closed during its match.</summary>
    private void TakeBackSeat()
    {
        if (rejoining || client == null || held.Value != null) return;
        if (ClaimSeatFile(Device, orphanedOnly: true) is not { } file) return;
        string[] lines;
        try
        {
            using var reader = new StreamReader(file, Encoding.UTF8, leaveOpen: true);
            lines = reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            file.Dispose();
            return;
        }
        held.Value = file;
        if (lines is not [var room, var secret] || room == "" || secret == "")
        {
            Forget(Device);
            return;
        }
        Device.Log.Info($"Taking back the seat in match {room}.");
        client.AutomaticallySyncScene = true;
        rejoining = client.RejoinRoom(room, secret);
    }

    /// <summary>
    /// Opens a seat file of the data folder for this window alone: a new one, or with <paramref name="orphanedOnly"/>
    /// one that holds a seat and that no running window has open. Null when there is none.
    /// </summary>
    private static FileStream? ClaimSeatFile(Device device, bool orphanedOnly)
    {
        var folder = Path.Combine(device.Options.DataDirectory, "seats");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        for (int i = 0; i < MaxSeatFiles; i++)
        {
            var path = Path.Combine(folder, $"seat-{i}.txt");
            if (orphanedOnly != File.Exists(path)) continue;
            try
            {
                var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (!orphanedOnly || file.Length > 0) return file;
                file.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private void OnJoined() => rejoining = false;

    /// <summary>Runs after the lobby's own message, which it replaces with one that says what happened.</summary>
    private void OnRejoinFailed(short code, string message)
    {
        if (!rejoining) return;
        rejoining = false;
        Forget(Device);
        if (CardDataSingleton.CD?.sceneData is { } scene)
        {
            if (scene.infoTitle != null) scene.infoTitle.Content = OVER_TITLE;
            if (scene.infoDescription != null) scene.infoDescription.Content = OVER_TEXT;
            scene.infoPanel?.SetActive(true);
        }
    }
}
