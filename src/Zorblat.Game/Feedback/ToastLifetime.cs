using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>Sits on the visible toast; takes over its removal timer when the caller goes away first.</summary>
internal sealed class ToastLifetime : Component
{
    internal double endsAt;

    protected override void Update()
    {
        if (Toast.WaitsForCaller(this)) Toast.HandOver(this);
    }
}
