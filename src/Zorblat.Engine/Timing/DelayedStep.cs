/*
 * Runs an iterator in slices: Advance resumes the routine until it yields something to wait for,
 * and a nested iterator finishes before the one that yielded it continues. The owner's clock gives
 * the frame number, while the caller passes in the time. TimedCall is separate from this and only
 * holds a named action with its due time and repeat.
 */
using System.Collections;
using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.Timing;

/// <summary>A resumable routine run over several frames by its owning component; a handle to stop or await it.</summary>
public sealed class DelayedStep
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly Component owner;
    private double resumeAt;
    private DelayedStep? waitingFor;
    private int lastFrame = -1;

    internal DelayedStep(IEnumerator routine, Component owner)
    {
        stack.Push(routine);
        this.owner = owner;
    }

    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal void Advance(double now)
    {
        int frame = owner.Device.Time.FrameCount;
        // A second call within one frame does nothing, so a plain yield waits for a later frame.
        if (IsDone || frame == lastFrame) return;
        lastFrame = frame;
        if (now < resumeAt) return;
        // Stop also sets IsDone, so stopping the awaited step releases this one.
        if (waitingFor is { IsDone: false }) return;
        waitingFor = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                owner.Device.Log.Error($"Delayed step of {owner.GetType().Name} on '{owner.Owner.Name}' failed: {e}");
                IsDone = true;
                return;
            }
            // The routine can stop its own step inside MoveNext; what it yielded is then ignored.
            if (IsDone) return;
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // With now at 2.0, a wait of 0.5 resumes on the first advance at 2.5 or later.
                case WaitSeconds w: resumeAt = now + w.Seconds; return;
                case DelayedStep other: waitingFor = other; return;
                case IEnumerator nested: stack.Push(nested); continue;
                default: return;
            }
        }
        IsDone = true;
    }
}

/// <summary>Yielded from a delayed step: resume after this many seconds of frame time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

internal sealed class TimedCall(string name, Action action, double due, float repeat)
{
    public string Name { get; } = name;
    public Action Action { get; } = action;
    public double Due { get; set; } = due;
    public float Repeat { get; } = repeat;
}
