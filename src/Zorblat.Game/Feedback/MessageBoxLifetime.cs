using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>Sits on a dialog; clears the facility when the dialog is destroyed by anything but a close (a scene change).</summary>
internal sealed class MessageBoxLifetime : Component
{
    protected override void OnDestroy() => MessageBox.Lost(Owner);
}
