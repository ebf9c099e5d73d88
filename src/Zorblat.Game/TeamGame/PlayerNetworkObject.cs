using Zorblat.Engine.Scenes;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

/// <summary>A player's networked object in the match scene; it only keeps its network view.</summary>
public sealed class PlayerNetworkObject : Component
{
    public NetworkView? view;
}
