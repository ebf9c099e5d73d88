using Zorblat.Engine.Animation;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>
/// Short messages on top of the screen, one at a time; requests made while one shows wait in a
/// first-in, first-out queue. The state is per device and outlives scene changes.
/// </summary>
public static partial class Toast
{
    /// <summary>Font size used when a request gives none.</summary>
    public const int DEFAULT_SIZE = 20;

    private const string TEMPLATE = "ScalingToast";

    private static readonly DeviceSlot<ToastState> slot = new();

    private static ToastState State => slot.Value ??= new ToastState();

    /// <summary>True while a toast is on screen.</summary>
    public static bool isActive => slot.Value?.isActive ?? false;

    /// <summary>The toast on screen, or null.</summary>
    public static SceneObject? toastCanvas => slot.Value?.toastCanvas;

    /// <summary>Number of requests waiting behind the visible toast.</summary>
    public static int QueuedCount => slot.Value?.toastQueue.Count ?? 0;

    /// <summary>Shows (or queues) <paramref name="message"/> for <paramref name="duration"/> whole seconds at the bottom, size 20.</summary>
    public static void Show(Component caller, string message, int duration, Type type)
    {
        if (Queue(caller, message, duration, type, DEFAULT_SIZE, Gravity.BOTTOM)) return;
        Open(caller, message, duration, type);
    }

    /// <summary>As the plain form, with font size <paramref name="size"/>.</summary>
    public static void Show(Component caller, string message, int duration, Type type, int size)
    {
        if (Queue(caller, message, duration, type, size, Gravity.BOTTOM)) return;
        if (Open(caller, message, duration, type)) SetSize(size);
    }

    /// <summary>As the plain form, placed by <paramref name="gravity"/>; values outside the enumeration place it at the bottom.</summary>
    public static void Show(Component caller, string message, int duration, Type type, Gravity gravity)
    {
        if (Queue(caller, message, duration, type, DEFAULT_SIZE, gravity)) return;
        if (Open(caller, message, duration, type)) Place(gravity);
    }

    /// <summary>As the plain form, with font size and placement.</summary>
    public static void Show(Component caller, string message, int duration, Type type, int size, Gravity gravity)
    {
        if (Queue(caller, message, duration, type, size, gravity)) return;
        if (!Open(caller, message, duration, type)) return;
        SetSize(size);
        Place(gravity);
    }

    /// <summary>Removes the visible toast and drops every waiting request; false when none was visible.</summary>
    public static bool Dismiss()
    {
        if (slot.Value is not { isActive: true } s) return false;
        Close(s);
        s.toastQueue.Clear();
        return true;
    }

    /// <summary>Removes the visible toast and shows the next waiting one; true only when a next one was shown.</summary>
    public static bool DismissNext()
    {
        if (slot.Value is not { isActive: true } s) return false;
        Close(s);
        return ShowNext(s);
    }

    private static bool Queue(Component caller, string message, int duration, Type type, int size, Gravity gravity)
    {
        var s = State;
        if (!s.isActive) return false;
        s.toastQueue.Enqueue(new ToastHolder(caller, message, duration, type, size, gravity));
        return true;
    }

    private static bool Open(Component caller, string message, int duration, Type type)
    {
        var s = State;
        var device = Device.Current;
        var toast = device.Templates.Instantiate(TEMPLATE);
        if (toast == null)
        {
            device.Log.Warning($"Toast template '{TEMPLATE}' is missing; \"{message}\" was not shown.");
            return false;
        }
        // The toast belongs to the whole run, not to the screen that asked for it.
        toast.KeepOnLoad();
        var label = toast.GetComponentInChildren<Text>(true);
        var image = toast.GetComponentInChildren<Image>(true);
        if (label != null)
        {
            label.Content = message;
            label.FontSize = DEFAULT_SIZE;
        }
        if (image != null && KindColor(type) is { } colour)
        {
            image.Color = colour;
            if (label != null) label.Color = FeedbackPalette.ReadableOn(colour);
        }

        s.toastCanvas = toast;
        s.isActive = true;
        s.durationSecs = duration;
        var lifetime = toast.AddComponent<ToastLifetime>();
        lifetime.endsAt = device.Time.Time + duration;
        // A request whose caller is already gone (queued before a scene change) times itself.
        s.ctxt = caller is { IsDestroyed: false } ? caller : null;
        s.currentTimer = ToastTimer.Start(s.ctxt ?? lifetime, duration, OnTimerEnded);
        Place(Gravity.BOTTOM);
        return true;
    }

    private static void SetSize(int size)
    {
        if (toastCanvas?.GetComponentInChildren<Text>(true) is { } label) label.FontSize = size;
    }

    private static void Place(Gravity gravity)
    {
        var toast = toastCanvas;
        var player = toast?.GetComponentInChildren<AnimationPlayer>(true);
        if (toast == null || player == null) return;
        var canvas = toast.GetComponent<Canvas>();
        var area = canvas == null ? toast.Device.ScreenSize : toast.Device.ScreenSize / canvas.ScaleFactor;
        var clip = ToastPlacements.Load(getGravityString(gravity), area);
        if (clip == null) return;
        player.Add(clip);
        player.Play(clip.Name);
    }

    private static void OnTimerEnded()
    {
        var s = State;
        Close(s);
        ShowNext(s);
    }

    /// <summary>The caller went away before the time was up: the toast itself waits out the rest.</summary>
    internal static void HandOver(ToastLifetime lifetime)
    {
        var s = State;
        if (s.toastCanvas != lifetime.Owner || s.ctxt is not { IsDestroyed: true }) return;
        s.ctxt = null;
        float rest = (float)Math.Max(0, lifetime.endsAt - lifetime.Device.Time.Time);
        s.currentTimer = ToastTimer.Start(lifetime, rest, OnTimerEnded);
    }

    internal static bool WaitsForCaller(ToastLifetime lifetime)
    {
        var s = slot.Value;
        return s != null && s.toastCanvas == lifetime.Owner && s.ctxt != null;
    }

    private static void Close(ToastState s)
    {
        s.isActive = false;
        s.currentTimer?.Cancel();
        s.currentTimer = null;
        s.ctxt = null;
        if (s.toastCanvas != null)
        {
            s.toastCanvas.SetActive(false);
            s.toastCanvas.Destroy();
            s.toastCanvas = null;
        }
    }

    private static bool ShowNext(ToastState s)
    {
        if (!s.toastQueue.TryDequeue(out var next)) return false;
        Show(next.toastContext, next.toastMessage, next.toastDuration, next.toastType, next.toastSize, next.toastGravity);
        return s.isActive;
    }
}
