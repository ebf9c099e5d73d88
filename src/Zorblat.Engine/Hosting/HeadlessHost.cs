using System.Diagnostics;
using Zorblat.Engine.Audio;
using Zorblat.Engine.Core;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Input;

namespace Zorblat.Engine.Hosting;

/// <summary>
/// Runs a device without a window: a manual clock whose <see cref="Step"/> runs exactly one frame,
/// input written straight into the device, a capture log, silent audio and a temporary data
/// folder (deleted on dispose unless one was given).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDirectory;

    public HeadlessHost(string? dataDirectory = null, int? seed = 1234, Vector2? screen = null)
    {
        ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "zorblat-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Audio = new SilentAudio();
        Device = new Device(new DeviceOptions
        {
            DataDirectory = DataDirectory,
            LogSinks = [Capture, new ConsoleLogSink()],
            RandomSeed = seed,
            Audio = Audio,
        });
        Device.ScreenSize = screen ?? new Vector2(1280, 720);
        Shell = (NullShell)Device.Shell;
    }

    public Device Device { get; }
    public string DataDirectory { get; }
    public CaptureLogSink Capture { get; } = new();
    public SilentAudio Audio { get; }
    public NullShell Shell { get; }
    public InputState Input => Device.Input;

    /// <summary>Makes the device current on this thread (to build objects between frames).</summary>
    public DeviceScope Enter() => Device.Enter();

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = 1f / 60f) => Device.RunFrame(dt);

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Advance(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += dt) Step(Math.Min(dt, seconds - t));
    }

    /// <summary>
    /// Steps frames until the condition holds; false when it still fails after <paramref name="timeout"/>
    /// of wall-clock time in which this thread ran (for work that finishes on other threads, such as the network).
    /// </summary>
    public bool Until(Func<bool> condition, TimeSpan? timeout = null, float dt = 1f / 60f)
    {
        var left = timeout ?? TimeSpan.FromSeconds(10);
        var last = Stopwatch.GetTimestamp();
        while (left > TimeSpan.Zero)
        {
            using (Enter()) if (condition()) return true;
            Step(dt);
            Thread.Sleep(1);
            var now = Stopwatch.GetTimestamp();
            // A stall of this thread (an overloaded machine) must not spend the time-out: what arrived meanwhile
            // is pumped only by the next frame, so a round counts at most a quarter of a second.
            left -= TimeSpan.FromTicks(Math.Min(Stopwatch.GetElapsedTime(last, now).Ticks, MaxRound.Ticks));
            last = now;
        }
        using (Enter()) return condition();
    }

    private static readonly TimeSpan MaxRound = TimeSpan.FromMilliseconds(250);

    /// <summary>Presses and releases at a point over two frames (a click).</summary>
    public void Click(Vector2 point)
    {
        Input.MovePointer(point);
        Step();
        Input.PressPointer(point);
        Step();
        Input.ReleasePointer(point);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.MovePointer(from);
        Step();
        Input.PressPointer(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.ReleasePointer(to);
        Step();
    }

    public void TapKey(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Dispose()
    {
        using (Enter()) Device.Store.Save();
        if (ownsDirectory)
        {
            try { Directory.Delete(DataDirectory, true); }
            catch (IOException) { }
        }
    }
}
