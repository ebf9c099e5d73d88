using Zorblat.Engine.Audio;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Input;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Resources;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Storage;
using Zorblat.Engine.Timing;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Core;

/// <summary>
/// Everything one running copy of the game owns: scenes, clock, input, log, store, templates, audio
/// and the process-wide slots of game singletons. Several devices can live in one process, each
/// driven on its own thread; <see cref="Current"/> is the device of the calling thread.
/// </summary>
public sealed class Device
{
    [ThreadStatic] private static Device? current;

    private readonly Dictionary<object, object?> slots = new();

    public Device(DeviceOptions options)
    {
        Options = options;
        Log = new Log(options.LogSinks);
        Store = new KeyValueStore(Path.Combine(options.DataDirectory, "store.json"), Log);
        MainThread = new MainThreadQueue();
        SyncContext = new DeviceSynchronizationContext(MainThread);
        Random = options.RandomSeed is int seed ? new GameRandom(seed) : new GameRandom();
        Audio = options.Audio ?? new SilentAudio();
        Shell = options.Shell ?? new NullShell(Log);
        Scenes = new SceneManager(this);
        EventSystem = new EventSystem(this);
    }

    /// <summary>The device whose frame the calling thread is running; throws when none is entered.</summary>
    public static Device Current => current ?? throw new InvalidOperationException("No device is active on this thread.");

    /// <summary>The calling thread's device, or null.</summary>
    public static Device? CurrentOrNull => current;

    public DeviceOptions Options { get; }
    public FrameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Log Log { get; }
    public KeyValueStore Store { get; }
    public TemplateRegistry Templates { get; } = new();
    public IAudio Audio { get; set; }
    public IShell Shell { get; set; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public EventSystem EventSystem { get; }
    public MainThreadQueue MainThread { get; }
    public SynchronizationContext SyncContext { get; }
    public ITextMetrics TextMetrics { get; set; } = new ApproximateTextMetrics();

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>True while the window is minimised (the game treats it as being in the background).</summary>
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>When true the host keeps the screen from blanking.</summary>
    public bool KeepAwake { get; set; }

    /// <summary>Makes this device current on the calling thread until the returned scope is disposed.</summary>
    public DeviceScope Enter()
    {
        var previous = current;
        var previousContext = SynchronizationContext.Current;
        current = this;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        return new DeviceScope(previous, previousContext);
    }

    internal static void Restore(Device? device, SynchronizationContext? context)
    {
        current = device;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>Reads a process-wide slot of this device (a game singleton); default when unset.</summary>
    public T? GetSlot<T>(object key) where T : class => slots.TryGetValue(key, out var v) ? v as T : null;

    public void SetSlot(object key, object? value) => slots[key] = value;

    /// <summary>Runs exactly one frame of <paramref name="deltaSeconds"/> seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        using var scope = Enter();
        Time.Advance(deltaSeconds);
        MainThread.Drain(Log);
        Scenes.RunFrame();
        Input.EndFrame();
    }

    /// <summary>Reports the window being minimised (paused) or restored.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        using var scope = Enter();
        Scenes.Broadcast(c => c.OnApplicationPause(paused));
    }

    public void SetFocus(bool focus)
    {
        if (focus == HasFocus) return;
        HasFocus = focus;
        using var scope = Enter();
        Scenes.Broadcast(c => c.OnApplicationFocus(focus));
    }
}

/// <summary>Restores the previously current device when disposed.</summary>
public readonly struct DeviceScope(Device? previous, SynchronizationContext? context) : IDisposable
{
    public void Dispose() => Device.Restore(previous, context);
}
