using System.Collections;
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

/// <summary>Creates the local player's networked object when the match starts, and a scene copy of every player's object as the room reports it.</summary>
public sealed class GameSetupController : Component
{
    /// <summary>Name of the networked player template, in the templates and on the wire.</summary>
    public const string PLAYER_TEMPLATE = "NetworkPlayer";

    private readonly Dictionary<int, SceneObject> players = [];
    private readonly HashSet<int> creators = [];
    private RoomClient? client;

    protected override void OnEnable()
    {
        client = RoomService.Current.Client;
        client.ObjectCreated += OnObjectCreated;
        client.ObjectDestroyed += OnObjectDestroyed;
    }

    protected override void OnDisable()
    {
        if (client == null) return;
        client.ObjectCreated -= OnObjectCreated;
        client.ObjectDestroyed -= OnObjectDestroyed;
    }

    protected override void Start() => StartStep(CreatePlayer());

    /// <summary>
    /// A player who comes back to a match after closing the game has an object already; the room's cache,
    /// delivered in the first frames of the scene, says so.
    /// </summary>
    private IEnumerator CreatePlayer()
    {
        yield return null;
        yield return null;
        if (client?.LocalPlayer is not { } me || creators.Contains(me.ActorNumber)) yield break;
        Device.Log.Info("Creating Player");
        client.Instantiate(PLAYER_TEMPLATE, Vector3.Zero, Quaternion.Identity, 0, null);
    }

    private void OnObjectCreated(NetworkView view)
    {
        if (view.Prefab != PLAYER_TEMPLATE || players.ContainsKey(view.ViewId)) return;
        creators.Add(view.CreatorActorNumber);
        var copy = Device.Templates.Instantiate(PLAYER_TEMPLATE, Owner);
        if (copy?.GetComponent<PlayerNetworkObject>() is not { } player) return;
        player.view = view;
        players[view.ViewId] = copy;
    }

    private void OnObjectDestroyed(NetworkView view)
    {
        if (players.Remove(view.ViewId, out var copy)) copy.Destroy();
    }
}
