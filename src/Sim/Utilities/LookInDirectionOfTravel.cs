using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.Utilities;

/// <summary>
/// Aims its object along the forward axis of a root object with a fixed 10° downward tilt.
/// <see cref="fffUpdate"/> offers aiming along the velocity instead, within limits.
/// </summary>
public class LookInDirectionOfTravel : Behaviour
{
    public Rigidbody? rigidBody;
    public Transform? rootTransform;
    public float minimumXLocalRotation;
    public float maximumXLocalRotation;
    public float minimumYLocalRotation;
    public float maximumYLocalRotation;
    public float damping;
    /// <summary>Low-speed state: set at or below 0.5 m/s, cleared above 1 m/s.</summary>
    public bool isClamped;
    public float previousVelcity;

    private const float DownwardTilt = 10f;
    private const float AimDistance = 100f;

    /// <summary>The angle brought into (−180, 180].</summary>
    public float angleTo180(float iAngle)
    {
        while (iAngle > 180f) iAngle -= 360f;
        while (iAngle <= -180f) iAngle += 360f;
        return iAngle;
    }

    protected override void Awake()
    {
        previousVelcity = 0f;
        isClamped = true;
    }

    protected override void Update()
    {
        if (rootTransform is null) return;
        Transform.LookAt(rootTransform.Position + rootTransform.Forward * AimDistance);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(DownwardTilt, e.Y, e.Z);
    }

    /// <summary>Aims along the velocity, limited in local pitch and yaw and eased at <see cref="damping"/>.</summary>
    public void fffUpdate()
    {
        if (rigidBody is null) return;
        Vector3 v = rigidBody.Velocity;
        float speed = v.Length();
        if (isClamped && speed > 1f && previousVelcity <= 1f) isClamped = false;
        if (!isClamped && speed <= 0.5f && previousVelcity > 0.5f) isClamped = true;

        var before = Transform.LocalEulerAngles;
        float oldPitch = angleTo180(before.X), oldYaw = angleTo180(before.Y);
        Transform.LookAt(Transform.Position + MathUtil.SafeNormalize(v) * AimDistance);
        var after = Transform.LocalEulerAngles;
        float pitch = SimMath.Clamp(angleTo180(after.X), minimumXLocalRotation, maximumXLocalRotation);
        float yaw = SimMath.Clamp(angleTo180(after.Y), minimumYLocalRotation, maximumYLocalRotation);
        float t = damping * Time.DeltaTime;
        Transform.LocalEulerAngles = new Vector3(MathUtil.Lerp(oldPitch, pitch, t), MathUtil.Lerp(oldYaw, yaw, t), 0f);
        previousVelcity = speed;
    }
}
