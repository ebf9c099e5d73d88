/*
 * Builds the hidden overlay for a lost connection and returns its component with the two buttons.
 * The title and description start empty and are reachable through ConnectionPanel; GameScene
 * connects the buttons to its controller.
 */
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Match;

/// <summary>The panel shown when the connection to the game server is gone: what happened, Rejoin, Back to the start.</summary>
public static class ConnectionPanelBuilder
{
    public sealed record Parts(ConnectionPanel Panel, Button Rejoin, Button Back);

    public static Parts Build(SceneObject parent, int order)
    {
        var (overlay, card) = Overlay("ConnectionPanel", parent, 620, 320, order);
        var panel = overlay.AddComponent<ConnectionPanel>();
        panel.title = Label("Title", card, 0, 110, 560, 50, "", 36, StartPalette.Coral, bold: true);
        // Rich text is off so that markup in a message shows as plain characters.
        panel.title.RichText = false;
        panel.description = Label("Description", card, 0, 20, 560, 100, "", 21);
        panel.description.RichText = false;
        var rejoin = Button("RejoinButton", card, -130, -105, 220, 56, "Rejoin");
        var back = QuietButton("BackButton", card, 130, -105, 220, 56, "Back to the start");
        // Deactivated last, so the panel stays hidden until something activates it.
        overlay.SetActive(false);
        return new Parts(panel, rejoin, back);
    }
}
