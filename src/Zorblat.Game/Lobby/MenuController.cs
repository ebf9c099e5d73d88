using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Lobby;

/// <summary>Shows the help panel.</summary>
public sealed class MenuController : Component
{
    public SceneObject? helpPanel;

    /// <summary>Shows <see cref="helpPanel"/>.</summary>
    public void ShowHelpPanel() => helpPanel?.SetActive(true);
}
