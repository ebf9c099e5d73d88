using System.Collections;
using System.Numerics;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Board;

public sealed partial class ObjectSettings
{
    /// <summary>A glide stops after this much eased time even if it never arrives (something else moves the object).</summary>
    private const float GlideLimit = 3f;

    private const float ArrivedDistanceSquared = 9.9999994e-11f;

    /// <summary>Glides <paramref name="rect"/> to <paramref name="target"/> (x and y) at <paramref name="speed"/>; this object owns the glide.</summary>
    private void StartGlide(RectTransform rect, Vector3 target, float speed, string state) =>
        StartStep(Glide(rect, target, speed, state));

    private IEnumerator Glide(RectTransform rect, Vector3 target, float speed, string state)
    {
        OnReturning = true;
        float t = 0;
        float rate = Easing.SafeRate(speed);
        target.Z = rect.Position.Z;
        if (rect.Owner.GetComponent<ObjectSettings>() is { } moved) DDM?.SavePosition(moved.Id, target.X, target.Y);
        while (t < GlideLimit && Vector3.DistanceSquared(rect.Position, target) >= ArrivedDistanceSquared)
        {
            t = Easing.Advance(t, Device.Time.DeltaTime, rate);
            float f = Easing.Smoothstep(t);
            var current = rect.Position;
            rect.Position = current + (target - current) * f;
            // The transform may round what it was given; what it now holds is the arrival point.
            if (f >= 1f) target = rect.Position;
            yield return null;
        }
        OnReturning = false;
        if (state == AIState) PointerUp();
        OnDroppedSuccessfully.Invoke();
    }
}
