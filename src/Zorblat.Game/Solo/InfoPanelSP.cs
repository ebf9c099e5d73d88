using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

/// <summary>The single-player popup: a title, a description, a confirm and a cancel button.</summary>
public sealed class InfoPanelSP : Component
{
    public Text title = null!;
    public Text description = null!;
    public Button confirm = null!;
    public Button cancel = null!;

    /// <summary>Removes the panel (both buttons are wired to it with the template).</summary>
    public void SelfDestroy() => Owner.Destroy();
}
