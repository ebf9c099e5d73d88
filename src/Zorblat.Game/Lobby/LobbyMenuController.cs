using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Lobby;

/// <summary>Button targets that load scenes by name.</summary>
public sealed class LobbyMenuController : Component
{
    /// <summary>Loads "GameScene".</summary>
    public void StartTeamGame() => Device.Scenes.LoadScene("GameScene");

    /// <summary>Loads "GameScene".</summary>
    public void StartIndividualGame() => Device.Scenes.LoadScene("GameScene");

    /// <summary>Loads "MainMenu".</summary>
    public void BackToMainMenu() => Device.Scenes.LoadScene("MainMenu");
}
