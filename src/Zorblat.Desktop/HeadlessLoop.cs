using System.Diagnostics;
using Zorblat.Engine.Core;

namespace Zorblat.Desktop;

/// <summary>
/// Runs the device without a window in real time at its target frame rate until Ctrl+C. Uses a
/// plain device rather than the test host, whose in-memory log capture would grow for as long as
/// the process runs.
/// </summary>
public static class HeadlessLoop
{
    private const float MaxFrameSeconds = 1f / 3f;

    public static int Run(Device device, Action loadFirstScene)
    {
        using var stop = new CancellationTokenSource();
        using var signals = new StopSignals(stop.Cancel);
        loadFirstScene();
        device.Log.Info("Running headless; press Ctrl+C to stop.");
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!stop.IsCancellationRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            try { device.RunFrame((float)Math.Min(now - last, MaxFrameSeconds)); }
            catch (Exception e) { device.Log.Error($"A frame failed: {e}"); }
            last = now;
            int rate = device.Time.TargetFrameRate > 0 ? device.Time.TargetFrameRate : 60;
            double wait = now + 1.0 / rate - clock.Elapsed.TotalSeconds;
            if (wait > 0) stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
        }
        device.Log.Info("Stopped.");
        return 0;
    }
}
