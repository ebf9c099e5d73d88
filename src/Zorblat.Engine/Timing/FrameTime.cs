namespace Zorblat.Engine.Timing;

/// <summary>The device clock: advanced once per frame by the host.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the device started, summed from frame deltas.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far; the current frame's number during a frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window loop aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float dt)
    {
        DeltaTime = Math.Max(0, dt);
        Time += DeltaTime;
        FrameCount++;
    }
}
