using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>The dialog facility's state on one device.</summary>
internal sealed class MessageBoxState
{
    public bool isActive;
    public SceneObject? messageBoxCanvas;
    public Action<MessageBox.Result>? resultCallback;
}
