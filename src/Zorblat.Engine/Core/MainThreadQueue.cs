using System.Collections.Concurrent;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Core;

/// <summary>
/// Work posted from other threads (network, HTTP) and run on the device's main thread once per
/// frame, before updates. Safe to post from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<Action> perFrame = [];

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Registers work that runs every frame at the same point (a network client's pump).</summary>
    public void AddPump(Action pump) => perFrame.Add(pump);

    public void RemovePump(Action pump) => perFrame.Remove(pump);

    internal void Drain(Log log)
    {
        for (int i = 0; i < perFrame.Count; i++) Run(perFrame[i], log);
        // Only what was queued before this frame's drain runs now, so a callback that posts again waits a frame.
        if (queue.IsEmpty) return;
        int count = queue.Count;
        while (count-- > 0 && queue.TryDequeue(out var action)) Run(action, log);
    }

    private static void Run(Action action, Log log)
    {
        try { action(); }
        catch (Exception e) { log.Error($"Queued work failed: {e}"); }
    }
}

/// <summary>Resumes awaits on the device's main thread.</summary>
internal sealed class DeviceSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));
    public override SynchronizationContext CreateCopy() => this;
}
