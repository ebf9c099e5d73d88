using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.TeamGame;

/// <summary>One message of the match: a title and a description, until the player closes it.</summary>
public sealed class InfoPanel : Component
{
    public Text? title;
    public Text? description;

    /// <summary>Closes this panel.</summary>
    public void SelfDestroy() => Owner.Destroy();
}
