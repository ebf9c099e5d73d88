using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Lobby;

/// <summary>Escape does what the way back on the topmost open panel does: a dialog first, then popups, then screens back towards the main panel.</summary>
public sealed class EscapeBack : Component
{
    /// <summary>Panels with their way back, topmost first.</summary>
    public List<(SceneObject Panel, Button Back)> ways = [];

    protected override void Update()
    {
        if (!Device.Input.GetKeyDown(Key.Escape)) return;
        if (MessageBox.Dismiss()) return;
        foreach (var (panel, back) in ways)
        {
            if (!panel.ActiveInHierarchy || !back.Owner.ActiveInHierarchy || !back.Interactable) continue;
            back.OnClick.Invoke();
            return;
        }
    }
}
