/*
 * Shake starts a countdown, and Update turns the time left into a fading sideways offset from the
 * resting position.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Solo;

/// <summary>A short side-to-side shake of the answer area.</summary>
public sealed class AnswerAreaShake : Component, IAnswerShake
{
    public const float SECONDS = 0.4f;
    public const float PIXELS = 14f;

    private Vector2 rest;
    private float left;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => left > 0;

    public void Shake()
    {
        // During a shake the current position includes an offset, so the first resting position is
        // kept.
        if (!IsShaking) rest = Transform.AnchoredPosition;
        left = SECONDS;
    }

    protected override void Update()
    {
        if (!IsShaking) return;
        left = Math.Max(0, left - Device.Time.DeltaTime);
        // With 0.2 s left the swing reaches at most 7; at zero the area returns exactly to rest.
        float offset = left > 0 ? PIXELS * (left / SECONDS) * MathF.Sin(left * 60f) : 0;
        Transform.AnchoredPosition = rest + new Vector2(offset, 0);
    }
}
