using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.TeamGame;

/// <summary>Over the table when the connection is gone: what happened, Rejoin, and the way back to the start.</summary>
public sealed class ConnectionPanel : Component
{
    public Text? title;
    public Text? description;

    public void Show(string heading, string text)
    {
        if (title != null) title.Content = heading;
        if (description != null) description.Content = text;
        Owner.SetActive(true);
    }

    public void Hide() => Owner.SetActive(false);
}
