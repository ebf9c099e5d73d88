using System.Numerics;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Snow over the whole window: flakes that fall, sway and wrap to the top, drawn as soft circles.</summary>
public sealed class Snowfall : Component, ICustomDrawn
{
    private Flake[] flakes = [];
    private float clock;

    /// <summary>Number of flakes; read when the effect first wakes.</summary>
    public int FlakeCount { get; set; } = 150;

    /// <summary>Flake size and speed are designed for this window height and scale with the real one.</summary>
    public const float ReferenceHeight = 720f;

    private struct Flake
    {
        public Vector2 Position;
        public float Radius, Speed, Sway, Phase, Alpha;
    }

    protected override void Awake()
    {
        flakes = new Flake[Math.Max(0, FlakeCount)];
        var screen = Device.ScreenSize;
        for (int i = 0; i < flakes.Length; i++) flakes[i] = NewFlake(new Vector2(Device.Random.Range(0f, screen.X), Device.Random.Range(0f, screen.Y)));
    }

    protected override void Update()
    {
        float dt = Device.Time.DeltaTime;
        clock += dt;
        var screen = Device.ScreenSize;
        float k = screen.Y / ReferenceHeight;
        for (int i = 0; i < flakes.Length; i++)
        {
            ref var f = ref flakes[i];
            f.Position.Y -= f.Speed * k * dt;
            f.Position.X += MathF.Sin(clock * 1.3f + f.Phase) * f.Sway * k * dt;
            if (f.Position.X < -8) f.Position.X += screen.X + 16;
            else if (f.Position.X > screen.X + 8) f.Position.X -= screen.X + 16;
            if (f.Position.Y < -f.Radius * k) f = NewFlake(new Vector2(Device.Random.Range(0f, screen.X), screen.Y + f.Radius * k));
        }
    }

    /// <summary>Draws every flake as a circle with a faint halo, faded by the inherited <paramref name="alpha"/>.</summary>
    public void Draw(IShapeSink sink, float alpha)
    {
        float k = Device.ScreenSize.Y / ReferenceHeight;
        foreach (var f in flakes)
        {
            // A faint halo makes a flake read as soft rather than as a dot.
            sink.Circle(f.Position, f.Radius * k * 1.8f, new Color(1, 1, 1, f.Alpha * 0.18f * alpha));
            sink.Circle(f.Position, f.Radius * k, new Color(1, 1, 1, f.Alpha * alpha));
        }
    }

    // Bigger flakes fall faster, which reads as depth.
    private Flake NewFlake(Vector2 at)
    {
        float depth = Device.Random.Value;
        return new Flake
        {
            Position = at,
            Radius = 1.4f + depth * 3f,
            Speed = 30f + depth * 80f,
            Sway = 8f + Device.Random.Value * 22f,
            Phase = Device.Random.Range(0f, MathF.Tau),
            Alpha = 0.45f + depth * 0.5f,
        };
    }
}
