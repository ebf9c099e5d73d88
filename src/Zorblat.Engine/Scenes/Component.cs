using System.Collections;
using Zorblat.Engine.Core;
using Zorblat.Engine.Timing;

namespace Zorblat.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls: <see cref="Awake"/> when created
/// (first time the object is active), <see cref="OnEnable"/>/<see cref="OnDisable"/>,
/// <see cref="Start"/> before the first frame, <see cref="Update"/> once per frame,
/// <see cref="OnDestroy"/>, and the application focus and pause calls.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool awoken;
    private List<DelayedStep>? steps;
    private List<TimedCall>? calls;

    public SceneObject Owner { get; private set; } = null!;
    public RectTransform Transform => Owner.Transform;
    public Device Device => Owner.Device;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    internal bool IsLive { get; private set; }

    /// <summary>Whether per-frame calls run; disabling calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Owner.ActiveInHierarchy || IsDestroyed) return;
            if (value) { IsLive = true; Device.Scenes.Track(this); SafeCall(OnEnable); }
            else { IsLive = false; SafeCall(OnDisable); }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on every live component after a scene has been built (kept objects rebind here).</summary>
    protected internal virtual void OnSceneLoaded(string sceneName, int buildIndex) { }

    internal void Bind(SceneObject owner) => Owner = owner;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!awoken) { awoken = true; SafeCall(Awake); }
        if (enabled && !IsLive && !IsDestroyed && Owner.ActiveInHierarchy)
        {
            IsLive = true;
            Device.Scenes.Track(this);
            SafeCall(OnEnable);
        }
    }

    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        SafeCall(OnDisable);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        // Stopped rather than dropped, so that steps waiting for one of them go on.
        StopAllSteps();
        calls?.Clear();
        if (awoken) SafeCall(OnDestroy);
        Owner.RemoveComponent(this);
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Device.Scenes.Destroy(this);

    // Called directly rather than through SafeCall so the per-frame path allocates no delegate.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Device.Log.Error($"{GetType().Name} on '{Owner.Name}' failed: {e}"); }
    }

    internal void SafeCall(Action call)
    {
        try { call(); }
        catch (Exception e) { Device.Log.Error($"{GetType().Name} on '{Owner.Name}' failed: {e}"); }
    }

    // ---- delayed steps ----

    /// <summary>
    /// Starts a resumable routine owned by this component. Yield null to wait a frame, a
    /// <see cref="WaitSeconds"/> to wait seconds, or another <see cref="DelayedStep"/> to wait for it.
    /// The routine stops when this component is destroyed. Runs up to its first yield at once.
    /// </summary>
    public DelayedStep StartStep(IEnumerator routine)
    {
        var step = new DelayedStep(routine, this);
        (steps ??= []).Add(step);
        Device.Scenes.Track(this);
        step.Advance(Device.Time.Time);
        return step;
    }

    public void StopStep(DelayedStep? step)
    {
        if (step == null) return;
        step.Stop();
        steps?.Remove(step);
    }

    public void StopAllSteps()
    {
        if (steps == null) return;
        foreach (var s in steps) s.Stop();
        steps.Clear();
    }

    // ---- timed calls ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/>, filed under <paramref name="name"/>.</summary>
    public void CallLater(string name, float delaySeconds, Action action) => AddCall(new TimedCall(name, action, Device.Time.Time + delaySeconds, -1));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void CallRepeating(string name, float delaySeconds, float repeatSeconds, Action action) =>
        AddCall(new TimedCall(name, action, Device.Time.Time + delaySeconds, Math.Max(repeatSeconds, 0.0001f)));

    /// <summary>Cancels every pending call filed under <paramref name="name"/>.</summary>
    public void CancelCall(string name) => calls?.RemoveAll(c => c.Name == name);

    public void CancelAllCalls() => calls?.Clear();

    public bool IsCallPending(string name) => calls?.Exists(c => c.Name == name) ?? false;

    public bool IsCallPending() => calls is { Count: > 0 };

    private void AddCall(TimedCall call)
    {
        (calls ??= []).Add(call);
        Device.Scenes.Track(this);
    }

    internal bool HasScheduledWork => steps is { Count: > 0 } || calls is { Count: > 0 };

    /// <summary>Runs due steps and timed calls. Steps and calls run even while disabled, as long as the object lives.</summary>
    internal void RunScheduled(double now)
    {
        if (calls is { Count: > 0 })
        {
            // Calls may schedule or cancel calls; iterate a snapshot.
            foreach (var call in calls.ToArray())
            {
                if (IsDestroyed) return;
                if (call.Due > now || !calls.Contains(call)) continue;
                if (call.Repeat < 0) calls.Remove(call);
                else call.Due += call.Repeat;
                SafeCall(call.Action);
            }
        }
        if (steps is { Count: > 0 } && Owner.ActiveInHierarchy)
        {
            for (int i = 0; i < steps.Count; i++)
            {
                if (IsDestroyed) return;
                var s = steps[i];
                if (!s.IsDone) s.Advance(now);
            }
            steps.RemoveAll(s => s.IsDone);
        }
    }
}
