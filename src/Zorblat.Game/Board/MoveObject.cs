using System.Collections;
using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Board;

/// <summary>
/// Builds eased move and turn animations; the component that wants one runs it with StartStep,
/// so the animation ends with that component. One per scene, reachable as <see cref="use"/>.
/// </summary>
public sealed class MoveObject : Component
{
    /// <summary>What the <c>value</c> of a move means.</summary>
    public enum MoveType
    {
        /// <summary>Duration in seconds.</summary>
        Time = 0,

        /// <summary>Speed in world units (window pixels) per second.</summary>
        Speed = 1,
    }

    private static readonly DeviceSlot<MoveObject> slot = new();

    /// <summary>The scene's one registered instance, or null.</summary>
    public static MoveObject? use { get => slot.Value; set => slot.Value = value; }

    protected override void Awake()
    {
        if (use is { IsDestroyed: false } && use != this)
        {
            Device.Log.Warning("Only one instance of the MoveObject script in a scene is allowed");
            return;
        }
        use = this;
    }

    protected override void OnDestroy()
    {
        if (use == this) use = null;
    }

    /// <summary>Moves from wherever the object is when the animation starts to <paramref name="endPos"/>.</summary>
    public IEnumerator TranslateTo(RectTransform thisTransform, Vector3 endPos, float value, MoveType moveType)
    {
        yield return Translation(thisTransform, thisTransform.Position, endPos, value, moveType);
    }

    /// <summary>Moves by the offset <paramref name="endPos"/> from where the object is when the animation starts.</summary>
    public IEnumerator Translation(RectTransform thisTransform, Vector3 endPos, float value, MoveType moveType)
    {
        var start = thisTransform.Position;
        yield return Translation(thisTransform, start, start + endPos, value, moveType);
    }

    /// <summary>Moves from <paramref name="startPos"/> to <paramref name="endPos"/> with smoothstep easing; the last frame lands exactly on the end.</summary>
    public IEnumerator Translation(RectTransform thisTransform, Vector3 startPos, Vector3 endPos, float value, MoveType moveType) =>
        Easing.Glide(Device.Time, thisTransform, startPos, endPos,
            Easing.SafeRate(moveType == MoveType.Time ? 1f / value : value / Vector3.Distance(startPos, endPos)));

    /// <summary>
    /// Turns by the Euler angles <paramref name="degrees"/> over <paramref name="time"/> seconds; past 90°
    /// about y it turns back and then holds the start rotation until its runner stops it.
    /// </summary>
    public IEnumerator Rotation(RectTransform thisTransform, Vector3 degrees, float time)
    {
        var start = thisTransform.LocalRotation;
        var end = start * Easing.FromEulerDegrees(degrees);
        float rate = 1f / time;
        float t = 0;
        while (t < 1f)
        {
            t = Easing.Advance(t, Device.Time.DeltaTime, rate);
            thisTransform.LocalRotation = Easing.Slerp(start, end, t);
            float y = Easing.EulerY(thisTransform.LocalRotation);
            Device.Log.Info("ANGLE y: " + y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (CheckIfAngleBigEnough(y))
            {
                Device.Log.Info("Turn on the other side of the card");
                Device.Log.Info("ChangeRotationDirection");
                rate = -1f / time;
            }
            yield return null;
        }
    }

    /// <summary>True from 90° on.</summary>
    public bool CheckIfAngleBigEnough(float angleY) => angleY >= 90f;
}
