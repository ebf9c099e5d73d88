using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>The toast facility's state on one device.</summary>
internal sealed class ToastState
{
    public bool isActive;
    public SceneObject? toastCanvas;
    public Component? ctxt;
    public int durationSecs;
    public readonly Queue<Toast.ToastHolder> toastQueue = new();
    public ToastTimer? currentTimer;
}
