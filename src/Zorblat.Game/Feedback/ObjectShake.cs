using System.Numerics;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Feedback;

/// <summary>
/// Shakes its object around its rest position and rotation with an intensity that decays every
/// frame, then puts it back at rest.
/// </summary>
public sealed class ObjectShake : Component
{
    private Vector3 originPosition;
    private Quaternion originRotation;
    private float temp_shake_intensity;

    /// <summary>Intensity lost per frame.</summary>
    public float shake_decay = 0.002f;

    /// <summary>Intensity at the start of a shake: the largest offset in pixels; a fifth of it perturbs the rotation.</summary>
    public float shake_intensity = 0.3f;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => temp_shake_intensity > 0;

    /// <summary>Starts a shake, or restarts a running one at full intensity around the same rest pose.</summary>
    public void Shake()
    {
        // Taking the rest pose from an already shaken object would let it wander off.
        if (!IsShaking)
        {
            originPosition = Transform.Position;
            originRotation = Transform.Rotation;
        }
        temp_shake_intensity = shake_intensity;
    }

    protected override void Update()
    {
        float i = temp_shake_intensity;
        if (i <= 0) return;
        var random = Device.Random;
        Transform.Position = originPosition + PointInUnitSphere() * i;
        Transform.Rotation = Quaternion.Normalize(new Quaternion(
            originRotation.X + 0.2f * random.Range(-i, i),
            originRotation.Y + 0.2f * random.Range(-i, i),
            originRotation.Z + 0.2f * random.Range(-i, i),
            originRotation.W + 0.2f * random.Range(-i, i)));
        temp_shake_intensity = i - shake_decay;
        if (temp_shake_intensity > 0) return;
        Transform.Position = originPosition;
        Transform.Rotation = originRotation;
    }

    private Vector3 PointInUnitSphere()
    {
        var random = Device.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
