using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>The removal timer of the visible toast: a named timed call on its host, cancellable.</summary>
internal sealed class ToastTimer
{
    private static int serial;
    private readonly Component host;
    private readonly string name;

    private ToastTimer(Component host, string name)
    {
        this.host = host;
        this.name = name;
    }

    /// <summary>Timed calls run even while the host's object is hidden, so a hidden screen cannot hold a toast up.</summary>
    public static ToastTimer Start(Component host, float seconds, Action elapsed)
    {
        var timer = new ToastTimer(host, $"ToastRemoval{Interlocked.Increment(ref serial)}");
        host.CallLater(timer.name, Math.Max(0, seconds), elapsed);
        return timer;
    }

    public void Cancel() => host.CancelCall(name);
}
