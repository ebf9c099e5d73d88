using System.Collections;
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;

namespace Zorblat.Game.Board;

/// <summary>Shared arithmetic of the board's glides, tweens and turns.</summary>
internal static class Easing
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;

    /// <summary>3u² − 2u³ of t clamped to [0, 1].</summary>
    public static float Smoothstep(float t)
    {
        float u = Math.Clamp(t, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>
    /// A rate that is not positive (zero duration, zero distance, zero speed) would never arrive or
    /// would turn into NaN; such moves finish at once instead.
    /// </summary>
    public static float SafeRate(float rate) => rate > 0 ? rate : float.PositiveInfinity;

    /// <summary>Advances t by dt × rate; a frame without time does not advance (and makes no NaN).</summary>
    public static float Advance(float t, float dt, float rate) => dt > 0 ? t + dt * rate : t;

    /// <summary>
    /// Moves from <paramref name="start"/> to <paramref name="end"/> at <paramref name="rate"/> (shares of the way per
    /// second) with smoothstep easing, one step a frame; the last frame lands exactly on the end.
    /// </summary>
    public static IEnumerator Glide(FrameTime time, RectTransform target, Vector3 start, Vector3 end, float rate)
    {
        float t = 0;
        while (t < 1f)
        {
            t = Advance(t, time.DeltaTime, rate);
            target.Position = start + (end - start) * Smoothstep(t);
            yield return null;
        }
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>The y Euler angle in degrees, in the card's normalisation: just below 0 stays negative.</summary>
    public static float EulerY(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        float yaw = MathF.Abs(m.M32) < 0.9999f ? MathF.Atan2(m.M31, m.M33) : MathF.Atan2(-m.M13, m.M11);
        return NormalizeAngle(yaw * RadToDeg);
    }

    /// <summary>Into [0, 360) with the margins the card flip relies on.</summary>
    public static float NormalizeAngle(float degrees)
    {
        if (degrees < -0.005729578f) degrees += 360f;
        if (degrees > 359.994263f) degrees -= 360f;
        return degrees;
    }

    /// <summary>
    /// Spherical interpolation along the arc from a to b as given. No shortest-path sign flip: the
    /// sign of a turn decides its direction, so a −180° flip turns the other way from a +180° one.
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot);
        float sin = MathF.Sin(theta);
        if (sin < 1e-6f) return Quaternion.Normalize(t < 0.5f ? a : b);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}
