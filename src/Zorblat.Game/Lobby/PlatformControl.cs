using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Lobby;

/// <summary>Hides a scroll view that only another platform's build shows.</summary>
public sealed class PlatformControl : Component
{
    public SceneObject? scrollView;

    protected override void OnEnable()
    {
        Device.Log.Info("Not running on iOS.");
        scrollView?.SetActive(false);
    }
}
